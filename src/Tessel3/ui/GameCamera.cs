using Tessel3.Platform;

namespace Tessel3;

/// <summary>Sizes the main camera so that 8 × 14 tiles of the board always show, also after a window resize.</summary>
public class GameCamera : Component
{
    public const int TilesAcross = 8;
    public const int TilesDown = 14;

    public SceneObject? board;
    public SpriteRenderer? tile;
    public SceneObject? Map;

    private int fittedScreenVersion = -1;

    protected override void Start()
    {
        tile = board?.GetComponent<SpriteRenderer>();
        Fit();
    }

    // A desktop window can be resized at any time; the phone this was first made for could not.
    protected override void LateUpdate()
    {
        if (Engine.Screen.Version != fittedScreenVersion) Fit();
    }

    public void Fit()
    {
        fittedScreenVersion = Engine.Screen.Version;
        var camera = Camera.Main;
        if (tile is null || camera is null) return;
        var bounds = tile.Bounds;
        float tw = bounds.MaxX - bounds.MinX, th = bounds.MaxY - bounds.MinY;
        if (tw <= 0 || th <= 0) return;
        float h = TilesDown * th, w = TilesAcross * tw;
        float area = w / h;
        float screen = (float)Engine.Screen.Width / Engine.Screen.Height;
        camera.OrthographicSize = screen >= area ? h * 0.5f : h * 0.5f * (area / screen);
    }
}
