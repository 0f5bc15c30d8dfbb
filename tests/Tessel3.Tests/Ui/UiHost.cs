using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

/// <summary>A panel that writes its pushes, enables and starts into the host's journal.</summary>
public sealed class TestPanel : BaseUIPanel
{
    public string Label { get; set; } = "";
    public List<string>? Journal { get; set; }
    public List<object[]?> Inits { get; } = new();
    public int Starts { get; private set; }
    /// <summary>State an InitUI does not reset, to see that a reused instance keeps it.</summary>
    public int Scratch { get; set; }

    public eUILayer Layer { set => uiLayer = value; }
    public bool Destroyable { set => canDestroy = value; }

    protected override void OnEnable() => Journal?.Add("enable:" + Label);
    protected override void Start() { Starts++; Journal?.Add("start:" + Label); }

    public override void InitUI(object[]? initParams)
    {
        Inits.Add(initParams);
        Journal?.Add("init:" + Label);
    }
}

/// <summary>A headless engine with the game's UI root and the pop-up templates; panels are registered per test.</summary>
public sealed class UiHost : IDisposable
{
    public List<string> Journal { get; } = new();

    public UiHost(float frameTime = 1f / 30f, int width = 1080, int height = 1920, bool gameArt = false)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            Width = width,
            Height = height,
            ResourceRoots = gameArt ? new[] { TestPaths.Resources } : Array.Empty<string>(),
        });
        PopupTemplates.Register(Engine.Resources);
        Root = UiSetup.CreateUiRoot(Engine);
        CanvasManager.EventOnMenuPopped += p => Journal.Add("popped:" + p.UITemplateName);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject Root { get; }

    /// <summary>Registers "UI/" + name as a stretched test panel; an optional builder adds widgets.</summary>
    public void AddPanel(string name, eUILayer layer = eUILayer.Menu, bool destroyable = false, Action<SceneObject>? widgets = null)
    {
        Engine.Resources.Register(UConst.UIDefaultPath + name, new Template(name, engine =>
        {
            var root = new SceneObject(engine, name);
            CanvasManager.SetFullScreenRectTsf(root.AddComponent<RectTransform>());
            var panel = root.AddComponent<TestPanel>();
            panel.Label = name;
            panel.Journal = Journal;
            panel.Layer = layer;
            panel.Destroyable = destroyable;
            widgets?.Invoke(root);
            return root;
        }));
    }

    /// <summary>Registers "UI/Panel/" + name as a template panel whose shown part is a child "Root".</summary>
    public void AddTemplatePanel(string name)
    {
        Engine.Resources.Register(UConst.UIPanelPath + name, new Template(name, engine =>
        {
            var root = new SceneObject(engine, name);
            CanvasManager.SetFullScreenRectTsf(root.AddComponent<RectTransform>());
            var panel = root.AddComponent<BasePanelUI>();
            panel.rootRect = Skin.FullRect(root, "Root");
            return root;
        }));
    }

    public TestPanel Push(string name, params object[] args) => (TestPanel)CanvasManager.PushPanel(name, args.Length == 0 ? null : args)!;

    public static Vector3 Pos(Component c) => c.Transform.Position;

    public void Dispose()
    {
        CanvasManager.BackgroundDecoration = null;
        Host.Dispose();
    }
}
