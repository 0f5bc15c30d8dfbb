using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

/// <summary>
/// The game scene as start-up builds it (board, canvas, player record, managers, every panel template),
/// headless at the default window size; the start screen is open after the first frame.
/// </summary>
internal sealed class StartSceneHost : IDisposable
{
    private readonly LogCapture _log = new();

    public StartSceneHost(string? channel = null, Action<Engine>? beforeStart = null)
    {
        var settings = new Dictionary<string, string>
        {
            ["adLoadSeconds"] = "0",
            ["adSeconds"] = "0.2",
            ["adInterSeconds"] = "0.2",
            ["adLingerSeconds"] = "0",
        };
        if (channel is not null) settings[UConst.Setting_Channel] = channel;
        Host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoots = TestPaths.GameRoots,
            PixelsPerUnit = 128,
            Width = 540,
            Height = 960,
            Settings = settings,
        });
        var engine = Engine;
        // no consent panel in these runs: the ads start at once
        engine.Prefs.SetInt(UConst.Key_Show_Privacy, 1);
        beforeStart?.Invoke(engine);

        StartupSetup.AddManagers(engine);
        Board = LevelPlayScene.Build(engine);
        UiSetup.CreateUiRoot(engine);
        new SceneObject(engine, "GamePlayerData").AddComponent<GamePlayerData>();
        PopupTemplates.Register(engine.Resources);
        MenuScreenTemplates.Register(engine.Resources);
        PlayScreenTemplates.Register(engine.Resources);
        // the legal pages the settings' links open
        StartupTemplates.Register(engine.Resources);
        new SceneObject(engine, "GameManager").AddComponent<GameManager>();
        // the start screen is pushed in the first frame and starts (binds its buttons) in the second
        Host.StepFrames(2);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public BoardManager Board { get; }
    public GamePlayerData Player => GamePlayerData.I;
    public List<string> Lines => _log.Lines;

    public bool BackgroundShown => Board.BGTessel!.ActiveSelf;

    public T? Open<T>(string name) where T : BaseUIPanel => CanvasManager.IsSpecificPanelShown(name) as T;

    public bool IsOpen(string name) => CanvasManager.IsSpecificPanelShown(name) is not null;

    public BaseUIPanel? Top => CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu);

    public void Click(string name) => Host.ClickUi(name);

    /// <summary>Clicks, then lets the pop routines run out.</summary>
    public void ClickAndSettle(string name, int frames = 3)
    {
        Host.ClickUi(name);
        Host.StepFrames(frames);
    }

    /// <summary>Sets the player's front and saves it, as a run that got there would have.</summary>
    public void SetProgress(int chapter, int level, int coins = 0, List<int>? stars = null)
    {
        Player.LevelUp(chapter, level);
        Player.mPlayerData.coin = coins;
        if (stars is not null) Player.mPlayerData.stars = stars;
        GameDataCtrl.I.Save(true, true, true);
    }

    /// <summary>Reopens the start screen so that it shows the record as it is now.</summary>
    public void ReopenStart()
    {
        CanvasManager.ShowAllLayer(eUILayer.Menu);
        CanvasManager.PushPanel(UConst.StartPanel, null);
        Host.StepFrame();
    }

    /// <summary>A counting label's value once it has run to its end.</summary>
    public string Counted(Text text)
    {
        Host.StepUntil(() => text.GetComponent<CountingNumber>() is not { Counting: true }, 3f);
        return text.Value;
    }

    public string TextOf(string name) => Engine.Find(name)?.GetComponent<Text>()?.Value
        ?? throw new InvalidOperationException($"no active text '{name}'");

    public string LabelOf(string buttonName) => Engine.Find(buttonName)?.Find("Label")?.GetComponent<Text>()?.Value
        ?? throw new InvalidOperationException($"no active button label '{buttonName}'");

    /// <summary>The record as the save file holds it.</summary>
    public GamePlayerData.PlayerData Saved()
    {
        var live = Player.mPlayerData;
        GameDataCtrl.I.Load(true, true, true);
        var saved = Player.mPlayerData;
        Player.mPlayerData = live;
        return saved;
    }

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
    }
}
