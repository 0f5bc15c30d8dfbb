/*
 * Builds the object tree of the made-levels screen and hands its controls to a MyLevelsPanel
 * component. Build makes the card, then a fixed set of row slots through BuildRow, which gets its
 * four buttons from RowButton, and last the pager and the back button. Controls are stored in
 * fields of the panel or of its Row. No level is read and no click handler attached here, so row
 * names and difficulties start empty.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The list of made levels: a card with a new-level button, a page of rows (name, how hard it plays, four buttons), the pages and back.</summary>
public static class MyLevelsTemplate
{
    public static readonly Vector2 CardSize = new(720, 1240);
    public static readonly Vector2 RowSize = new(660, 168);
    /// <summary>From the row's left edge, 20 in, to a little before its left column of buttons.</summary>
    public const float NameWidth = 350f;
    /// <summary>A long name is drawn down to this size before it is cut short.</summary>
    public const float NameMinSize = 24f;

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.MyLevelsPanel);
        var panel = root.AddComponent<MyLevelsPanel>();
        var card = Skin.DialogCard(root, CardSize, "mylevels.title", "My levels", y: -10).SceneObject;

        panel._NewLevel = Skin.Anchor(Skin.CaptionButton(card, "_NewLevel", "mylevels.new", "New level", ButtonStyle.Green, new Vector2(320, 96)),
            UiAnchor.Top, new Vector2(0, -116));
        panel._NewLevel.SceneObject.AddComponent<DefaultFocus>();
        // This text lies over the place of the first row, so it reads clearly only while that row
        // is hidden.
        panel._Empty = Skin.Localized(Skin.Anchor(Skin.Label(card, "_Empty", "No levels yet. Make one, or drop a level file on the window to play it.",
            UiTheme.BodySize, UiTheme.TextMuted, size: new Vector2(600, 160)), UiAnchor.Top, new Vector2(0, -320)), "mylevels.empty");

        // One slot per place on a page, not per level, added from the top down so that the list
        // index matches the position. With a height of 168 and a gap of 10, rows start at -236,
        // -414, -592 and so on.
        for (int i = 0; i < MyLevelsPanel.RowsPerPage; i++)
            panel.rows.Add(BuildRow(card, i, -236 - i * (RowSize.Y + 10)));

        panel._PagePrev = Skin.Anchor(Skin.Button(card, "_PagePrev", "◀", ButtonStyle.Blue, new Vector2(96, 80)), UiAnchor.Bottom, new Vector2(-250, 40));
        panel._Page = Skin.Anchor(Skin.Label(card, "_Page", "1 / 1", UiTheme.BodySize, UiTheme.TextDark, size: new Vector2(140, 60)), UiAnchor.Bottom, new Vector2(-130, 50));
        panel._PageNext = Skin.Anchor(Skin.Button(card, "_PageNext", "▶", ButtonStyle.Blue, new Vector2(96, 80)), UiAnchor.Bottom, new Vector2(-10, 40));
        panel._LevelsBack = Skin.Anchor(Skin.CaptionButton(card, "_LevelsBack", "common.back", "Back", ButtonStyle.Orange, new Vector2(220, 96)),
            UiAnchor.Bottom, new Vector2(200, 32));
        panel._LevelsBack.Tooltip = Skin.BackTooltip;
        return root;
    }

    private static MyLevelsPanel.Row BuildRow(SceneObject card, int index, float y)
    {
        // Object names count from 1, so index 0 gives LevelRow1 and RowPlay1; the invariant
        // culture keeps them alike under every system language.
        string n = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var frame = Skin.Anchor(Skin.Frame(card, "LevelRow" + n, RowSize), UiAnchor.Top, UiAnchor.Top, new Vector2(0, y));
        var o = frame.SceneObject;
        var row = new MyLevelsPanel.Row { root = o };
        row.name = Skin.Anchor(Skin.Label(o, "RowName" + n, "", UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleLeft, new Vector2(NameWidth, 56)),
            UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(20, -14));
        // one line that ends before the buttons: the panel fits the name to it
        row.name.Wrap = false;
        row.name.BestFit = false;
        row.entry = o.AddComponent<NameEntry>();
        row.entry.label = row.name;
        // The same width as the label, so a long name being typed loses its start, not the end
        // where the caret is.
        row.entry.fitWidth = NameWidth;
        row.difficulty = Skin.Anchor(Skin.Label(o, "RowDifficulty" + n, "", 24f, UiTheme.TextMuted, TextAnchor.UpperLeft, new Vector2(380, 84)),
            UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(20, -74));
        row.difficulty.Wrap = true;
        // Two columns of 124 wide buttons, inset 20 and 150 from the right edge: in a 660 wide row
        // the left one begins at 386, clear of the name, which ends at 370. Moving or widening
        // them means checking NameWidth.
        row.play = RowButton(o, "RowPlay" + n, "mylevels.play", "Play", ButtonStyle.Green, new Vector2(-150, -16));
        row.edit = RowButton(o, "RowEdit" + n, "mylevels.edit", "Edit", ButtonStyle.Blue, new Vector2(-20, -16));
        row.rename = RowButton(o, "RowRename" + n, "mylevels.rename", "Rename", ButtonStyle.Blue, new Vector2(-150, -92));
        row.delete = RowButton(o, "RowDelete" + n, "mylevels.delete", "Delete", ButtonStyle.Red, new Vector2(-20, -92));
        return row;
    }

    private static Button RowButton(SceneObject row, string name, string key, string caption, ButtonStyle style, Vector2 at)
    {
        var button = Skin.Anchor(Skin.CaptionButton(row, name, key, caption, style, new Vector2(124, 64)), UiAnchor.TopRight, UiAnchor.TopRight, at);
        // A button without a Label child holding a Text is returned with its caption as the skin
        // made it.
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.FontSize = 26f;
            label.Rect!.OffsetMin = new Vector2(8, 8);
            label.Rect!.OffsetMax = new Vector2(-8, -8);
        }
        return button;
    }
}
