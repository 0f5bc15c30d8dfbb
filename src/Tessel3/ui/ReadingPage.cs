using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// A page shown for reading over everything else (the legal pages): while it is active the Up and Down keys
/// scroll it instead of moving the focus ring, and Escape closes it rather than the screen beneath.
/// </summary>
public sealed class ReadingPage : Component
{
    /// <summary>Scrolls by lines: −1 up, +1 down.</summary>
    public Action<int>? Scroll;
    public Action? Close;

    /// <summary>The page being read, when one is shown.</summary>
    public static ReadingPage? Shown(Engine engine) =>
        engine.FindObjectOfType<ReadingPage>() is { IsActiveAndEnabled: true } page ? page : null;

    // the focus ring takes the same keys for this page when it looks first (see KeyboardFocus); a key is used once
    protected override void Update()
    {
        var input = Engine.Input;
        if (input.ConsumeKey(Key.Escape)) Close?.Invoke();
        else if (input.ConsumeKey(Key.Up)) Scroll?.Invoke(-1);
        else if (input.ConsumeKey(Key.Down)) Scroll?.Invoke(1);
    }
}
