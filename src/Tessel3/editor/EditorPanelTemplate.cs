using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The editor: above the board back, the level's name (press it to rename), save, play and my levels, and
/// under them the level number and the deal order; below the board the layer, the counts, what is wrong, how
/// hard it plays, the layer and edit buttons and the help line with the keys. The board itself is left free,
/// so presses on it reach its tile places.
/// </summary>
public static class EditorPanelTemplate
{
    public static readonly Vector2 TopSize = new(750, 196);
    public static readonly Vector2 BottomSize = new(750, 396);
    public const float SmallText = 24f;

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.EditorPanel);
        var panel = root.AddComponent<EditorPanel>();

        var top = Skin.Anchor(Skin.Rect(root, "EditorTop", TopSize), UiAnchor.Top, Vector2.Zero);
        var t = top.SceneObject;
        panel._EditorBack = Skin.Anchor(Skin.IconButton(t, "_EditorBack", "BtnBack", new Vector2(96, 96)), UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(16, -12));
        panel._EditorBack.Tooltip = Skin.BackTooltip;

        var nameFrame = Skin.Anchor(Skin.Frame(t, "_NameButton", new Vector2(250, 84), UiTheme.PanelFill), UiAnchor.Top, new Vector2(-126, -54));
        nameFrame.RaycastTarget = true;
        panel._NameButton = nameFrame.SceneObject.AddComponent<Button>();
        panel._NameButton.TargetGraphic = nameFrame;
        panel._NameButton.Tooltip = EditorKeys.KeyOf(EditorAction.Rename);
        panel._EditorName = Skin.Stretch(Skin.Label(nameFrame.SceneObject, "_EditorName", "New level", 34f, UiTheme.TextDark), 8f);
        panel.nameEntry = nameFrame.SceneObject.AddComponent<NameEntry>();
        panel.nameEntry.label = panel._EditorName;

        panel._Save = TopButton(t, "_Save", "editor.save", "Save", ButtonStyle.Green, 66, EditorAction.Save);
        panel._Play = TopButton(t, "_EditorPlay", "editor.play", "Play", ButtonStyle.Orange, 188, EditorAction.Play);
        panel._MyLevels = TopButton(t, "_EditorLevels", "editor.levels", "Levels", ButtonStyle.Blue, 310, EditorAction.MyLevels);

        panel._NumberDown = Small(t, "_NumberDown", "−", new Vector2(-300, -150), 70, EditorAction.NumberDown);
        var numberFrame = Skin.Anchor(Skin.Frame(t, "NumberFrame", new Vector2(330, 62), UiTheme.PanelFill), UiAnchor.Top, new Vector2(-95, -150));
        panel._Number = Skin.Stretch(Skin.Label(numberFrame.SceneObject, "_Number", "Level 1 · 8 pictures", 28f, UiTheme.TextDark), 4f);
        panel._NumberUp = Small(t, "_NumberUp", "+", new Vector2(110, -150), 70, EditorAction.NumberUp);
        panel._Deal = Skin.Anchor(Skin.CaptionButton(t, "_Deal", "editor.deal", "Deal order", ButtonStyle.Blue, new Vector2(210, 62)),
            UiAnchor.Top, new Vector2(260, -150));
        SmallCaption(panel._Deal);
        panel._Deal.Tooltip = EditorKeys.KeyOf(EditorAction.DealOrder);

        var bottom = Skin.Anchor(Skin.Rect(root, "EditorBottom", BottomSize), UiAnchor.Bottom, Vector2.Zero);
        var b = bottom.SceneObject;
        // rows from the top edge of the block: lines of text, then the buttons, then the help line
        panel._Layer = Line(b, "_Layer", 26f, 6, 34, UiTheme.TextDark);
        panel._Count = Line(b, "_Count", 26f, 40, 34, UiTheme.TextDark);
        panel._Problems = Line(b, "_Problems", SmallText, 76, 56, EditorPanel.ProblemColor);
        panel._Difficulty = Line(b, "_Difficulty", SmallText, 134, 86, UiTheme.TextDark);

        (string Name, string Key, string Caption, float Width, EditorAction Action)[] row =
        {
            ("_LayerBelow", "editor.layer_below", "▼", 72, EditorAction.LayerBelow),
            ("_LayerAbove", "editor.layer_above", "▲", 72, EditorAction.LayerAbove),
            ("_AddLayer", "editor.add_layer", "+", 72, EditorAction.AddLayer),
            ("_RemoveLayer", "editor.remove_layer", "−", 72, EditorAction.RemoveLayer),
            ("_Mirror", "editor.mirror_off", "Mirror off", 150, EditorAction.Mirror),
            ("_Undo", "editor.undo", "Undo", 130, EditorAction.Undo),
            ("_Redo", "editor.redo", "Redo", 130, EditorAction.Redo),
        };
        const float gap = 8f;
        float x = -(row.Sum(r => r.Width) + gap * (row.Length - 1)) / 2f;
        var buttons = new Button[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            var (name, key, caption, width, action) = row[i];
            buttons[i] = Skin.Anchor(Skin.CaptionButton(b, name, key, caption, i < 4 ? ButtonStyle.Blue : ButtonStyle.Green, new Vector2(width, 70)),
                UiAnchor.Top, new Vector2(x + width / 2f, -226));
            x += width + gap;
            SmallCaption(buttons[i]);
            buttons[i].Tooltip = EditorKeys.KeyOf(action);
        }
        (panel._LayerBelow, panel._LayerAbove, panel._AddLayer, panel._RemoveLayer, panel._Mirror, panel._Undo, panel._Redo) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        panel._MirrorCaption = panel._Mirror.SceneObject.Find("Label")?.GetComponent<Text>();
        // the caption says whether mirroring is on: the panel writes it
        if (panel._MirrorCaption?.GetComponent<LocalizedText>() is { } fixedCaption) fixedCaption.key = null;

        var help = Line(b, "_Help", 21f, 304, 88, UiTheme.TextMuted);
        help.Value = HelpLine;
        panel._Help = Skin.Localized(help, "editor.help");

        var fitter = root.AddComponent<PlayScreenFitter>();
        fitter.trayBottom = BoardArea.MinY - 0.5f;
        fitter.topBar = top;
        fitter.topBarSize = TopSize;
        fitter.toolRow = bottom;
        fitter.toolRowSize = BottomSize;
        return root;
    }

    /// <summary>The help line in English; the language tables hold it in every language, each key of <see cref="EditorKeys"/> named.</summary>
    public const string HelpLine = "Arrows move (Shift: half a tile), Enter puts or takes a tile · Q E layer below, above (Shift: move it) · N new layer, "
        + "X remove it · I J K L shift it · M mirror · Z undo, Y redo · U D level number · T deal order · P play · S save, R rename, O my levels · Esc back";

    private static Button TopButton(SceneObject parent, string name, string key, string caption, ButtonStyle style, float x, EditorAction action)
    {
        var button = Skin.Anchor(Skin.CaptionButton(parent, name, key, caption, style, new Vector2(110, 84)), UiAnchor.Top, new Vector2(x, -54));
        SmallCaption(button);
        button.Tooltip = EditorKeys.KeyOf(action);
        return button;
    }

    private static Button Small(SceneObject parent, string name, string caption, Vector2 at, float width, EditorAction action)
    {
        var button = Skin.Anchor(Skin.Button(parent, name, caption, ButtonStyle.Blue, new Vector2(width, 62)), UiAnchor.Top, at);
        SmallCaption(button);
        button.Tooltip = EditorKeys.KeyOf(action);
        return button;
    }

    private static void SmallCaption(Button button)
    {
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is not { } label) return;
        // a sign alone reads larger than a word
        label.FontSize = label.Value.Length == 1 ? 44f : 26f;
        label.Rect!.OffsetMin = new Vector2(6, 8);
        label.Rect!.OffsetMax = new Vector2(-6, -8);
    }

    /// <summary>A line of text whose top edge lies <paramref name="top"/> below the top of its parent.</summary>
    private static Text Line(SceneObject parent, string name, float size, float top, float height, Color color)
    {
        var label = Skin.Anchor(Skin.Label(parent, name, "", size, color, size: new Vector2(730, height)), UiAnchor.Top, new Vector2(0, -top));
        label.Wrap = true;
        return label;
    }
}
