/*
 * Checks the widgets Skin builds and the geometry of the game's dialogs by reading components and
 * world rectangles back from a headless UI. The widget tests build straight onto the root of a
 * UiHost, with or without the art as a resource root. The dialog tests run once per name in
 * Dialogs and go through DialogCard, which instantiates the template in a StartSceneHost and
 * refreshes the layout before a rectangle is read. Each test owns its host and disposes it at the
 * end.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.Tests.Screens;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

public class SkinTests
{
    [Fact]
    public void With_the_game_art_widgets_use_its_pictures_nine_sliced_where_borders_are_given()
    {
        using var ui = new UiHost(gameArt: true);
        var button = Skin.Button(ui.Root, "Play", "Play", ButtonStyle.Orange);
        var image = button.GetComponent<Image>()!;
        Assert.Equal("ButtonOrange", image.Sprite!.Name);
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal("Play", button.SceneObject.Find("Label")!.GetComponent<Text>()!.Value);

        var coin = Skin.Image(ui.Root, "Coin", "Coin", new Vector2(64, 64));
        Assert.Equal(ImageType.Simple, coin.Type);
        Assert.True(coin.PreserveAspect);
        Assert.False(coin.RaycastTarget);
    }

    [Fact]
    public void Without_the_art_widgets_fall_back_to_rounded_colour_rectangles()
    {
        // With no argument UiHost passes an empty list of resource roots, so there is no picture
        // to load and the widget must come out in theme colour with rounded corners.
        using var ui = new UiHost();
        var image = Skin.Button(ui.Root, "Play", "Play", ButtonStyle.Red).GetComponent<Image>()!;
        Assert.Null(image.Sprite);
        Assert.Equal(UiTheme.Red, image.Color);
        Assert.True(image.CornerRadius > 0);

        var badge = Skin.Badge(ui.Root, "Badge");
        Assert.Equal("Count", badge.SceneObject.Children[0].Name);
        Assert.NotNull(badge.SceneObject.Children[0].GetComponent<Text>());
    }

    [Fact]
    public void Anchor_and_stretch_place_an_element_in_its_parent()
    {
        using var ui = new UiHost();
        var parent = Skin.Rect(ui.Root, "Box", new Vector2(400, 200));
        // The offset runs from the parent's top-left corner to the label's own, with y pointing
        // up: (10, -10) puts the left edge 10 to the right and the top edge 10 down. No frame is
        // stepped, so the placement must hold at once.
        var label = Skin.Anchor(Skin.Label(parent.SceneObject, "Title", "Hi", size: new Vector2(100, 50)), UiAnchor.TopLeft, new Vector2(10, -10));
        var r = label.GetComponent<RectTransform>()!.WorldRect;
        var p = parent.WorldRect;
        Assert.Equal(p.MinX + 10, r.MinX, 3);
        Assert.Equal(p.MaxY - 10, r.MaxY, 3);

        var blocker = Skin.FullScreenBlocker(parent.SceneObject);
        Assert.True(blocker.RaycastTarget);
        Assert.Equal(p.MinX, blocker.WorldRect.MinX, 3);
        Assert.Equal(p.MaxY, blocker.WorldRect.MaxY, 3);
    }

    /// <summary>
    /// A name added here runs through both dialog theories; its template must load from
    /// UConst.UIDefaultPath and hold a "Card" with a "Ribbon" in it.
    /// </summary>
    public static TheoryData<string> Dialogs => new()
    {
        UConst.WinPanel, UConst.LosePanel, UConst.PausePanel, UConst.StorePanel, UConst.SettingPanel, UConst.MainPanel,
    };

    // every dialog is built on the one card: its ribbon stays on the card and clear of the card's own buttons
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_ribbon_lies_on_its_card_clear_of_the_buttons(string panel)
    {
        using var t = new StartSceneHost();
        var card = DialogCard(t, panel);
        var ribbon = card.FindChild("Ribbon")!.GetComponent<RectTransform>()!.WorldRect;
        var cardRect = card.GetComponent<RectTransform>()!.WorldRect;
        // Just the sides are bounded, so a ribbon may rise above the card's top edge.
        Assert.True(ribbon.MinX >= cardRect.MinX && ribbon.MaxX <= cardRect.MaxX, $"the ribbon of {panel} overhangs its card");
        foreach (var button in card.GetComponentsInChildren<Button>())
            Assert.False(button.GetComponent<RectTransform>()!.WorldRect.Overlaps(ribbon), $"'{button.Name}' lies under the ribbon of {panel}");
    }

    // what a dialog card holds side by side (rows, captions, buttons, the help line) never lies over another
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void The_pieces_of_a_dialog_card_lie_on_it_apart_from_each_other(string panel)
    {
        using var t = new StartSceneHost();
        var card = DialogCard(t, panel);
        var cardRect = card.GetComponent<RectTransform>()!.WorldRect;
        // These are the card's direct children; inactive ones are not shown, and the ribbon is
        // measured by the theory above.
        var pieces = card.Children.Where(c => c.ActiveSelf && c.Name != "Ribbon")
            .Select(c => (c.Name, Rect: c.GetComponent<RectTransform>()!.WorldRect)).ToList();
        foreach (var (name, rect) in pieces)
        {
            // the corner close button sits over the card's corner by design
            if (name != "Exit") Assert.True(rect.MinY >= cardRect.MinY && rect.MaxY <= cardRect.MaxY, $"'{name}' leaves the card of {panel}");
            // Ordinal order takes a pair once and keeps a piece from meeting itself: "Back" would
            // be compared with "Exit", but not "Exit" with "Back".
            foreach (var other in pieces.Where(o => string.CompareOrdinal(o.Name, name) > 0))
                Assert.False(rect.Overlaps(other.Rect), $"'{name}' and '{other.Name}' overlap on {panel}");
        }
    }

    /// <summary>A dialog made from its template on the UI root, laid out: its card.</summary>
    private static SceneObject DialogCard(StartSceneHost t, string panel)
    {
        var template = t.Engine.Resources.LoadTemplate(UConst.UIDefaultPath + panel)!;
        var dialog = t.Engine.Instantiate(template, t.Engine.Find(UiSetup.RootName));
        // No frame runs here, so the layout is refreshed by hand; callers read world rectangles
        // straight away.
        UiTree.RefreshLayout(t.Engine);
        return dialog.FindChild("Card")!;
    }
}
