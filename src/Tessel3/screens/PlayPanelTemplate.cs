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
        fitter.toolRow = row;
        return root;
    }

    /// <summary>A round tool with its count badge (count label first) and a caption naming its key.</summary>
    private static (Button, SceneObject) Tool(SceneObject row, float x, string name, string icon, string badgeName, string key, string caption)
    {
        var slot = Skin.Anchor(Skin.Rect(row, name + "Slot", new Vector2(210, ToolRowSize.Y)), UiAnchor.Center, new Vector2(x, 0));
        var button = Skin.Anchor(Skin.IconButton(slot.SceneObject, name, icon, new Vector2(ToolButtonSize, ToolButtonSize)),
            UiAnchor.Top, new Vector2(0, -8));
        button.Tooltip = Skin.Tr(key, caption);
        var badge = Skin.Anchor(Skin.Badge(button.SceneObject, badgeName), UiAnchor.TopRight, UiAnchor.Center, new Vector2(-12, -12));
        var label = Skin.Anchor(Skin.Label(slot.SceneObject, name + "Caption", caption, 26f, UiTheme.TextLight, size: new Vector2(210, 36)),
            UiAnchor.Bottom, new Vector2(0, 4));
        label.Outline = true;
        LocalizedText.Attach(label, key);
        return (button, badge.SceneObject);
    }
}

/// <summary>
/// Keeps the top bar above the board and the tools below the tray at any window size: it measures where the
/// board's top and the tray's bottom fall on the canvas and scales each bar into the room left.
/// </summary>
public class PlayScreenFitter : Component
{
    /// <summary>World height of the highest tile edge of any level.</summary>
    public float boardTop = 5.5f;
    /// <summary>World height of the tray's lower edge (tray centre minus half its 1.3 height).</summary>
    public float trayBottom = LevelPlayScene.BarY - 0.65f;
    public float minScale = 0.5f;
    public float maxScale = 1.25f;
    public RectTransform? topBar;
    public RectTransform? toolRow;

    private Canvas? _canvas;

    public float TopScale { get; private set; } = 1f;
    public float ToolScale { get; private set; } = 1f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        _canvas ??= SceneObject.GetComponentInParent<Canvas>();
        var camera = Camera.Main;
        if (_canvas is null || camera is null || topBar is null || toolRow is null) return;
        _canvas.Refresh();
        var size = _canvas.Size;
        if (size.X <= 0 || size.Y <= 0) return;

        float above = size.Y - CanvasY(camera, boardTop);
        float below = CanvasY(camera, trayBottom);

        TopScale = Math.Clamp(Math.Min(above / PlayPanelTemplate.TopBarSize.Y, 1f), minScale, maxScale);
        // the bar spans the window whatever its scale, so its buttons stay at the corners
        topBar.SizeDelta = new Vector2(size.X / TopScale, PlayPanelTemplate.TopBarSize.Y);
        topBar.Transform.LocalScale = new Vector3(TopScale, TopScale, 1);
        // centred in the room above the board when there is more of it than the bar needs
        float topGap = Math.Max(0f, above - PlayPanelTemplate.TopBarSize.Y * TopScale) / 2f;
        topBar.AnchoredPosition = new Vector2(0, -Math.Min(topGap, 24f));

        var row = PlayPanelTemplate.ToolRowSize;
        ToolScale = Math.Clamp(Math.Min(below / row.Y, size.X / (row.X + 20f)), minScale, maxScale);
        toolRow.Transform.LocalScale = new Vector3(ToolScale, ToolScale, 1);
        toolRow.Pivot = new Vector2(0.5f, 0.5f);
        toolRow.AnchoredPosition = new Vector2(0, Math.Max(below, row.Y * ToolScale) / 2f);
    }

    private float CanvasY(Camera camera, float worldY)
    {
        var pixel = camera.WorldToScreen(new Vector3(0, worldY, 0), Engine.Screen);
        return _canvas!.ScreenToCanvas(pixel).Y;
    }
}
