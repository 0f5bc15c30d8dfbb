/*
 * Turns linear progress from 0 to 1 into an eased factor. Tween calls Apply with its elapsed share
 * of the duration and uses the result as the weight between its start and end values. Each curve
 * meets 0 at the start and 1 at the end, so a tween lands on its end value.
 */
namespace Tessel3.Platform;

/// <summary>
/// In curves start slowly, Out curves end slowly, and InOut joins both halves at 0.5.
/// </summary>
public enum EaseType
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    OutBack, OutBounce,
}

/// <summary>
/// For elapsed time at 1.25 durations, Once holds 1, Loop wraps to 0.25 and PingPong folds back to
/// 0.75.
/// </summary>
public enum LoopStyle { Once, Loop, PingPong }

public static class Ease
{
    public static float Apply(EaseType type, float t)
    {
        // Only the input is clamped: OutBack still overshoots, giving about 1.088 at 0.5.
        t = Math.Clamp(t, 0f, 1f);
        return type switch
        {
            EaseType.Linear => t,
            EaseType.InQuad => t * t,
            EaseType.OutQuad => 1 - (1 - t) * (1 - t),
            EaseType.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            EaseType.InCubic => t * t * t,
            EaseType.OutCubic => 1 - MathF.Pow(1 - t, 3),
            EaseType.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            EaseType.InQuart => MathF.Pow(t, 4),
            EaseType.OutQuart => 1 - MathF.Pow(1 - t, 4),
            EaseType.InOutQuart => t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            EaseType.InQuint => MathF.Pow(t, 5),
            EaseType.OutQuint => 1 - MathF.Pow(1 - t, 5),
            EaseType.InOutQuint => t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
            EaseType.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            EaseType.OutSine => MathF.Sin(t * MathF.PI / 2),
            EaseType.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            EaseType.InExpo => t == 0 ? 0 : MathF.Pow(2, 10 * t - 10),
            EaseType.OutExpo => t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            EaseType.InOutExpo => t == 0 ? 0 : t == 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            EaseType.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
            EaseType.OutBounce => Bounce(t),
            _ => t,
        };
    }

    /// <summary>
    /// Four parabolas with the same steepness, each shifted to its own low point; t = 0.5 falls in
    /// the second and gives 0.765625.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
