using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Hosting;

public class WindowPlacementTests
{
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    public static TheoryData<ScreenRect, ScreenRect> Cases => new()
    {
        // where it was, on one monitor: unchanged
        { new(100, 50, 540, 960), new(100, 50, 540, 960) },
        // half off the left monitor's bottom: moved up onto it
        { new(100, 600, 540, 960), new(100, 120, 540, 960) },
        // mostly on the right monitor: kept there
        { new(1800, 10, 540, 900), new(1920, 10, 540, 900) },
        // on a monitor that is gone: back on the first one
        { new(5000, 3000, 540, 960), new(1380, 120, 540, 960) },
        // larger than the monitor it is on: as large as that monitor
        { new(1900, -40, 1400, 1200), new(1920, 0, 1280, 1024) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_window_is_fitted_onto_a_monitor_that_exists(ScreenRect kept, ScreenRect expected) =>
        Assert.Equal(expected, WindowPlacement.Fit(kept, new[] { Left, Right }, 360, 480));

    [Fact]
    public void The_window_is_kept_in_the_preferences_and_odd_values_are_not_a_window()
    {
        var file = Path.Combine(Path.GetTempPath(), "tessel3-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var prefs = new PreferenceStore(file);
            Assert.Null(WindowPlacement.Load(prefs));
            WindowPlacement.Save(prefs, new ScreenRect(-30, 40, 600, 900), fullScreen: true);
            Assert.Equal((new ScreenRect(-30, 40, 600, 900), true), WindowPlacement.Load(new PreferenceStore(file)));
            prefs.SetInt(WindowPlacement.KeyWidth, 0);
            Assert.Null(WindowPlacement.Load(prefs));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Only_changes_of_focus_or_minimising_pause_and_resume()
    {
        var watch = new ForegroundWatch();
        // a window that opens without the focus has not lost it
        Assert.Null(watch.Update(focused: false, minimised: false));
        Assert.Equal(InputKind.AppResumed, watch.Update(true, false));
        Assert.Null(watch.Update(true, false));
        Assert.Equal(InputKind.AppPaused, watch.Update(false, false));
        // minimised while already away: still one pause
        Assert.Null(watch.Update(false, true));
        Assert.Equal(InputKind.AppResumed, watch.Update(true, false));
        Assert.Equal(InputKind.AppPaused, watch.Update(true, true));
    }
}
