namespace Tessel3.Platform;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into the application's pause and
/// resume: paused when the window loses the focus or is minimised, resumed when it is back in front.
/// Only changes count: the first reading is the start, so a window that opens without the focus (a display
/// without a window manager) is not taken for one that lost it.
/// </summary>
public sealed class ForegroundWatch
{
    private bool? _away;

    /// <summary>The event to raise for this frame's state, or null when nothing changed.</summary>
    public InputKind? Update(bool focused, bool minimised)
    {
        bool away = !focused || minimised;
        // the first reading is where the window starts, not a change
        if (_away is null) { _away = away; return null; }
        if (away == _away) return null;
        _away = away;
        return away ? InputKind.AppPaused : InputKind.AppResumed;
    }
}
