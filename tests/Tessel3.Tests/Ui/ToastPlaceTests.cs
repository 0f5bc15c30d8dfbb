using System.Numerics;
using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

/// <summary>
/// Where the window draws its toasts: each screen that shows one says where it covers nothing the player
/// needs; the others keep the window's place high up. The band is a toast's place with its reach above and below.
/// </summary>
public sealed class ToastPlaceTests
{
    /// <summary>Top and bottom of an element in window pixels (y down).</summary>
    private static (float Top, float Bottom) Span(GameFlow f, string name) =>
        SpanOf(f, f.Engine.Find(name) ?? throw new InvalidOperationException($"no {name}"));

    private static (float Top, float Bottom) Band(GameFlow f)
    {
        float h = f.Engine.Screen.Height, at = f.Engine.Toasts.FirstCentre(h), reach = h * ToastService.Reach;
        return (at - reach, at + reach);
    }

    private static bool Apart((float Top, float Bottom) a, (float Top, float Bottom) b) => a.Bottom <= b.Top || b.Bottom <= a.Top;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1280, 800)]
    public void On_the_map_a_toast_lies_over_the_title_and_off_the_chapter_cards_and_buttons(int width, int height)
    {
        using var f = new GameFlow(3, width: width, height: height);
        f.StartUpAndAgree();
        f.Click("ToMap");
        f.Wait(0.3);
        f.Click("Chapter2");
        f.Frames(2);
        Assert.Single(f.Engine.Toasts.Active);
        var ribbon = SpanOf(f, f.Engine.Find(UConst.MapPanel)!.FindChild("Ribbon")!);
        float at = f.Engine.Toasts.FirstCentre(height);
        Assert.InRange(at, ribbon.Top, ribbon.Bottom);
        var band = Band(f);
        foreach (var name in new[] { "Chapter1", "Chapter2", "Back", "currentWorld" })
            Assert.True(Apart(band, Span(f, name)), $"a toast at {band} lies over {name} at {Span(f, name)}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1280, 800)]
    public void On_the_consent_card_a_toast_lies_under_the_card_inside_the_window(int width, int height)
    {
        using var f = new GameFlow(3, width: width, height: height);
        f.WaitFor("PrivacyOK", 5);
        f.Frames(3);
        f.Click("PrivacyCancel");
        f.Frames(2);
        Assert.Single(f.Engine.Toasts.Active);
        var card = SpanOf(f, f.Engine.Find(PrivacyUI.TemplateName)!.FindChild("Card")!);
        var band = Band(f);
        // under the card it tells to read: "the terms above"
        Assert.True(band.Top >= card.Bottom, $"a toast at {band} lies over the consent card at {card}");
        Assert.True(band.Bottom <= height, $"a toast at {band} leaves the window");
    }

    [Fact]
    public void A_screen_over_the_place_takes_the_toasts_back_to_the_windows_place()
    {
        using var f = new GameFlow(3);
        f.StartUpAndAgree();
        // the start screen names no place
        Assert.Null(ToastPlace.Current(f.Engine));
        Assert.Equal(960 * ToastService.PlaceFromTop, f.Engine.Toasts.FirstCentre(960), 3);
        f.Click("ToMap");
        f.Wait(0.3);
        Assert.NotNull(ToastPlace.Current(f.Engine));
        // the level grid lies over the map, its title too
        f.Click("Chapter1");
        f.Wait(0.3);
        Assert.True(f.IsOpen(UConst.MainPanel));
        Assert.Null(ToastPlace.Current(f.Engine));
    }

    private static (float Top, float Bottom) SpanOf(GameFlow f, SceneObject o)
    {
        UiTree.RefreshLayout(f.Engine);
        var r = o.Transform.Rect!.WorldRect;
        var canvas = o.GetComponentInParent<Canvas>()!;
        return (canvas.CanvasToScreen(new Vector2(0, r.MaxY)).Y, canvas.CanvasToScreen(new Vector2(0, r.MinY)).Y);
    }
}
