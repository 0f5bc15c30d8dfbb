namespace Tessel3.Platform;

/// <summary>The size of the window (or the virtual screen of the headless host) in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsPortrait => Width < Height;
    /// <summary>Bumped on every resize so fitters can react.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}
