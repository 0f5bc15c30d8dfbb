using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

/// <summary>
/// The win and lose cards open under a player still pressing for the level's last tile: for a moment their
/// buttons take no press, by pointer or by key, and a press held through that moment does nothing either.
/// </summary>
public sealed class EndCardPressDelayTests
{
    private static (PlayScreenHost Host, BaseUIPanel Card, PressDelay Delay) OpenCard(string card)
    {
        var t = new PlayScreenHost(card == "win" ? PlayScreenHost.ThreeTiles : PlayScreenHost.TwentyOne);
        KeyboardFocus.Create(t.Engine);
        t.StartLevel(1, 1);
        BaseUIPanel panel = card == "win" ? t.WinThree(ready: false) : t.LoseSeven(ready: false);
        var delay = (panel as WinPanel)?.pressDelay ?? ((LosePanel)panel).pressDelay;
        Assert.NotNull(delay);
        Assert.True(delay!.Waiting, "the card's buttons took presses at once");
        return (t, panel, delay);
    }

    private static bool Shown(PlayScreenHost t, BaseUIPanel card) => t.IsOpen(card.UITemplateName!);

    private static Vector2 Centre(string name, Engine engine)
    {
        UiTree.RefreshLayout(engine);
        var obj = engine.Find(name)!;
        var r = obj.Transform.Rect!.WorldRect;
        return obj.GetComponentInParent<Canvas>()!.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2));
    }

    // Next on the win card; on the lose card the first offer (the player's own undo) and the way home
    [Theory]
    [InlineData("win", "_Next")]
    [InlineData("win", "_Back")]
    [InlineData("lose", "_UndoLast")]
    [InlineData("lose", "_Replay")]
    public void A_click_in_the_first_moment_does_nothing_and_the_same_click_later_does(string card, string button)
    {
        var (t, panel, delay) = OpenCard(card);
        using var _ = t;
        while (delay.Waiting)
        {
            t.Click(button);
            Assert.True(Shown(t, panel), $"{button} acted {PressDelay.Seconds - delay.SecondsLeft:0.00} s after the card opened");
        }
        t.Click(button);
        t.Host.StepFrames(2);
        Assert.False(Shown(t, panel), $"{button} did nothing once the wait was over");
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void Hammered_enter_waits_and_the_ring_comes_to_the_card_once_it_takes_presses(string card)
    {
        var (t, panel, delay) = OpenCard(card);
        using var _ = t;
        var focus = t.Engine.FindObjectOfType<KeyboardFocus>()!;
        int undos = t.Player.GetUndo();
        // two frames a press, until the last frames of the wait
        while (delay.SecondsLeft > 2.5f / 30f)
        {
            t.Host.PressKey(Key.Enter);
            t.Host.StepFrame();
            Assert.True(Shown(t, panel));
            // nothing on the card to be focused yet, and nothing under it is open
            Assert.False(focus.RingShown, $"the ring is on {focus.FocusedButton?.Name} in the wait");
        }
        Assert.Equal(undos, t.Player.GetUndo());
        Assert.True(t.Host.StepUntil(() => !delay.Waiting, 1f));
        t.Host.StepFrames(2);
        // the keys of the wait have shown the ring: it comes to the card by itself
        Assert.True(focus.RingShown);
        Assert.Equal(card == "win" ? "_Next" : "_UndoLast", focus.FocusedButton?.Name);
        t.Host.PressKey(Key.Enter);
        t.Host.StepFrames(2);
        Assert.False(Shown(t, panel));
    }

    [Theory]
    [InlineData("win", false)]
    [InlineData("win", true)]
    [InlineData("lose", false)]
    [InlineData("lose", true)]
    public void A_press_held_through_the_wait_does_nothing_when_it_ends(string card, bool byKey)
    {
        var (t, panel, delay) = OpenCard(card);
        using var _ = t;
        string button = card == "win" ? "_Next" : "_UndoLast";
        var focus = t.Engine.FindObjectOfType<KeyboardFocus>()!;
        if (byKey)
        {
            // a first key shows the ring, then Enter goes down in the wait and stays down
            t.Host.PressKey(Key.Left);
            t.Host.StepFrame();
            t.Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, Key.Enter));
        }
        else t.Engine.Input.Enqueue(new InputEvent(InputKind.PointerDown, Centre(button, t.Engine)));
        t.Host.StepFrame();
        Assert.True(t.Host.StepUntil(() => !delay.Waiting, 2f));
        t.Host.StepFrames(3);
        Assert.True(Shown(t, panel), "the held press acted as the wait ended");
        t.Engine.Input.Enqueue(byKey ? new InputEvent(InputKind.KeyUp, default, Key.Enter) : new InputEvent(InputKind.PointerUp, Centre(button, t.Engine)));
        t.Host.StepFrames(2);
        Assert.True(Shown(t, panel), "the release of a press from the wait acted");
        // a fresh press acts
        if (byKey)
        {
            Assert.Equal(button, focus.FocusedButton?.Name);
            t.Host.PressKey(Key.Enter);
        }
        else t.Click(button);
        t.Host.StepFrames(2);
        Assert.False(Shown(t, panel));
    }

    [Fact]
    public void Z_on_the_lose_card_takes_nothing_back_during_the_wait()
    {
        var (t, panel, delay) = OpenCard("lose");
        using var _ = t;
        t.Host.PressKey(Key.Z);
        t.Host.StepFrame();
        Assert.True(delay.Waiting);
        Assert.True(Shown(t, panel));
        Assert.Equal((7, 1), (t.Board.bar.chosenTile.Count, t.Player.GetUndo()));
        Assert.True(t.Host.StepUntil(() => !delay.Waiting, 2f));
        t.Host.PressKey(Key.Z);
        t.Settle();
        Assert.False(Shown(t, panel));
        Assert.Equal((6, 0), (t.Board.bar.chosenTile.Count, t.Player.GetUndo()));
    }

    // the veil is how the wait shows: over each shown button, in its place; it fades out at the end, or, with
    // reduced motion, stays as it is until it goes at once
    [Theory]
    [InlineData("win", false)]
    [InlineData("win", true)]
    [InlineData("lose", false)]
    [InlineData("lose", true)]
    public void Each_button_lies_under_a_veil_that_lifts_when_the_wait_ends(string card, bool reduced)
    {
        var (t, panel, delay) = OpenCard(card);
        using var _ = t;
        Motion.SetReduced(t.Engine, reduced);
        delay.Begin();
        t.Host.StepFrame();
        UiTree.RefreshLayout(t.Engine);
        var buttons = panel.SceneObject.GetComponentsInChildren<Button>();
        var veils = panel.SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == PressDelay.VeilName).ToList();
        Assert.Equal(buttons.Count, veils.Count);
        Assert.True(buttons.Count >= 3, "the card shows fewer buttons than it has");
        foreach (var button in buttons)
        {
            var veil = Assert.Single(veils, v => v.WorldRect.Equals(button.Transform.Rect!.WorldRect));
            Assert.True(veil.RaycastTarget);
            Assert.True(veil.SceneObject.SiblingIndex > button.SceneObject.SiblingIndex, "the veil is drawn under its button");
            Assert.Equal(PressDelay.VeilAlpha, veil.Color.A, 3);
        }
        // the veil's last look before it goes
        Assert.True(t.Host.StepUntil(() => delay.SecondsLeft <= 1f / 30f, 2f));
        float last = veils.Max(v => v.SceneObject.ActiveSelf ? v.Color.A : 0f);
        if (reduced) Assert.Equal(PressDelay.VeilAlpha, last, 3);
        else Assert.True(last < PressDelay.VeilAlpha * 0.6f, $"the veil did not fade: alpha {last}");
        Assert.True(t.Host.StepUntil(() => !delay.Waiting, 1f));
        t.Host.StepFrame();
        Assert.All(veils, v => Assert.False(v.SceneObject.ActiveSelf));
    }
}
