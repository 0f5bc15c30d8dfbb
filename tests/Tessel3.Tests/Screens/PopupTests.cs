/*
 * Checks the pop-ups in a headless UI, each test in its own UiHost that is disposed at its end.
 * Message panels and the empty cover go through CanvasManager, which pushes, finds and closes them
 * by template name, while the message box and the tip come from UIManager. Animations advance only
 * as a test steps the host, so durations are checked as counts of frames, and changing a frame
 * time shifts the bounds checked after it.
 */
using Tessel3.Platform;
using Tessel3.Tests.Ui;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class PopupTests
{
    /// <summary>
    /// The menu layer's world height, where a message comes to rest. Tests take it before pushing,
    /// so the expected end does not depend on the panel.
    /// </summary>
    private static float RestY(UiHost ui) => ui.Root.Find("UI/Menu")!.Transform.Position.Y;

    [Fact]
    public void The_message_rises_into_place_in_about_18_frames_at_60_fps_holds_a_quarter_second_and_closes()
    {
        using var ui = new UiHost(frameTime: 1f / 60f);
        float rest = RestY(ui);
        var panel = (TipPanel)CanvasManager.PushPanel(UConst.MessagePanel, new object[] { "购买成功!", 1.0f })!;
        Assert.Equal("购买成功!", panel.Message!.Value);
        // No frame has been stepped yet: the push itself already put the panel more than 70 units
        // below its resting height.
        Assert.True(panel.Transform.Position.Y < rest - 70f, $"{panel.Transform.Position} vs {rest}");

        int frames = 0;
        // The cap of 100 ends the loop for a panel that never arrives; the range check then fails
        // on 100 instead of the test hanging.
        while (MathF.Abs(panel.Transform.Position.Y - rest) > 1e-3f && frames < 100)
        {
            ui.Host.StepFrame();
            frames++;
        }
        Assert.InRange(frames, 17, 19);

        // Counted from arrival, 13 frames are 0.217 s and 17 are 0.283 s, so the two checks
        // bracket the 0.25 s hold (15 frames) with two frames to spare on each side.
        ui.Host.StepFrames(13);
        Assert.Same(panel, CanvasManager.IsSpecificPanelShown(UConst.MessagePanel));
        ui.Host.StepFrames(4);
        Assert.Null(CanvasManager.IsSpecificPanelShown(UConst.MessagePanel));
        Assert.Equal(rest, panel.Transform.Position.Y, 3);
    }

    [Fact]
    public void Two_messages_at_once_are_two_panels_each_closing_on_its_own()
    {
        using var ui = new UiHost(frameTime: 1f / 60f);
        var first = CanvasManager.PushPanel(UConst.MessagePanel, new object[] { "购买成功!", 1.0f })!;
        // The ten-frame gap sets the two closing times apart, so there is a moment with the first
        // gone and the second still up.
        ui.Host.StepFrames(10);
        var second = CanvasManager.PushPanel(UConst.MessagePanel, new object[] { "金币不足!", 1.0f })!;
        Assert.NotSame(first, second);
        Assert.Equal(2, CanvasManager.GetUIPanelListCount(eUILayer.Menu));

        Assert.True(ui.Host.StepUntil(() => !first.SceneObject.ActiveSelf, 2f));
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(ui.Host.StepUntil(() => !second.SceneObject.ActiveSelf, 1f));
        Assert.Equal("金币不足!", ((TipPanel)second).Message!.Value);
        Assert.Equal(2, CanvasManager.CachedUIDic[UConst.MessagePanel].Count);
    }

    [Fact]
    public void Without_parameters_the_message_stays_put_until_closed_by_name()
    {
        using var ui = new UiHost();
        float rest = RestY(ui);
        var panel = CanvasManager.PushPanel(UConst.MessagePanel, null)!;
        // Two seconds is far past the roughly 0.55 s a timed message lives (18 frames rising, 15
        // held).
        ui.Host.StepSeconds(2f);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(rest, panel.Transform.Position.Y, 3);
        Assert.True(CanvasManager.ShowPanel(UConst.MessagePanel));
    }

    [Fact]
    public void A_message_closed_mid_rise_rises_to_the_same_place_next_time()
    {
        using var ui = new UiHost(frameTime: 1f / 60f);
        float rest = RestY(ui);
        var panel = CanvasManager.PushPanel(UConst.MessagePanel, new object[] { "购买成功!", 1.0f })!;
        // Five of about 18 frames leave the panel partway up. The second push hands back the same
        // instance, so a rise measured from where it stopped would end at the wrong height.
        ui.Host.StepFrames(5);
        CanvasManager.ShowPanel(UConst.MessagePanel);
        Assert.Same(panel, CanvasManager.PushPanel(UConst.MessagePanel, new object[] { "购买成功!", 1.0f }));
        ui.Host.StepFrames(25);
        Assert.Equal(rest, panel.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_empty_cover_catches_a_click_meant_for_a_button_under_it_and_logs_its_frames()
    {
        using var ui = new UiHost();
        int clicks = 0;
        ui.AddPanel("Under", widgets: root => Skin.Button(root, "UnderButton", "Go").OnClick.AddListener(() => clicks++));
        ui.Push("Under");
        ui.Host.ClickUi("UnderButton");
        Assert.Equal(1, clicks);

        var lines = new List<string>();
        // Only lines starting with EmptyMenu are kept, so other log output cannot upset the exact
        // list compared below.
        using var sink = Log.AddSink((_, line) => { if (line.StartsWith("EmptyMenu", StringComparison.Ordinal)) lines.Add(line); });
        CanvasManager.PushPanel(UConst.EmptyPanel, null);
        ui.Host.ClickUi("UnderButton");
        ui.Host.StepFrame();
        Assert.Equal(0 + 1, clicks);
        Assert.Equal(new[] { "EmptyMenu start", "EmptyMenu update", "EmptyMenu update" }, lines);

        // ShowPanel takes the named panel down here and returns true; after that, clicks reach the
        // button again.
        Assert.True(CanvasManager.ShowPanel(UConst.EmptyPanel));
        ui.Host.StepFrame();
        ui.Host.ClickUi("UnderButton");
        Assert.Equal(2, clicks);
        Assert.Equal(3, lines.Count); // closed: no more updates
    }

    [Fact]
    public void The_message_box_switches_between_one_and_two_buttons_and_runs_a_callback_before_hiding()
    {
        using var ui = new UiHost();
        var box = UIManager.Instance.GetPanel<MessageBoxUI>(UIManager.MessageBoxUIName)!;
        ui.Host.StepFrame(); // buttons are bound when the panel starts
        // Starts false, so the check fails both when the callback never runs and when the box
        // hides before calling it.
        bool shownDuringCallback = false;
        box.ShowMessageOneBtn("Time is up", () => shownDuringCallback = box.IsShow(), "OK!");
        Assert.False(box.cancelButton!.SceneObject.ActiveSelf);
        Assert.Equal("OK!", box.okText!.Value);
        Assert.Equal("Time is up", box.contentText!.Value);
        ui.Host.ClickUi("OkButton");
        Assert.True(shownDuringCallback);
        Assert.False(box.IsShow());

        int cancelled = 0;
        // Arguments run content, OK label, cancel label, OK callback, cancel callback.
        box.ShowMessageTwoBtn("Leave?", "", "No", null, () => cancelled++);
        Assert.True(box.okButton!.SceneObject.ActiveSelf);
        Assert.True(box.cancelButton.SceneObject.ActiveSelf);
        Assert.Equal("OK!", box.okText.Value); // an empty label keeps the last one
        Assert.Equal("No", box.cancelText!.Value);
        ui.Host.ClickUi("OkButton"); // no OK callback: it simply hides
        Assert.False(box.IsShow());
        box.ShowMessageTwoBtn("Leave?", null, null, null, () => cancelled++);
        ui.Host.ClickUi("CancelButton");
        Assert.Equal(1, cancelled);

        box.OnRealse();
        Assert.True(box.SceneObject.IsDestroyed);
        Assert.Null(box.OKCallBack);
        Assert.Null(box.CancelCallBack);
    }

    [Fact]
    public void GetMessageBoxUI_makes_a_new_unregistered_box_each_time()
    {
        using var ui = new UiHost();
        var a = UIManager.Instance.GetMessageBoxUI()!;
        var b = UIManager.Instance.GetMessageBoxUI()!;
        Assert.NotSame(a, b);
        Assert.Same(ui.Root, a.SceneObject.Parent);
        // Boxes made this way are not entered in panelDic, so the caller keeps the reference and
        // closes the box through it.
        Assert.Empty(UIManager.Instance.panelDic);
        a.OnClose();
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(a.rootRect!.SceneObject.IsDestroyed); // the shown part goes with the box
        Assert.False(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_second_tip_restarts_the_drift_and_the_hide_delay()
    {
        using var ui = new UiHost(frameTime: 0.1f);
        UIManager.Instance.ShowMessageTip("one", 1f);
        var tip = UIManager.Instance.GetPanel<MessageTipUI>(UIManager.MessageTipUIName)!;
        Assert.True(tip.IsShow());
        float start = tip.tweenPos!.Transform.Position.Y;
        ui.Host.StepFrames(6);
        Assert.True(tip.tweenPos.Transform.Position.Y > start + 30f);

        UIManager.Instance.ShowMessageTip("two", 1f);
        Assert.Equal("two", tip.content!.Value);
        Assert.Equal(start, tip.tweenPos.Transform.Position.Y, 3);
        ui.Host.StepFrames(8); // 1.4 s after the first tip, 0.8 s after the second
        Assert.True(tip.IsShow());
        // That makes 1.1 s since the second tip, just past its one-second delay.
        ui.Host.StepFrames(3);
        Assert.False(tip.IsShow());
    }
}
