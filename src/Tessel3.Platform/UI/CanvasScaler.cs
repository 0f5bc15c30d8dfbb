using System.Numerics;

namespace Tessel3.Platform;

/// <summary>Scales the canvas with the screen: reference resolution and a width-or-height match weight.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(750, 1334);
    /// <summary>0 scales with the width, 1 with the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        double lw = Math.Log2(screenWidth / ReferenceResolution.X);
        double lh = Math.Log2(screenHeight / ReferenceResolution.Y);
        double m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return (float)Math.Pow(2, lw + (lh - lw) * m);
    }
}
