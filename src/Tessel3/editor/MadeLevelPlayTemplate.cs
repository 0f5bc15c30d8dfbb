/*
 * Lays out the play screen and hands its controls to the MadeLevelPlayPanel on the root. That
 * panel's Start hooks the buttons, and its StartLevel fills in the name, left empty here, and the
 * tool counts. Bar sizes and tool spacing come from PlayPanelTemplate.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The play screen of a made level: back and the level's name above the board, the three tools below the tray.</summary>
public static class MadeLevelPlayTemplate
{
    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.MadeLevelPlayPanel);
        var panel = root.AddComponent<MadeLevelPlayPanel>();

        var top = Skin.Anchor(Skin.Rect(root, "TopBar", PlayPanelTemplate.TopBarSize), UiAnchor.Top, Vector2.Zero);
        // The panel passes over a null button silently, so one not assigned here would ignore
        // clicks.
        panel._Back = Skin.Anchor(Skin.IconButton(top.SceneObject, "_MadeBack", "BtnBack", new Vector2(100, 100)), UiAnchor.Left, new Vector2(26, 0));
        panel._Back.Tooltip = Skin.BackTooltip;
        var frame = Skin.Anchor(Skin.Frame(top.SceneObject, "NameFrame", new Vector2(460, 88), UiTheme.PanelFill), UiAnchor.Center, Vector2.Zero);
        panel._Name = Skin.Stretch(Skin.Label(frame.SceneObject, "_MadeName", "", 40f, UiTheme.TextDark), 8f);

        var row = Skin.Anchor(Skin.Rect(root, "ToolRow", PlayPanelTemplate.ToolRowSize), UiAnchor.Bottom, Vector2.Zero);
        // Undo sits at -gap, shuffle at 0, hint at +gap. The letters in the captions repeat the
        // keys read in the panel's Update, so change both together.
        float gap = PlayPanelTemplate.ToolSpacing;
        (panel._Undo, panel.undoNumber) = PlayPanelTemplate.Tool(row.SceneObject, -gap, "_MadeUndo", "ToolUndo", "madeUndoNumber", "play.undo", "Undo (Z)");
        (panel._Refresh, panel.refreshNumber) = PlayPanelTemplate.Tool(row.SceneObject, 0f, "_MadeRefresh", "ToolShuffle", "madeRefreshNumber", "play.shuffle", "Shuffle (S)");
        (panel._Hint, panel.hintNumber) = PlayPanelTemplate.Tool(row.SceneObject, gap, "_MadeHint", "ToolHint", "madeHintNumber", "play.hint", "Hint (H)");

        var fitter = root.AddComponent<PlayScreenFitter>();
        fitter.topBar = top;
        // The same size the bar was built with above; keep the two equal.
        fitter.topBarSize = PlayPanelTemplate.TopBarSize;
        fitter.toolRow = row;
        fitter.toolRowSize = PlayPanelTemplate.ToolRowSize;
        return root;
    }
}
