/*
 * Checks the static CanvasManager, which keeps a list of open panels per layer and a store of
 * closed ones by name. Its state is shared by the whole process, so a test first makes a UiHost,
 * which gives it a fresh manager, and then registers templates with AddPanel. A push takes a
 * waiting panel or builds one from its template, activates it and calls InitUI; closing it through
 * ShowUI, OpenSelf or ShowPanel hides it and puts it back in the store. Order is read from the
 * host's journal, where test panels write entries such as "popped:A", and from sibling indexes.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

public class CanvasManagerTests
{
    [Fact]
    public void Waking_builds_the_UI_root_with_four_stretched_layer_containers_and_panels_go_under_their_layer()
    {
        using var ui = new UiHost();
        ui.AddPanel("Pop", eUILayer.Popup);
        var root = ui.Root.Find("UI")!;
        // The order matters as well as the names: later siblings are drawn over earlier ones, so
        // this is also the stacking of the layers.
        Assert.Equal(new[] { "Background", "Menu", "Popup", "AlwaysOnTop" }, root.Children.Select(c => c.Name));
        foreach (var container in root.Children.Append(root))
        {
            var rect = container.GetComponent<RectTransform>()!;
            // Anchors from 0 to 1 with no extra size make a rectangle fill its parent. The root is
            // checked along with its containers, since they can fill no more than it does.
            Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchorMin);
            Assert.Equal(System.Numerics.Vector2.One, rect.AnchorMax);
            Assert.Equal(System.Numerics.Vector2.Zero, rect.SizeDelta);
        }
        Assert.Equal(1334f / 1080f, CanvasManager.ScreenScale, 3);

        var pop = ui.Push("Pop");
        Assert.Same(root.Find("Popup"), pop.SceneObject.Parent);
        Assert.Equal(1, CanvasManager.GetUIPanelListCount(eUILayer.Popup));
        Assert.True(CanvasManager.IsPopupShown());
    }

    /// <summary>
    /// Pushes another panel while its own push is still running, so the manager is entered a second
    /// time before the first call is done.
    /// </summary>
    private sealed class CoveringPanel : BaseUIPanel
    {
        // like the play screen, whose InitUI starts a level that opens the empty cover
        public override void InitUI(object[]? initParams) => CanvasManager.PushPanel(UConst.EmptyPanel, null);
    }

    [Fact]
    public void A_panel_pushed_from_another_panels_InitUI_draws_over_it_as_the_open_list_says()
    {
        using var ui = new UiHost();
        // Registered by hand because the root needs a CoveringPanel component. The key is the
        // default path plus the name, which is where PushPanel looks for "Covering".
        ui.Engine.Resources.Register(UConst.UIDefaultPath + "Covering", new Template("Covering", e =>
        {
            var root = new SceneObject(e, "Covering");
            CanvasManager.SetFullScreenRectTsf(root.AddComponent<RectTransform>());
            root.AddComponent<CoveringPanel>();
            return root;
        }));
        var covering = CanvasManager.PushPanel("Covering", null)!;
        var cover = CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu)!;
        Assert.Equal(UConst.EmptyPanel, cover.UITemplateName);
        // The outer panel must have its place among the siblings before its InitUI runs. Were it
        // moved to the end afterwards, it would hide the panel it had just opened, while the open
        // list named the other as current.
        Assert.True(cover.Transform.SiblingIndex > covering.Transform.SiblingIndex);
    }

    [Fact]
    public void Pushing_an_open_name_again_makes_a_second_instance_and_ShowPanel_closes_the_older()
    {
        using var ui = new UiHost();
        ui.AddPanel("A");
        var first = ui.Push("A");
        var second = ui.Push("A");

        Assert.NotSame(first, second);
        Assert.Equal(2, CanvasManager.GetUIPanelListCount(eUILayer.Menu));
        Assert.Same(second, CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu));
        Assert.True(second.SceneObject.SiblingIndex > first.SceneObject.SiblingIndex);

        // ShowPanel on an open name closes its lowest open instance, here the first, and returns
        // true when it closed one.
        Assert.True(CanvasManager.ShowPanel("A"));
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Same(second, CanvasManager.IsSpecificPanelShown("A"));
        // One entry shows that the call closed a single instance, not both of the same name.
        Assert.Equal(new[] { "popped:A" }, ui.Journal.Where(j => j.StartsWith("popped", StringComparison.Ordinal)));

        Assert.True(CanvasManager.ShowPanel("A"));
        // The call before closed the second instance, so none is left: the result is false and the
        // lookup by name gives null.
        Assert.False(CanvasManager.ShowPanel("A"));
        Assert.Null(CanvasManager.IsSpecificPanelShown("A"));
    }

    [Fact]
    public void A_Menu_push_closes_the_Popup_layer_top_first_before_the_new_panel_is_activated_and_initialized()
    {
        using var ui = new UiHost();
        ui.AddPanel("P1", eUILayer.Popup);
        ui.AddPanel("P2", eUILayer.Popup);
        ui.AddPanel("Top", eUILayer.AlwaysOnTop);
        ui.AddPanel("M");
        ui.Push("P1");
        ui.Push("P2");
        ui.Push("Top");
        ui.Push("P1"); // a Popup push leaves the other pop-ups alone
        Assert.Equal(3, CanvasManager.GetUIPanelListCount(eUILayer.Popup));
        // Cleared so that the searches below find entries of the push of M and not those of the
        // setup.
        ui.Journal.Clear();

        ui.Push("M");

        var j = ui.Journal;
        // The open pop-ups are P1, P2, P1 from bottom to top, and both P1 instances write the same
        // text. Closing from the top makes the first "popped:P1" the upper one and the last the
        // lower one.
        int popTop = j.IndexOf("popped:P1"), popMid = j.IndexOf("popped:P2"), popBottom = j.LastIndexOf("popped:P1");
        Assert.True(popTop < popMid && popMid < popBottom, string.Join(", ", j));
        // By the time InitUI of the new panel runs, the pop-ups are closed and the panel is
        // active, so InitUI may open pop-ups of its own without losing them to this push.
        Assert.True(popBottom < j.LastIndexOf("enable:M") && j.LastIndexOf("enable:M") < j.IndexOf("init:M"), string.Join(", ", j));
        Assert.Equal(0, CanvasManager.GetUIPanelListCount(eUILayer.Popup));
        Assert.Equal(1, CanvasManager.GetUIPanelListCount(eUILayer.AlwaysOnTop));
    }

    [Fact]
    public void A_closed_panel_pushed_again_is_the_same_instance_initialized_anew_with_its_other_state_kept()
    {
        using var ui = new UiHost();
        ui.AddPanel("A");
        var panel = ui.Push("A", 7);
        Assert.Equal(0, panel.Starts); // start comes after the push has returned, before the first frame
        ui.Host.StepFrame();
        Assert.Equal(1, panel.Starts);
        // Stands for state that InitUI does not reset. It survives closing and reopening, so a
        // panel must set in InitUI whatever has to start afresh.
        panel.Scratch = 42;
        panel.ShowUI();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Null(CanvasManager.TryCachePanel("A")); // the hidden one is waiting: nothing new

        var again = CanvasManager.PushPanel("A", new object[] { 8 });
        Assert.Same(panel, again);
        Assert.Equal(42, panel.Scratch);
        // InitUI ran once per push with that push's own parameters, 7 and then 8, while the start
        // below stays at one for the life of the instance.
        Assert.Equal(new object?[] { 7, 8 }, panel.Inits.Select(p => p?[0]));
        ui.Host.StepFrame();
        Assert.Equal(1, panel.Starts);
    }

    [Fact]
    public void OpenSelf_on_a_panel_that_is_not_open()
    {
        using var ui = new UiHost();
        ui.AddPanel("A");
        ui.AddPanel("B");
        var a = ui.Push("A");
        Assert.True(CanvasManager.OpenSelf(a, false));
        Assert.True(CanvasManager.OpenSelf(a, false)); // layer empty: true, nothing done
        ui.Push("B");
        Assert.False(CanvasManager.OpenSelf(a, false)); // layer has others: false
        Assert.Equal(1, CanvasManager.GetUIPanelListCount(eUILayer.Menu));
        // Three calls, one closing: neither the true on an empty layer nor the false on a filled
        // one closed anything.
        Assert.Equal(new[] { "popped:A" }, ui.Journal.Where(j => j.StartsWith("popped", StringComparison.Ordinal)));
    }

    [Fact]
    public void GetPanel_prefers_the_open_instance_then_a_waiting_one_and_creates_only_when_asked()
    {
        using var ui = new UiHost();
        ui.AddPanel("A");
        Assert.Null(CanvasManager.GetPanel("A", false));
        var waiting = CanvasManager.GetPanel("A", true)!;
        Assert.False(waiting.SceneObject.ActiveSelf); // created, not opened
        Assert.Same(waiting, CanvasManager.GetPanel("A", false));
        // The push uses up the waiting instance, so the next push of the same name finds none and
        // has to build a second one.
        Assert.Same(waiting, ui.Push("A"));
        var second = ui.Push("A");
        Assert.Same(waiting, CanvasManager.GetPanel("A", true)); // the lowest open one
        Assert.NotSame(waiting, second);
    }

    [Fact]
    public void GetCurrentPanel_walks_down_from_the_given_layer()
    {
        using var ui = new UiHost();
        ui.AddPanel("M1");
        ui.AddPanel("M2");
        ui.AddPanel("Bg", eUILayer.Background);
        Assert.Null(CanvasManager.GetCurrentPanel(eUILayer.AlwaysOnTop));
        ui.Push("Bg");
        ui.Push("M1");
        var m2 = ui.Push("M2");
        // The search starts at AlwaysOnTop, finds that layer and Popup empty, and stops at Menu,
        // where M2 is the topmost.
        Assert.Same(m2, CanvasManager.GetCurrentPanel(eUILayer.AlwaysOnTop));
        // Started at Background, the search does not look upward, so the open Menu panels do not
        // count.
        Assert.Same(CanvasManager.GetCurrentPanelByLayer(eUILayer.Background), CanvasManager.GetCurrentPanel(eUILayer.Background));
        Assert.Null(CanvasManager.GetCurrentPanelByLayer(eUILayer.Popup));
    }

    [Fact]
    public void Only_the_top_Menu_panel_counts_time_in_real_seconds_and_a_push_restarts_it()
    {
        using var ui = new UiHost(frameTime: 0.1f);
        ui.AddPanel("A");
        ui.AddPanel("B");
        ui.AddPanel("P", eUILayer.Popup);
        var a = ui.Push("A");
        ui.Engine.Time.TimeScale = 0f; // paused game time must not stop the count
        ui.Host.StepFrames(3);
        // Three frames of 0.1 s make 0.3 although the time scale is 0, so the count must come from
        // unscaled time.
        Assert.Equal(0.3f, a.PanelActiveShowTime, 3);

        var b = ui.Push("B");
        var p = ui.Push("P");
        ui.Host.StepFrames(2);
        // A is covered and stands still at 0.3, while B has 2 × 0.1 = 0.2. The pop-up on another
        // layer neither counts for itself nor stops B.
        Assert.Equal(0.3f, a.PanelActiveShowTime, 3);
        Assert.Equal(0.2f, b.PanelActiveShowTime, 3);
        Assert.Equal(0f, p.PanelActiveShowTime);

        b.ShowUI();
        ui.Host.StepFrame();
        // A is on top again and goes on from its old value, 0.3 + 0.1, because it was uncovered
        // and not pushed.
        Assert.Equal(0.4f, a.PanelActiveShowTime, 3);
        Assert.Same(b, ui.Push("B"));
        // This is the same instance that had reached 0.2, so the zero comes from the push and not
        // from a new object.
        Assert.Equal(0f, b.PanelActiveShowTime);
    }

    [Theory]
    [InlineData("StartPanel", true)]
    [InlineData("MapPanel", false)]
    [InlineData("EmptyPanel", false)]
    public void The_background_decoration_shows_only_while_the_start_screen_is_open(string name, bool shown)
    {
        using var ui = new UiHost();
        foreach (var n in new[] { "StartPanel", "MapPanel", "EmptyPanel" }) ui.AddPanel(n);
        ui.AddPanel("Pop", eUILayer.Popup);
        var decoration = new SceneObject(ui.Engine, "BGTessel");
        // Starts in the opposite state, so the check after the push passes only if the push itself
        // switched the decoration.
        decoration.SetActive(!shown);
        CanvasManager.BackgroundDecoration = () => decoration;

        var panel = CanvasManager.PushPanel(name, null)!;
        Assert.Equal(shown, decoration.ActiveSelf);
        ui.Push("Pop"); // a push on another layer leaves it alone
        Assert.Equal(shown, decoration.ActiveSelf);
        CanvasManager.OpenSelf(panel, false);
        Assert.False(decoration.ActiveSelf);
    }

    // the store and the settings open over the start screen: its backdrop stays under them and after them
    [Fact]
    public void The_decoration_stays_while_panels_open_and_close_over_the_start_screen()
    {
        using var ui = new UiHost();
        foreach (var n in new[] { "StartPanel", "StorePanel", "EmptyPanel" }) ui.AddPanel(n);
        var decoration = new SceneObject(ui.Engine, "BGTessel");
        CanvasManager.BackgroundDecoration = () => decoration;
        var start = ui.Push("StartPanel");
        var store = ui.Push("StorePanel");
        ui.Push("EmptyPanel");
        // The top Menu panel is now EmptyPanel, which hides the decoration when opened alone. The
        // start screen still open beneath it is what keeps it shown.
        Assert.True(decoration.ActiveSelf);
        CanvasManager.ShowPanel("EmptyPanel");
        CanvasManager.OpenSelf(store, false);
        Assert.True(decoration.ActiveSelf);
        CanvasManager.OpenSelf(start, false);
        // The store panel is the same as above; what differs is that the start screen is closed,
        // so the push does not bring the decoration back.
        ui.Push("StorePanel"); // the play screen's store has no start screen beneath
        Assert.False(decoration.ActiveSelf);
    }

    [Fact]
    public void Without_a_hook_the_decoration_is_the_boards_BGTessel()
    {
        using var ui = new UiHost();
        ui.AddPanel("StartPanel");
        ui.AddPanel("MapPanel");
        var board = new SceneObject(ui.Engine, "Board").AddComponent<BoardManager>();
        var decoration = new SceneObject(ui.Engine, "BGTessel");
        // BackgroundDecoration is not set here, so the manager falls back to the board's field.
        // This also relies on a new host dropping a hook that another test has set.
        board.BGTessel = decoration;
        ui.Push("MapPanel");
        Assert.False(decoration.ActiveSelf);
        ui.Push("StartPanel");
        Assert.True(decoration.ActiveSelf);
    }

    [Fact]
    public void DestroyAllPanelCanDestroy_frees_only_waiting_destroyable_panels()
    {
        using var ui = new UiHost();
        ui.AddPanel("Keep");
        ui.AddPanel("Free", destroyable: true);
        ui.AddPanel("OpenFree", destroyable: true);
        var keep = ui.Push("Keep");
        keep.ShowUI();
        var free = ui.Push("Free");
        free.ShowUI();
        // The first instance is still open, so the second push builds another; closing that one
        // leaves the name with a panel in both states.
        var open1 = ui.Push("OpenFree");
        var open2 = ui.Push("OpenFree");
        open2.ShowUI(); // one waiting, one open

        CanvasManager.DestroyAllPanelCanDestroy();

        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, CanvasManager.CachedUIDic["Keep"].Peek());
        Assert.True(free.SceneObject.IsDestroyed);
        // The name itself must go from the store, not stay behind with an empty stack, on which a
        // Peek would throw.
        Assert.False(CanvasManager.CachedUIDic.ContainsKey("Free"));
        Assert.True(open2.SceneObject.IsDestroyed);
        Assert.False(CanvasManager.CachedUIDic.ContainsKey("OpenFree"));

        // Closing the open one afterwards gives its name an entry again and it is reused, not lost.
        Assert.True(open1.SceneObject.ActiveSelf);
        // The open instance was spared although its name had been cleared, so closing it has to
        // make a new stack for the name.
        Assert.True(CanvasManager.ShowPanel("OpenFree"));
        Assert.False(open1.IsDestroyed);
        Assert.Same(open1, ui.Push("OpenFree"));

        // A fresh one is built for a freed name.
        var again = ui.Push("Free");
        Assert.NotSame(free, again);
    }

    [Fact]
    public void DestroyAllPanelCanDestroy_with_only_default_panels_changes_nothing()
    {
        using var ui = new UiHost();
        ui.AddPanel("A");
        var a1 = ui.Push("A");
        var a2 = ui.Push("A");
        a1.ShowUI();
        a2.ShowUI(); // stack: a2 on top of a1
        CanvasManager.DestroyAllPanelCanDestroy();
        Assert.False(a1.IsDestroyed || a2.IsDestroyed);
        // Both panels stay, but the next push takes another one: a2 lay on top before the call, a1
        // does after it.
        Assert.Equal(2, CanvasManager.CachedUIDic["A"].Count);
        Assert.Same(a1, CanvasManager.CachedUIDic["A"].Peek()); // put back in the order taken off: reversed
    }

    [Fact]
    public void AddPanelToCache_registers_an_existing_panel_under_its_object_name()
    {
        using var ui = new UiHost();
        // No template is registered for this name, so the push below can get the panel from the
        // store alone.
        var obj = new SceneObject(ui.Engine, "Placed", ui.Root);
        obj.AddComponent<RectTransform>();
        var panel = obj.AddComponent<TestPanel>();
        CanvasManager.AddPanelToCache(panel);
        // The object's name becomes the template name, the key under which the panel is stored and
        // later pushed. Adding also hides the object until then.
        Assert.Equal("Placed", panel.UITemplateName);
        Assert.False(obj.ActiveSelf);
        Assert.Same(panel, CanvasManager.PushPanel("Placed", null));
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_is_logged_and_gives_no_panel()
    {
        using var ui = new UiHost();
        Assert.Null(CanvasManager.PushPanel("Nowhere", null));
        // The error names the full resource path and not just the panel's name. The failed push
        // must leave no entry on the layer, or the count below would be 1.
        Assert.Contains(ui.Host.TakeErrors(), e => e.Contains("UI/Nowhere"));
        Assert.Equal(0, CanvasManager.GetUIPanelListCount(eUILayer.Menu));
    }

    [Fact]
    public void A_new_manager_starts_from_empty_state_and_forgets_old_listeners()
    {
        int heard = 0;
        // The inner block ends the old host before the new one is made, so whatever is left over
        // could come only from static state.
        using (var old = new UiHost())
        {
            old.AddPanel("A");
            CanvasManager.EventOnMenuPushed += _ => heard++;
            old.Push("A");
            Assert.Equal(1, heard);
        }
        using var ui = new UiHost();
        ui.AddPanel("A");
        Assert.Equal(0, CanvasManager.GetUIPanelListCount(eUILayer.Menu));
        Assert.Empty(CanvasManager.CachedUIDic);
        var fresh = ui.Push("A");
        Assert.False(fresh.IsDestroyed);
        // The event is static, so a listener from the old host would hear this push too and make
        // it 2 if the new manager did not clear the list.
        Assert.Equal(1, heard);
    }
}
