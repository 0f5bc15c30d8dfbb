using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>A short flash and burst of sparkles where a triple withers; it removes itself when the sparkles have faded.</summary>
public sealed class MatchBurst : Component
{
    public const string SparkleSprite = "UI/Sparkle";
    public const float Seconds = 0.45f;
    private static readonly Color[] Colours = { Color.FromHex("#ffd23f"), Color.White, Color.FromHex("#ffb3e6"), Color.FromHex("#9be7ff") };

    private readonly List<(SpriteRenderer Renderer, Vector2 Velocity, float Spin)> _sparks = new();
    private float _age;
    private float _length = Seconds;

    /// <summary>
    /// A flash where the triple was, and sparkles flying out from <paramref name="centre"/>, drawn at
    /// <paramref name="sortingOrder"/> and above: big enough to see from across the tray.
    /// </summary>
    public static MatchBurst? Spawn(Engine engine, Vector3 centre, int sortingOrder)
    {
        var sprite = engine.Resources.LoadSprite(SparkleSprite);
        if (sprite is null) return null;
        var root = new SceneObject(engine, "MatchBurst");
        root.Transform.Position = centre;
        var burst = root.AddComponent<MatchBurst>();
        bool reduced = Motion.Reduced(engine);
        burst._length = reduced ? Seconds * 0.5f : Seconds;

        // the flash: one large soft star that swells and fades first
        var flash = new SceneObject(engine, "Flash", root);
        burst._flash = flash.AddComponent<SpriteRenderer>();
        burst._flash.Sprite = sprite;
        burst._flash.SortingOrder = sortingOrder;
        flash.Transform.LocalScale = new Vector3(burst._flashSize * 0.6f, burst._flashSize * 0.6f, 1);
        burst._flash.Color = Colours[0];
        burst._flashSize = reduced ? 2f : 3.4f;

        int count = reduced ? 6 : 16;
        for (int i = 0; i < count; i++)
        {
            // evenly round the circle with a fixed twist: the burst looks the same every time and draws no random numbers
            float angle = i * MathF.Tau / count + (i % 2) * 0.3f;
            float speed = (i % 3 == 0 ? 5.0f : 3.6f) * (reduced ? 0.5f : 1f);
            var spark = new SceneObject(engine, "Sparkle", root);
            var r = spark.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = sortingOrder + 1 + i;
            r.Color = Colours[i % Colours.Length];
            float size = i % 3 == 0 ? 1.1f : 0.75f;
            spark.Transform.LocalScale = new Vector3(size, size, 1);
            burst._sparks.Add((r, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, i % 2 == 0 ? 240f : -300f));
        }
        return burst;
    }

    private SpriteRenderer? _flash;
    private float _flashSize;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / _length, 0f, 1f);
        if (_flash is not null && SceneObject.IsAlive(_flash.SceneObject))
        {
            // the flash swells and is gone by two thirds of the burst
            float f = Math.Clamp(k * 1.5f, 0f, 1f);
            float size = _flashSize * (0.6f + 0.4f * f);
            _flash.Transform.LocalScale = new Vector3(size, size, 1);
            _flash.Color = Colours[0] with { A = 1f - f * f };
        }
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
