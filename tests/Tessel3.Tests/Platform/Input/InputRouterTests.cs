using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Input;

public class InputRouterTests
{
    /// <summary>Reads one key each update; the first reader takes it, the later one only looks.</summary>
    private sealed class KeyReader : Component
    {
        public Key Key;
        public bool Consume;
        public List<(int Frame, bool Down, bool Held)> Seen = new();
        public int Taken;

        protected override void Update()
        {
            var input = Engine.Input;
            Seen.Add((Engine.Time.FrameCount, input.GetKeyDown(Key), input.GetKey(Key)));
            if (Consume && input.ConsumeKey(Key)) Taken++;
        }
    }

    [Fact]
    public void A_consumed_key_reads_as_not_pressed_for_later_readers_of_that_frame_only()
    {
        using var host = new HeadlessHost();
        var taker = new SceneObject("taker").AddComponent<KeyReader>();
        taker.Key = Key.Escape;
        taker.Consume = true;
        var after = new SceneObject("after").AddComponent<KeyReader>();
        after.Key = Key.Escape;
        var other = new SceneObject("other").AddComponent<KeyReader>();
        other.Key = Key.Z;
        host.StepFrame();

        host.Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, Key.Z));
        host.PressKey(Key.Escape);
        int frame = host.Engine.Time.FrameCount;
        Assert.Equal((frame, true, true), taker.Seen[^1]);
        // still held, but its press is gone; another key pressed in the same frame is untouched
        Assert.Equal((frame, false, true), after.Seen[^1]);
        Assert.Equal((frame, true, true), other.Seen[^1]);

        // the next press is new and readable again; with nothing pressed there is nothing to take
        host.StepFrame();
        host.PressKey(Key.Escape);
        Assert.Equal((host.Engine.Time.FrameCount, true, true), taker.Seen[^1]);
        Assert.Equal(2, taker.Taken);
        host.StepFrames(2);
        Assert.Equal(2, taker.Taken);
        Assert.False(after.Seen[^1].Down);
    }
}
