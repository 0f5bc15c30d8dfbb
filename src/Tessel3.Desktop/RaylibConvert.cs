/*
 * Scales each channel by 255, rounds it and clamps it to a byte: 0.5 gives 128, 1.2 gives 255.
 */
namespace Tessel3.Desktop;

internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
