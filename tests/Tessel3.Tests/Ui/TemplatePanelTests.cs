/*
 * Exercises the panel registry of UIManager: how panels are built on demand, replaced, removed and
 * hidden, along with the root's reference resolution, delayed registration and icon lookup. Each
 * test first makes a UiHost, since the manager is reached through the static UIManager.Instance.
 * For most panels AddTemplatePanel then registers a template, and GetPanel instantiates it under
 * the UI root the first time its name is asked for.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

public class TemplatePanelTests
{
    [Fact]
    public void GetPanel_reuses_the_registered_panel_and_builds_a_new_one_after_removal_or_outside_destruction()
    {
        using var ui = new UiHost();
        ui.AddTemplatePanel("Dialog");
        var manager = UIManager.Instance;
        var first = manager.GetPanel<BasePanelUI>("Dialog")!;
        Assert.Same(ui.Root, first.SceneObject.Parent);
        Assert.Same(first, manager.GetPanel<BasePanelUI>("Dialog"));
        Assert.Null(manager.GetPanel<MessageBoxUI>("Dialog")); // registered, but not of that type

        manager.RemovePanel("Dialog");
        // Removal destroys the panel's object at once; no frame is stepped before this check.
        Assert.True(first.SceneObject.IsDestroyed);
        var second = manager.GetPanel<BasePanelUI>("Dialog")!;
        Assert.NotSame(first, second);

        // Destroying the object directly bypasses RemovePanel, so GetPanel itself has to notice
        // that the panel it holds is dead and build another.
        second.SceneObject.Destroy();
        var third = manager.GetPanel<BasePanelUI>("Dialog")!;
        Assert.False(third.IsDestroyed);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void AddPanel_replaces_and_destroys_another_panel_but_keeps_the_same_one_registered_again()
    {
        using var ui = new UiHost();
        ui.AddTemplatePanel("Dialog");
        var manager = UIManager.Instance;
        var panel = manager.GetPanel<BasePanelUI>("Dialog")!;
        // Registering the same instance must not count as a replacement, or the panel would be
        // destroyed by its own registration.
        manager.AddPanel("Dialog", panel);
        Assert.False(panel.SceneObject.IsDestroyed);
        Assert.Same(panel, manager.GetPanel<BasePanelUI>("Dialog"));

        var other = new SceneObject(ui.Engine, "Other", ui.Root).AddComponent<BasePanelUI>();
        manager.AddPanel("Dialog", other);
        Assert.True(panel.SceneObject.IsDestroyed);
        // The dictionary is read directly because GetPanel could build a panel itself and so hide
        // a missing entry.
        Assert.Same(other, manager.panelDic["Dialog"]);
    }

    [Fact]
    public void Show_with_a_callback_then_Hide_twice_runs_the_callback_each_time()
    {
        using var ui = new UiHost();
        ui.AddTemplatePanel("Dialog");
        var panel = UIManager.Instance.GetPanel<BasePanelUI>("Dialog")!;
        int hidden = 0;
        panel.Show(() => hidden++);
        Assert.True(panel.IsShow());
        panel.Hide();
        Assert.False(panel.IsShow());
        Assert.Equal(1, hidden);
        // The callback given to Show stays in place after Hide, and Hide runs it even when the
        // panel is already hidden. Clearing it or returning early would leave the count at 1.
        panel.Hide();
        Assert.Equal(2, hidden);
    }

    [Fact]
    public void HideAllPanelWithout_hides_the_other_shown_panels_only()
    {
        using var ui = new UiHost();
        foreach (var n in new[] { "Keep", "Shown", "Hidden" }) ui.AddTemplatePanel(n);
        var m = UIManager.Instance;
        var calls = new List<string>();
        var keep = m.GetPanel<BasePanelUI>("Keep")!;
        var shown = m.GetPanel<BasePanelUI>("Shown")!;
        var hidden = m.GetPanel<BasePanelUI>("Hidden")!;
        keep.Show(() => calls.Add("Keep"));
        shown.Show(() => calls.Add("Shown"));
        hidden.Show(() => calls.Add("Hidden"));
        // Hide would run the callback and spoil the list, so the shown part is switched off
        // directly. The manager then has to test whether a panel is shown before hiding it,
        // because Hide on a hidden panel still calls back.
        hidden.rootRect!.SceneObject.SetActive(false); // hidden without its callback

        m.HideAllPanelWithout("Keep");

        Assert.Equal(new[] { "Shown" }, calls);
        Assert.True(keep.IsShow());
        Assert.False(shown.IsShow());
    }

    [Theory]
    [InlineData(1080, 1920, 750, 1334)]
    [InlineData(1920, 1080, 1334, 750)]
    public void The_reference_resolution_follows_the_orientation(int width, int height, float refW, float refH)
    {
        using var ui = new UiHost(width: width, height: height);
        // One frame runs before the scaler is read. A portrait window gets 750 by 1334 and a
        // landscape one the same two numbers swapped.
        ui.Host.StepFrame();
        Assert.Equal(new Vector2(refW, refH), ui.Root.GetComponent<CanvasScaler>()!.ReferenceResolution);
    }

    [Fact]
    public void AddPanelToDic_registers_its_panels_a_second_after_start()
    {
        using var ui = new UiHost(frameTime: 0.1f);
        var placed = new SceneObject(ui.Engine, "Consent", ui.Root);
        placed.AddComponent<RectTransform>();
        var panel = placed.AddComponent<BasePanelUI>();
        var adder = new SceneObject(ui.Engine, "Adder").AddComponent<AddPanelToDic>();
        adder.panelList = new List<BasePanelUI> { panel };
        // At 0.1 s a frame, 9 frames make 0.9 s and 2 more make 1.1 s, so the one-second delay is
        // bracketed without landing on its exact edge. The key is the name of the panel's scene
        // object.
        ui.Host.StepFrames(9);
        Assert.False(UIManager.Instance.panelDic.ContainsKey("Consent"));
        ui.Host.StepFrames(2);
        Assert.Same(panel, UIManager.Instance.panelDic["Consent"]);
    }

    [Fact]
    public void A_missing_icon_is_logged_and_gives_null()
    {
        using var ui = new UiHost();
        Assert.Null(UIManager.Instance.GetGameIcon("Nothing"));
        // The whole message is compared, so a change to its wording, spacing or the icon name at
        // its end fails here.
        Assert.Equal(new[] { "获取ICON 失败，icon名字 ： Nothing" }, ui.Host.TakeErrors());
        Assert.Same(ui.Root.GetComponent<RectTransform>(), UIManager.Instance.GetRectTransform());
    }
}
