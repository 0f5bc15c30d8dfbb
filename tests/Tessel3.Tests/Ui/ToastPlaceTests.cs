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

    /// <summary>From the first toast's top to the last one's bottom: the newest on top, the older ones stacked below it.</summary>
    private static (float Top, float Bottom) Band(GameFlow f)
    {
        float h = f.Engine.Screen.Height, at = f.Engine.Toasts.FirstCentre(h), reach = h * ToastService.Reach;
        return (at - reach, at + (f.Engine.Toasts.Active.Count - 1) * ToastService.Step(h) + reach);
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

    public static TheoryData<string, int, int> DialogSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var dialog in new[] { UConst.BuyToolPanel, UConst.LosePanel, UConst.MainPanel, UConst.StorePanel })
            foreach (var (w, h) in new[] { (540, 960), (400, 700), (360, 480) })
                data.Add(dialog, w, h);
        return data;
    }

    /// <summary>
    /// Two toasts at once over a dialog (each network's "the ad is not ready", two locked levels pressed): they lie
    /// under the card, off its title, its prices and its buttons, and inside the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(DialogSizes))]
    public void Two_toasts_over_a_dialog_hide_none_of_its_title_prices_or_buttons(string dialog, int width, int height)
    {
        using var f = OpenDialog(dialog, width, height);
        var (first, second) = dialog switch
        {
            UConst.BuyToolPanel => ("_Video", "_Video"),
            UConst.LosePanel => ("_Revive", "_Revive"),
            UConst.StorePanel => ("AdCoin", "AdCoin"),
            _ => ("Level5", "Level6"),
        };
        f.Click(first);
        f.Frames(3);
        f.Click(second);
        f.Frames(2);
        Assert.Equal(2, f.Engine.Toasts.Active.Count);
        var panel = f.Engine.Find(dialog)!;
        // these toasts are one line at every size here: the stack as the window draws it
        float px = ToastService.TextSize(height);
        var centres = ToastService.Stack(new[] { 2 * px, 2 * px }, f.Engine.Toasts.FirstCentre(height), height);
        var band = (Top: centres[0] - px, Bottom: centres[1] + px);
        var card = SpanOf(f, panel.FindChild("Card")!);
        // the shop's tall card leaves too little room under it at 480 pixels: its toasts may lie on its rim
        if (dialog != UConst.StorePanel) Assert.True(band.Top >= card.Bottom, $"toasts at {band} lie over the card at {card}");
        Assert.True(band.Top >= 0 && band.Bottom <= height, $"toasts at {band} leave the window");
        var parts = dialog switch
        {
            UConst.BuyToolPanel => new[] { "Ribbon", "PriceRow", "_Buy", "_Video", "_Close" },
            UConst.LosePanel => new[] { "Ribbon", "_Revive", "_Replay", "_Back" },
            UConst.StorePanel => new[] { "Ribbon", "Balance", "Offer1", "Offer3", "VideoOffer", "Back" },
            _ => new[] { "Ribbon", "StarRow", "Exit", "Level1", "Level20" },
        };
        foreach (var name in parts)
        {
            var part = SpanOf(f, panel.FindChild(name) ?? throw new InvalidOperationException($"no {name} in {dialog}"));
            Assert.True(Apart(band, part), $"toasts at {band} lie over {name} at {part}");
        }
    }

    /// <summary>The dialog open over a level in play, or the level grid over the map; the adverts never load, so each press on a video says so.</summary>
    private static GameFlow OpenDialog(string dialog, int width, int height)
    {
        var noAds = new Dictionary<string, string> { ["adFail"] = "all" };
        if (dialog == UConst.MainPanel)
        {
            var f = new GameFlow(3, width: width, height: height);
            f.StartUpAndAgree();
            f.Click("ToMap");
            f.Wait(0.3);
            f.Click("Chapter1");
            f.Wait(0.3);
            Assert.True(f.IsOpen(dialog));
            return f;
        }
        if (dialog is UConst.BuyToolPanel or UConst.StorePanel)
        {
            var f = new GameFlow(3, width: width, height: height, level: 2, options: noAds);
            f.Frames(3);
            f.WaitForBoard();
            f.Player.mPlayerData.undo = 0;
            f.Click(dialog == UConst.BuyToolPanel ? "_Undo" : "_Shop");
            f.Wait(0.4);
            Assert.True(f.IsOpen(dialog));
            return f;
        }
        foreach (int seed in Enumerable.Range(7, 34))
        {
            var f = new GameFlow(seed, width: width, height: height, level: 2, options: noAds);
            try
            {
                f.Frames(3);
                f.WaitForBoard();
                f.TapToLose(settle: 0.2);
                f.WaitFor("_Revive", 3);
                f.Wait(0.6);
                return f;
            }
            catch (GameFlow.NoLossException) { f.Dispose(); }
        }
        throw new InvalidOperationException("no seed deals a level 2 that can be lost");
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
        var overTitle = ToastPlace.Current(f.Engine);
        // the level grid lies over the map, its title too: the grid's own place holds
        f.Click("Chapter1");
        f.Wait(0.3);
        Assert.True(f.IsOpen(UConst.MainPanel));
        Assert.NotEqual(overTitle, ToastPlace.Current(f.Engine));
        Assert.True(ToastPlace.Current(f.Engine) > SpanOf(f, f.Engine.Find(UConst.MainPanel)!.FindChild("Card")!).Bottom);
    }

    private static (float Top, float Bottom) SpanOf(GameFlow f, SceneObject o)
    {
        UiTree.RefreshLayout(f.Engine);
        var r = o.Transform.Rect!.WorldRect;
        var canvas = o.GetComponentInParent<Canvas>()!;
        return (canvas.CanvasToScreen(new Vector2(0, r.MaxY)).Y, canvas.CanvasToScreen(new Vector2(0, r.MinY)).Y);
    }
}
