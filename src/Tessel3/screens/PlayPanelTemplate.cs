using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The play screen: a top bar (pause, level label, shop) above the board and the three round tools below the
/// tray. The middle is left free: only the buttons take presses, so taps reach the tiles.
/// </summary>
public static class PlayPanelTemplate
{
    public static readonly Vector2 TopBarSize = new(750, 124);
    public static readonly Vector2 ToolRowSize = new(700, 164);
    public const float ToolSpacing = 225f;
    public const float ToolButtonSize = 110f;
    public const float CaptionFont = UiTheme.CaptionSize - 2;
    public const float CaptionHeight = 40f;
    /// <summary>The tool button's gap below the row's top edge.</summary>
    public const float ToolButtonTop = 8f;
    /// <summary>From the row's lower edge up to just under the button: the most a caption's pill may take in a small window.</summary>
    public static readonly float CaptionRoom = ToolRowSize.Y - ToolButtonTop - ToolButtonSize - 2f;

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.GamePlayPanel);
        var panel = root.AddComponent<PlayPanel>();

        var top = Skin.Anchor(Skin.Rect(root, "TopBar", TopBarSize), UiAnchor.Top, new Vector2(0, 0));
        panel._Pause = Skin.Anchor(Skin.IconButton(top.SceneObject, "_Pause", "BtnPause", new Vector2(100, 100)),
            UiAnchor.Left, new Vector2(26, 0));
        panel._Pause.Tooltip = Skin.Tr("play.pause", "Pause (Esc)");
        var levelFrame = Skin.Anchor(Skin.Frame(top.SceneObject, "LevelFrame", new Vector2(380, 88), UiTheme.PanelFill), UiAnchor.Center, Vector2.Zero);
        panel._Level = Skin.Stretch(Skin.Label(levelFrame.SceneObject, "_Level", "Level 1 - 1", 44f, UiTheme.TextDark), 8f);
        panel._Shop = Skin.Anchor(Skin.IconButton(top.SceneObject, "_Shop", "BtnShop", new Vector2(100, 100)),
            UiAnchor.Right, new Vector2(-26, 0));
        panel._Shop.Tooltip = Skin.Tr("play.shop", "Shop");

        var row = Skin.Anchor(Skin.Rect(root, "ToolRow", ToolRowSize), UiAnchor.Bottom, Vector2.Zero);
        (panel._Undo, panel.undoNumber) = Tool(row.SceneObject, -ToolSpacing, "_Undo", "ToolUndo", "undoNumber", "play.undo", "Undo (Z)");
        (panel._Refresh, panel.refreshNumber) = Tool(row.SceneObject, 0f, "_Refresh", "ToolShuffle", "refreshNumber", "play.shuffle", "Shuffle (S)");
        (panel._Hint, panel.hintNumber) = Tool(row.SceneObject, ToolSpacing, "_Hint", "ToolHint", "hintNumber", "play.hint", "Hint (H)");

        var fitter = root.AddComponent<PlayScreenFitter>();
        fitter.topBar = top;
        fitter.topBarSize = TopBarSize;
        fitter.toolRow = row;
        fitter.toolRowSize = ToolRowSize;
        return root;
    }

    /// <summary>A round tool with its count badge (count label first) and a caption naming its key.</summary>
    internal static (Button, SceneObject) Tool(SceneObject row, float x, string name, string icon, string badgeName, string key, string caption)
    {
        var slot = Skin.Anchor(Skin.Rect(row, name + "Slot", new Vector2(210, ToolRowSize.Y)), UiAnchor.Center, new Vector2(x, 0));
        var button = Skin.Anchor(Skin.IconButton(slot.SceneObject, name, icon, new Vector2(ToolButtonSize, ToolButtonSize)),
            UiAnchor.Top, new Vector2(0, -ToolButtonTop));
        // no tooltip: the caption under the button already names it and its key, and a tooltip would cover the tray
        var badge = Skin.Anchor(Skin.Badge(button.SceneObject, badgeName), UiAnchor.TopRight, UiAnchor.Center, new Vector2(-12, -12));
        // white on a dark pill: readable over any background, and no soft outline to blur it; centred in the
        // room under the button, which it may fill in a small window
        var pill = Skin.Anchor(Skin.Frame(slot.SceneObject, name + "CaptionPill", new Vector2(196, CaptionHeight), UiTheme.CaptionPill),
            UiAnchor.Bottom, UiAnchor.Center, new Vector2(0, CaptionRoom / 2));
        pill.CornerRadius = CaptionHeight / 2;
        var label = Skin.Stretch(Skin.Label(pill.SceneObject, name + "Caption", caption, CaptionFont, UiTheme.TextLight), 2f);
        // shrinks a caption too wide for its pill; the pill grows with the font, so it keeps room for the line
        label.BestFit = true;
        LocalizedText.Attach(label, key);
        var floor = slot.SceneObject.AddComponent<CaptionFloor>();
        floor.caption = label;
        floor.pill = pill.Rect;
        floor.designFont = CaptionFont;
        floor.designHeight = CaptionHeight;
        floor.maxHeight = CaptionRoom;
        floor.rim = CaptionHeight - CaptionFont;
        return (button, badge.SceneObject);
    }
}
