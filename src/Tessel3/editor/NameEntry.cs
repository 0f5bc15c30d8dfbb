using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Types a level's name into a label from the keyboard: letters (capitals with Shift), digits and spaces;
/// Backspace takes the last character, Enter or a press elsewhere keeps the name, Escape gives up. Keys are
/// taken as they arrive, in their order, so nothing else reads them while a name is typed.
/// </summary>
public sealed class NameEntry : Component
{
    public Text? label;
    /// <summary>When above 0, a name wider than this shows its end, where the caret is, after "…".</summary>
    public float fitWidth;

    private string _text = "";
    private Action<string?>? _done;
    private int _presses;

    public bool Active => _done is not null;
    public string Typed => _text;

    /// <summary>Starts typing over <paramref name="current"/>; <paramref name="done"/> gets the name, or null when given up.</summary>
    public void Begin(string current, Action<string?> done)
    {
        _text = current;
        _done = done;
        _presses = Engine.Input.PointerPresses;
        Show();
    }

    protected override void OnEnable() => Engine.Input.Handled += OnInput;

    protected override void OnDisable()
    {
        Engine.Input.Handled -= OnInput;
        // a screen that closes mid-name keeps nothing half typed
        if (Active) End(null);
    }

    private void OnInput(InputLanding landing)
    {
        if (!Active || landing.Event.Kind != InputKind.KeyDown) return;
        var input = Engine.Input;
        var key = landing.Event.Key;
        input.ConsumeKey(key);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (key is Key.Enter) End(_text);
        else if (key is Key.Escape) End(null);
        else if (key is Key.Backspace && _text.Length > 0) _text = _text[..^1];
        else if (_text.Length < LevelName.MaxLength && Character(key, shift) is { } c) _text += c;
        Show();
    }

    private static char? Character(Key key, bool shift) => key switch
    {
        >= Key.A and <= Key.Z => (char)((shift ? 'A' : 'a') + (key - Key.A)),
        >= Key.Digit0 and <= Key.Digit9 => (char)('0' + (key - Key.Digit0)),
        Key.Space => ' ',
        _ => null,
    };

    protected override void Update()
    {
        // a press anywhere else ends the typing, as leaving a text field does
        if (Active && Engine.Input.PointerPresses != _presses) End(_text);
    }

    private void End(string? name)
    {
        var done = _done;
        _done = null;
        done?.Invoke(name);
    }

    private void Show()
    {
        if (label is null || !Active) return;
        label.Value = fitWidth > 0 ? TextMetrics.Ellipsized(_text + "|", label.FontSize, fitWidth, keepEnd: true) : _text + "|";
    }
}
