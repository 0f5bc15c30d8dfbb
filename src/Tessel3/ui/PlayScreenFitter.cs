using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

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
    /// <summary>Canvas units left free under the tool captions.</summary>
    public const float BottomMargin = 14f;
    public float maxScale = 1.25f;
    public RectTransform? topBar;
    public RectTransform? toolRow;
    /// <summary>The bars' sizes as designed, at scale 1; the fit widens the top bar to the window.</summary>
    public Vector2 topBarSize;
    public Vector2 toolRowSize;

    private Canvas? _canvas;

    public float TopScale { get; private set; } = 1f;
    public float ToolScale { get; private set; } = 1f;

    protected override void OnEnable() => Fit();

    // the clip belongs to the play screen; the menus' backdrops and decorations draw whole
    protected override void OnDisable()
    {
        if (Camera.Main is { } camera) camera.Clip = null;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        _canvas ??= SceneObject.GetComponentInParent<Canvas>();
        var camera = Camera.Main;
        if (_canvas is null || camera is null || topBar is null || toolRow is null || topBarSize.Y <= 0 || toolRowSize.Y <= 0) return;
        _canvas.Refresh();
        var size = _canvas.Size;
        if (size.X <= 0 || size.Y <= 0) return;

        float above = size.Y - CanvasY(camera, boardTop);
        float below = CanvasY(camera, trayBottom);

        TopScale = Math.Clamp(Math.Min(above / topBarSize.Y, 1f), minScale, maxScale);
        // the bar spans the window whatever its scale, so its buttons stay at the corners
        topBar.SizeDelta = new Vector2(size.X / TopScale, topBarSize.Y);
        topBar.Transform.LocalScale = new Vector3(TopScale, TopScale, 1);
        // centred in the room above the board when there is more of it than the bar needs
        float topGap = Math.Max(0f, above - topBarSize.Y * TopScale) / 2f;
        topBar.AnchoredPosition = new Vector2(0, -Math.Min(topGap, 24f));
        ClipBelowTopBar(camera, size.Y - Math.Min(topGap, 24f) - topBarSize.Y * TopScale);

        // the captions under the tools keep clear of the window's lower edge
        var row = toolRowSize;
        float room = below - BottomMargin;
        ToolScale = Math.Clamp(Math.Min(room / row.Y, size.X / (row.X + 20f)), minScale, maxScale);
        toolRow.Transform.LocalScale = new Vector3(ToolScale, ToolScale, 1);
        toolRow.Pivot = new Vector2(0.5f, 0.5f);
        toolRow.AnchoredPosition = new Vector2(0, BottomMargin + Math.Max(room, row.Y * ToolScale) / 2f);
    }

    /// <summary>
    /// Tiles never show above the top bar's lower edge: a layer thrown up at a level's entry or a shuffle
    /// slides in from under the bar instead of over the level label. The clip never reaches below the highest
    /// tile edge, so no tile at rest is cut, even where the bar at its smallest overhangs the board.
    /// </summary>
    private void ClipBelowTopBar(Camera camera, float barBottom)
    {
        var screen = Engine.Screen;
        float bar = _canvas!.CanvasToScreen(new Vector2(0, barBottom)).Y;
        float board = camera.WorldToScreen(new Vector3(0, boardTop, 0), screen).Y;
        float top = Math.Clamp(Math.Min(bar, board), 0f, screen.Height);
        camera.Clip = new Aabb(0, top, screen.Width, screen.Height);
        camera.ClipFromOrder = LevelPlayScene.BackgroundSortingOrder + 1;
    }

    private float CanvasY(Camera camera, float worldY)
    {
        var pixel = camera.WorldToScreen(new Vector3(0, worldY, 0), Engine.Screen);
        return _canvas!.ScreenToCanvas(pixel).Y;
    }
}
