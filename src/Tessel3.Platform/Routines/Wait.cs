/*
 * Describes waits as plain values that a routine yields; RoutineScheduler tells them apart by
 * their nested type and does the actual waiting.
 */
namespace Tessel3.Platform;

/// <summary>What a routine yields to suspend itself. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>
    /// One shared instance is enough, since this wait carries no data.
    /// </summary>
    public static readonly Wait Frame = new FrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>
    /// Stores a duration, not a due time: the countdown starts when the wait is yielded, so one
    /// instance can be yielded repeatedly.
    /// </summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait For(Routine routine) => new RoutineWait(routine);

    internal sealed class FrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        public float Duration { get; } = seconds;
        public bool Scaled { get; } = scaled;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
    internal sealed class RoutineWait(Routine routine) : Wait
    {
        public Routine Routine { get; } = routine;
    }
}
