namespace Tessel3.Desktop;

/// <summary>
/// Places rectangles on a page in rows ("shelves"): a rectangle goes on the first shelf tall enough with room
/// left, else on a new shelf below. Space is never given back; a page is dropped whole once nothing on it is used.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    private readonly List<(int Y, int Height, int Used)> _shelves = new();
    private int _top;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The top-left corner for a rectangle of that size, or null when the page has no room for it.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > Width || h > Height) return null;
        // the lowest shelf that fits wastes the least height
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= h && Width - s.Used >= w && (best < 0 || s.Height < _shelves[best].Height)) best = i;
        }
        if (best >= 0)
        {
            var s = _shelves[best];
            _shelves[best] = (s.Y, s.Height, s.Used + w);
            return (s.Used, s.Y);
        }
        if (_top + h > Height) return null;
        _shelves.Add((_top, h, w));
        _top += h;
        return (0, _top - h);
    }
}
