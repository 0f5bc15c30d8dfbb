using System.Numerics;

namespace Tessel3.Platform;

/// <summary>An orthographic camera looking at the world; its object's position is the view centre.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 7f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.93f, 1f);

    /// <summary>
    /// When set, sprites at or above <see cref="ClipFromOrder"/> show only inside this screen rectangle (pixels,
    /// y down), so a bar drawn over the top of the view can keep what passes under it out of sight.
    /// </summary>
    public Aabb? Clip { get; set; }
    /// <summary>The lowest sorting order the clip applies to; backdrops below it are drawn whole.</summary>
    public int ClipFromOrder { get; set; } = int.MinValue;

    public static Camera? Main => Engine.Current?.FindObjectOfType<Camera>();

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel(Screen screen) => OrthographicSize * 2f / Math.Max(1, screen.Height);

    /// <summary>Screen pixels have y down, origin top-left.</summary>
    public Vector3 ScreenToWorld(Vector2 pixel, Screen screen)
    {
        var c = Transform.Position;
        float u = UnitsPerPixel(screen);
        return new Vector3(c.X + (pixel.X - screen.Width / 2f) * u, c.Y - (pixel.Y - screen.Height / 2f) * u, 0);
    }

    public Vector2 WorldToScreen(Vector3 world, Screen screen)
    {
        var c = Transform.Position;
        float u = UnitsPerPixel(screen);
        return new Vector2(screen.Width / 2f + (world.X - c.X) / u, screen.Height / 2f - (world.Y - c.Y) / u);
    }
}
