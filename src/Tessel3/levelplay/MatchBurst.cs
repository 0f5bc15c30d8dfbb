using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>A short burst of sparkles where a triple withers; it removes itself when the sparkles have faded.</summary>
public sealed class MatchBurst : Component
{
    public const string SparkleSprite = "UI/Sparkle";
    public const float Seconds = 0.45f;
    private static readonly Color[] Colours = { Color.FromHex("#ffd23f"), Color.White, Color.FromHex("#ffb3e6"), Color.FromHex("#9be7ff") };

    private readonly List<(SpriteRenderer Renderer, Vector2 Velocity, float Spin)> _sparks = new();
    private float _age;
    private float _length = Seconds;

    /// <summary>Sparkles fly out from <paramref name="centre"/>, drawn at <paramref name="sortingOrder"/> and above.</summary>
    public static MatchBurst? Spawn(Engine engine, Vector3 centre, int sortingOrder)
    {
        var sprite = engine.Resources.LoadSprite(SparkleSprite);
        if (sprite is null) return null;
        var root = new SceneObject(engine, "MatchBurst");
        root.Transform.Position = centre;
        var burst = root.AddComponent<MatchBurst>();
        bool reduced = Motion.Reduced(engine);
        burst._length = reduced ? Seconds * 0.5f : Seconds;
        int count = reduced ? 6 : 12;
        for (int i = 0; i < count; i++)
        {
            // evenly round the circle with a fixed twist: the burst looks the same every time and draws no random numbers
            float angle = i * MathF.Tau / count + (i % 2) * 0.3f;
            float speed = (i % 3 == 0 ? 3.2f : 2.3f) * (reduced ? 0.6f : 1f);
            var spark = new SceneObject(engine, "Sparkle", root);
            var r = spark.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = sortingOrder + i;
            r.Color = Colours[i % Colours.Length];
            float size = i % 3 == 0 ? 0.5f : 0.34f;
            spark.Transform.LocalScale = new Vector3(size, size, 1);
            burst._sparks.Add((r, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, i % 2 == 0 ? 240f : -300f));
        }
        return burst;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / _length, 0f, 1f);
        foreach (var (renderer, velocity, spin) in _sparks)
        {
            if (!SceneObject.IsAlive(renderer.SceneObject)) continue;
            var t = renderer.Transform;
            // fast out, slowing down, fading at the end
            float travel = (1f - (1f - k) * (1f - k)) * _length;
            t.LocalPosition = new Vector3(velocity.X * travel, velocity.Y * travel, 0);
            t.LocalRotation = spin * _age;
            var c = renderer.Color;
            renderer.Color = new Color(c.R, c.G, c.B, 1f - k * k);
        }
        if (k >= 1f) SceneObject.Destroy();
    }
}
