/*
 * Holds a colour as an immutable value whose blending and multiplying work channel by channel,
 * alpha included, and return a new colour without clamping.
 */
namespace Tessel3.Platform;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// At t = 0 this gives a; a t outside 0..1 extrapolates.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>From 0xRRGGBB or 0xRRGGBBAA written as hex text ("#ffcc00").</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        uint v = Convert.ToUInt32(h, 16);
        // Six digits carry no alpha, so they shift up a byte and become opaque: ffcc00 turns into
        // ffcc00ff, giving (1, 0.8, 0, 1).
        if (h.Length == 6) v = (v << 8) | 0xff;
        return new(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }
}
