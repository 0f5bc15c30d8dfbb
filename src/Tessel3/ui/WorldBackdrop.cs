using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Scales a world background picture to cover the camera's view, centred on it, and again after the window
/// or the camera size changes.
/// </summary>
public class WorldBackdrop : Component
{
    private int _screenVersion = -1;
    private float _cameraSize = -1;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        if (Engine.Screen.Version != _screenVersion || camera.OrthographicSize != _cameraSize) Fit();
    }

    public void Fit()
    {
        var camera = Camera.Main;
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (camera is null || sprite is null || sprite.WorldWidth <= 0 || sprite.WorldHeight <= 0) return;
        _screenVersion = Engine.Screen.Version;
        _cameraSize = camera.OrthographicSize;
        float viewH = camera.OrthographicSize * 2f;
        float viewW = viewH * Engine.Screen.Width / Math.Max(1, Engine.Screen.Height);
        float scale = Math.Max(viewH / sprite.WorldHeight, viewW / sprite.WorldWidth) * 1.02f;
        var c = camera.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, 0);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
