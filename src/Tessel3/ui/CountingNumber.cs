using System.Globalization;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// A number on a label that runs to its new value instead of jumping: coins counting up as they are won and
/// down as they are spent. With reduced motion it changes at once.
/// </summary>
public sealed class CountingNumber : Component
{
    public const float DefaultSeconds = 0.5f;

    public Text? text;
    private int _from, _to;
    private float _t, _seconds;

    /// <summary>The value the label runs to (or shows).</summary>
    public int Target => _to;
    public bool Counting => _t < _seconds;

    public static CountingNumber Attach(Text text)
    {
        var counter = text.SceneObject.GetComponent<CountingNumber>() ?? text.SceneObject.AddComponent<CountingNumber>();
        counter.text = text;
        if (int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown)) counter.Set(shown);
        return counter;
    }

    /// <summary>Shows the value now.</summary>
    public void Set(int value)
    {
        _from = _to = value;
        _t = _seconds = 0f;
        Show(value);
    }

    /// <summary>Runs from what is shown to the value.</summary>
    public void CountTo(int value, float seconds = DefaultSeconds)
    {
        if (Motion.Reduced(Engine) || seconds <= 0f || value == Shown)
        {
            Set(value);
            return;
        }
        _from = Shown;
        _to = value;
        _t = 0f;
        _seconds = seconds;
    }

    /// <summary>What the label shows now.</summary>
    public int Shown { get; private set; }

    /// <summary>Counts a label to the value when it has a counter, else sets it.</summary>
    public static void Show(Text? text, int value, bool count = true)
    {
        if (text is null) return;
        if (text.SceneObject.GetComponent<CountingNumber>() is { } counter)
        {
            if (count) counter.CountTo(value);
            else counter.Set(value);
        }
        else text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (_t >= _seconds) return;
        _t = Math.Min(_seconds, _t + Time.UnscaledDeltaTime);
        float k = _t / _seconds;
        // eases out: the last coins come slower, so the end value is easy to read
        float eased = 1f - (1f - k) * (1f - k);
        Show((int)MathF.Round(_from + (_to - _from) * eased));
    }

    private void Show(int value)
    {
        Shown = value;
        if (text is not null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
