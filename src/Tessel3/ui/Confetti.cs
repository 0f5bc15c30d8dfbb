using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// A celebration: paper pieces burst up from a point, spin and fall, fading out. The pieces are placed by
/// their number, not by the game's random numbers, so a recording replays alike. Nothing flies with reduced
/// motion.
/// </summary>
public sealed class Confetti : Component
{
    public const float Seconds = 1.8f;
    private static readonly Color[] Colours =
    {
        Color.FromHex("#ffd23f"), Color.FromHex("#ff6b6b"), Color.FromHex("#4cc35a"), Color.FromHex("#3fa2f0"), Color.FromHex("#ff9a2e"),
        Color.FromHex("#c77dff"),
    };

    private readonly List<(Image Piece, Vector2 Velocity, float Spin)> _pieces = new();
    private Vector2 _origin;
    private float _age;

    /// <summary>A burst of <paramref name="count"/> pieces from <paramref name="origin"/> (canvas units in <paramref name="layer"/>); null with reduced motion.</summary>
    public static Confetti? Burst(RectTransform layer, Vector2 origin, int count = 48)
    {
        if (Motion.Reduced(layer.Engine)) return null;
        var root = Skin.FullRect(layer.SceneObject, "Confetti");
        var confetti = root.SceneObject.AddComponent<Confetti>();
        confetti._origin = origin;
        for (int i = 0; i < count; i++)
        {
            // a spread of directions and speeds from the piece's number alone
            float u = Fraction(i * 0.618034f), v = Fraction(i * 0.414214f + 0.3f);
            float angle = MathF.PI * (0.15f + 0.7f * u);
            float speed = 700f + 600f * v;
            var piece = Skin.Frame(root.SceneObject, "Piece", i % 3 == 0 ? new Vector2(18, 28) : new Vector2(22, 14), Colours[i % Colours.Length]);
            piece.CornerRadius = 3f;
            piece.Rect!.AnchorMin = piece.Rect.AnchorMax = Vector2.Zero;
            piece.Rect.AnchoredPosition = origin;
            confetti._pieces.Add((piece, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, (i % 2 == 0 ? 1 : -1) * (200f + 300f * u)));
        }
        return confetti;
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        const float gravity = 1400f, drag = 1.6f;
        // velocity with drag, integrated: v/drag * (1 - e^(-drag t)), and gravity pulling down
        float slow = (1f - MathF.Exp(-drag * _age)) / drag;
        float fade = Math.Clamp((Seconds - _age) / 0.4f, 0f, 1f);
        foreach (var (piece, velocity, spin) in _pieces)
        {
            if (piece.IsDestroyed) continue;
            var p = _origin + velocity * slow - new Vector2(0, 0.5f * gravity * _age * _age * 0.5f);
            piece.Rect!.AnchoredPosition = p;
            piece.Transform.LocalRotation = spin * _age;
            piece.Color = piece.Color with { A = fade };
        }
        if (_age >= Seconds) SceneObject.Destroy();
    }
}
