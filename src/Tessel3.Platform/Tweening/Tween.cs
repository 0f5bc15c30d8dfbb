using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Animates one value of its object over time with an ease and a loop style, and reports when a
/// single run ends. Reset puts the start value back; PlayForward runs it from the start.
/// </summary>
public abstract class Tween : Component
{
    private float _elapsed;
    private bool _playing;

    public float Duration { get; set; } = 1f;
    public EaseType EaseType { get; set; } = EaseType.Linear;
    public LoopStyle LoopStyle { get; set; } = LoopStyle.Once;
    public bool IgnoreTimeScale { get; set; }
    public event Action? Finished;
    public bool IsPlaying => _playing;

    public void ResetToBeginning()
    {
        _elapsed = 0;
        _playing = false;
        Apply(Ease.Apply(EaseType, 0));
    }

    public void PlayForward()
    {
        _elapsed = 0;
        _playing = true;
        Enabled = true;
        Apply(Ease.Apply(EaseType, 0));
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        _elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float d = Math.Max(1e-5f, Duration);
        float raw = _elapsed / d;
        switch (LoopStyle)
        {
            case LoopStyle.Once:
                Apply(Ease.Apply(EaseType, Math.Min(1f, raw)));
                if (raw >= 1f)
                {
                    _playing = false;
                    Finished?.Invoke();
                }
                break;
            case LoopStyle.Loop:
                Apply(Ease.Apply(EaseType, raw % 1f));
                break;
            case LoopStyle.PingPong:
                float phase = raw % 2f;
                Apply(Ease.Apply(EaseType, phase <= 1f ? phase : 2f - phase));
                break;
        }
    }

    protected abstract void Apply(float factor);
}

/// <summary>Moves the object between two world positions.</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void Apply(float factor) => Transform.Position = Vector3.Lerp(From, To, factor);
}

/// <summary>Scales the object between two uniform factors.</summary>
public sealed class TweenScale : Tween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;
    protected override void Apply(float factor)
    {
        float s = From + (To - From) * factor;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Tints the object's UI picture or text (or its sprite).</summary>
public sealed class TweenColor : Tween
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;
    protected override void Apply(float factor)
    {
        var c = Color.Lerp(From, To, factor);
        if (GetComponent<Graphic>() is { } g) g.Color = c;
        else if (GetComponent<SpriteRenderer>() is { } sr) sr.Color = c;
    }
}
