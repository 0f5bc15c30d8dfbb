/*
 * Checks three picture behaviours by feeding pointer events to a headless engine: a button that
 * reports being held, a button with a one-frame down flag, and a drop shadow that copies its
 * picture. A test makes the host first, builds a canvas with one picture, adds the behaviour under
 * test, and steps one frame before it queues input or looks for the shadow. Pointer events wait in
 * the engine's queue until a frame is stepped, so assertions compare counts and flags after a
 * known number of frames. Flags that live for a single frame are recorded from inside the frame,
 * by an event listener or by the late probe.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Ui;

public class ButtonBehaviourTests
{
    /// <summary>
    /// This point has to lie on the 200 by 200 picture; (10, 10) serves as a point off it.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// The picture comes back through the out parameter because the behaviour is added to it. The
    /// canvas is returned for the shadow tests, which look for the copy among its children.
    /// </summary>
    private static SceneObject CanvasWithPicture(out SceneObject picture)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        picture = new SceneObject("tool", canvas);
        picture.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        picture.AddComponent<Image>();
        return canvas;
    }

    /// <summary>
    /// Queuing changes nothing by itself: the behaviour sees the event in the next stepped frame,
    /// and several events queued together are handled in order in that one frame.
    /// </summary>
    private static void Pointer(HeadlessHost host, InputKind kind, Vector2 at) =>
        host.Engine.Input.Enqueue(new InputEvent(kind, at));

    [Fact]
    public void Button_press_held_three_frames_runs_the_hold_event_each_frame()
    {
        using var host = new HeadlessHost();
        CanvasWithPicture(out var picture);
        var press = picture.AddComponent<ButtonPress>();
        var downInHold = new List<bool>();
        int downs = 0, exits = 0;
        // One entry per run of the hold event, so the length counts held frames and the values
        // show in which of them IsDown was set.
        press.m_voidEvent.Add(() => downInHold.Add(press.IsDown));
        press.OnDownEvent.Add(() => downs++);
        press.m_ExitEvent.Add(() => exits++);
        host.StepFrame();

        Pointer(host, InputKind.PointerDown, Centre);
        host.StepFrames(3);
        // The hold event already runs in the frame of the press, with IsDown true. The two further
        // frames run it with IsDown false, which makes three entries for three frames.
        Assert.Equal(new[] { true, false, false }, downInHold);
        Assert.Equal(1, downs);
        Assert.True(press.IsPress);
        Assert.False(press.IsDown);

        Pointer(host, InputKind.PointerUp, Centre);
        host.StepFrames(2);
        // Two more frames were stepped, yet the count is still 3: the frame that handles the
        // release no longer runs the hold event.
        Assert.Equal(3, downInHold.Count);
        Assert.False(press.IsPress);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void Button_press_leaving_the_element_ends_the_hold_and_a_late_release_exits_again()
    {
        using var host = new HeadlessHost();
        CanvasWithPicture(out var picture);
        var press = picture.AddComponent<ButtonPress>();
        int holds = 0, exits = 0;
        press.m_voidEvent.Add(() => holds++);
        press.m_ExitEvent.Add(() => exits++);
        host.StepFrame();

        Pointer(host, InputKind.PointerDown, Centre);
        host.StepFrame();
        Pointer(host, InputKind.PointerMove, new Vector2(10, 10));
        host.StepFrames(2);
        // The single hold comes from the press frame. The move off the picture raises the exit
        // event and stops the hold, though the pointer is still down.
        Assert.Equal(1, holds);
        Assert.Equal(1, exits);

        Pointer(host, InputKind.PointerUp, new Vector2(10, 10));
        host.StepFrame();
        // The release goes to the element that was pressed even though the pointer is elsewhere,
        // so one press can give two exits and a listener must bear that.
        Assert.Equal(2, exits);
    }

    [Fact]
    public void Button_down_flag_lasts_one_frame_and_a_second_press_before_release_does_not_raise_it()
    {
        using var host = new HeadlessHost();
        CanvasWithPicture(out var picture);
        var down = picture.AddComponent<ButtonDown>();
        var seenInLateUpdate = new List<bool>();
        // The flag is gone again by the time StepFrames(2) returns, so the probe has to note it
        // within the frame.
        var probe = picture.AddComponent<LateProbe>();
        probe.Read = () => seenInLateUpdate.Add(down.isButtonDown);
        int events = 0;
        down.onButtonDown.Add(() => events++);
        var lines = new List<string>();
        using var sink = Log.AddSink((_, l) => lines.Add(l));
        host.StepFrame();

        Pointer(host, InputKind.PointerDown, Centre);
        host.StepFrames(2);
        // The first false is from the setup frame before the press, the true from the press frame,
        // the last false from the frame after.
        Assert.Equal(new[] { false, true, false }, seenInLateUpdate);
        Assert.False(down.isButtonUp);

        // pressed again without a release: the event runs, the flag stays down
        down.OnPointerDown(new PointerEvent(Centre, Centre));
        Assert.False(down.isButtonDown);
        Assert.Equal(2, events);
        Assert.Equal(2, lines.Count(l => l == "OnPointerDown"));

        // Both events fall into one frame. The release is handled first and arms the flag again,
        // so the press after it raises the flag and the probe reads true.
        Pointer(host, InputKind.PointerUp, Centre);
        Pointer(host, InputKind.PointerDown, Centre);
        host.StepFrame();
        Assert.True(seenInLateUpdate[^1]);
        Assert.Equal(3, events);
    }

    [Fact]
    public void Shadow_follows_its_picture_and_keeps_the_old_sprite()
    {
        using var host = new HeadlessHost();
        var canvas = CanvasWithPicture(out var picture);
        // With a second child on the canvas, index 0 shows that the shadow was inserted before its
        // picture, and so is drawn behind it, rather than appended.
        new SceneObject("sibling", canvas).AddComponent<RectTransform>();
        var image = picture.GetComponent<Image>()!;
        var first = new Sprite("undo", 64, 64);
        image.Sprite = first;
        image.Type = ImageType.Sliced;
        var shadow = picture.AddComponent<UGuiImageShadow>();
        host.StepFrame();

        var copy = canvas.FindChild("tool_shadow");
        Assert.NotNull(copy);
        Assert.Equal(0, copy!.SiblingIndex);
        var shadowImage = copy.GetComponent<Image>()!;
        Assert.Same(shadowImage, shadow.shadowImage);
        Assert.Same(first, shadowImage.Sprite);
        Assert.Equal(ImageType.Sliced, shadowImage.Type);
        Assert.Equal(new Color(0, 0, 0, 0.3f), shadowImage.Color);
        Assert.Equal(new Vector2(200, 200), shadowImage.Rect!.Size);
        Assert.False(shadowImage.RaycastTarget);

        // Position, scale, rotation and sprite change together, then one frame is stepped. The
        // copy takes over the first three, its position shifted by (3, 3), but keeps the sprite it
        // was made with.
        picture.Transform.Position += new Vector3(-120, 40, 0);
        picture.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        picture.Transform.LocalRotation = 15f;
        image.Sprite = new Sprite("hint", 64, 64);
        host.StepFrame();
        Assert.Equal(picture.Transform.Position + new Vector3(3, 3, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), copy.Transform.LocalScale);
        Assert.Equal(15f, copy.Transform.LocalRotation);
        Assert.Same(first, shadowImage.Sprite);
    }

    [Fact]
    public void Shadow_hides_with_its_picture_and_goes_when_the_behaviour_is_destroyed()
    {
        using var host = new HeadlessHost();
        var canvas = CanvasWithPicture(out var picture);
        picture.AddComponent<UGuiImageShadow>();
        host.StepFrame();
        var copy = canvas.FindChild("tool_shadow")!;

        // No frame is stepped between the switch and the check, so the copy must follow at once
        // and not in a per-frame update.
        picture.SetActive(false);
        Assert.False(copy.ActiveSelf);
        picture.SetActive(true);
        Assert.True(copy.ActiveSelf);

        var lines = new List<string>();
        using var sink = Log.AddSink((_, l) => lines.Add(l));
        // The copy is a child of the canvas, not of the picture, so it would outlive the picture
        // if the behaviour did not remove it.
        picture.Destroy();
        Assert.True(copy.IsDestroyed);
        Assert.Contains("Script was destroyed", lines);
    }

    /// <summary>Reads a value late in each frame, after the per-frame updates, as a game script would.</summary>
    private sealed class LateProbe : Component
    {
        /// <summary>
        /// Null until the test sets it after adding the component; a frame run before that records
        /// nothing.
        /// </summary>
        public Action? Read;
        protected override void LateUpdate() => Read?.Invoke();
    }
}
