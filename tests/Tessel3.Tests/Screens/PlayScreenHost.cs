using Tessel3.Platform;
using Tessel3.Tests.Levelplay;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

/// <summary>
/// The game scene as the game builds it, headless in a 540 × 960 window: the board and the camera sizer, the UI root with the real
/// pop-ups and the in-level screens, the player record (fresh, as at a first start) and stand-ins for the
/// start screen and the store. Levels come from the committed data unless a test hands in its own texts.
/// </summary>
internal sealed class PlayScreenHost : IDisposable
{
    private readonly LogCapture _log = new();

    /// <param name="roots">Resource folders looked in before the game's own (for damaged copies of its files).</param>
    public PlayScreenHost(IReadOnlyList<string>? levels = null, bool ads = false, int seed = 7, int width = 540, int height = 960,
        string adSeconds = "0.3", string[]? roots = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            Width = width,
            Height = height,
            ResourceRoots = [.. roots ?? [], .. TestPaths.GameRoots],
            PixelsPerUnit = 128,
            Settings = new Dictionary<string, string>
            {
                ["adLoadSeconds"] = "0",
                ["adSeconds"] = adSeconds,
                ["adInterSeconds"] = "0.2",
                ["adLingerSeconds"] = "0",
            },
        });
        if (ads) StartupSetup.AddManagers(Engine);
        var ui = UiSetup.CreateUiRoot(Engine);
        ui.GetComponent<UIManager>()!.portraitLayouts = true;
        ui.AddComponent<UICanvasScaler>().portraitLayouts = true;
        PopupTemplates.Register(Engine.Resources);
        PlayScreenTemplates.Register(Engine.Resources);
        // the menu screens are not under test here: bare panels that remember their parameters
        StandInPanel.RegisterIfMissing(Engine.Resources, UConst.StartPanel, eUILayer.Menu);
        StandInPanel.RegisterIfMissing(Engine.Resources, UConst.StorePanel, eUILayer.Menu);
        Board = LevelPlayScene.Build(Engine);
        // the camera sizer, measured by a hidden tile, as in the game scene
        var camera = Camera.Main!;
        var unit = new SceneObject(Engine, "TileUnit", camera.SceneObject);
        unit.AddComponent<SpriteRenderer>().Sprite = Engine.Resources.LoadSprite("Tile/Face");
        unit.SetActive(false);
        camera.SceneObject.AddComponent<GameCamera>().board = unit;
        if (levels is not null) LevelManager.Instance.levelDatas = levels.ToList();
        Player.RegisterSaveData();
        Player.ResetPlayData();
        Host.StepFrames(2);
        // no interstitial over the screens under test
        Sdk.interQueue = Enumerable.Repeat(EADType.None, 100).ToList();
        GameEventSystem.current.onTimeControl.Add(code => { TimeCodes.Add(code); return 0; });
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public BoardManager Board { get; }
    public GamePlayerData Player => GamePlayerData.I;
    public SDKManager Sdk => SDKManager.Instance;
    public List<string> Lines => _log.Lines;
    /// <summary>Every TimeControl code raised on the in-level channel, in order.</summary>
    public List<int> TimeCodes { get; } = new();

    public string SaveFile => Path.Combine(Engine.Services.DataFolder, GameDataCtrl.SaveName_qz);

    public T? Open<T>(string name) where T : BaseUIPanel => CanvasManager.IsSpecificPanelShown(name) as T;
    public bool IsOpen(string name) => CanvasManager.IsSpecificPanelShown(name) is not null;
    public PlayPanel Play => Open<PlayPanel>(UConst.GamePlayPanel) ?? throw new InvalidOperationException("the play screen is not open");
    public StandInPanel? Store => Open<StandInPanel>(UConst.StorePanel);

    /// <summary>Opens a level the way the start screen and the level grid do, and waits for the entry animation.</summary>
    public PlayPanel StartLevel(int world, int level)
    {
        Board.world = world;
        Board.level = level;
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Tessel3Util.GetRelativeLevel(world, level) });
        WaitForBoard();
        return Play;
    }

    public void WaitForBoard() =>
        Assert.True(Host.StepUntil(() => !IsOpen(UConst.EmptyPanel), 5f), "the entry animation never ended");

    public SceneObject[] Tiles => Board.gameTiles!;

    /// <summary>Gives tiles pictures by letters: "AAB" gives tiles 0 and 1 picture 0 and tile 2 picture 1.</summary>
    public void Deal(string letters)
    {
        for (int i = 0; i < letters.Length; i++)
            Tiles[i].GetComponent<SpriteRenderer>()!.Sprite = Board.characters[letters[i] - 'A'];
    }

    /// <summary>A press at the tile's centre through the pointer routing, then steps until nothing moves.</summary>
    public void Tap(params int[] tiles)
    {
        foreach (var i in tiles)
        {
            var p = Tiles[i].Transform.Position;
            Host.PressWorld(p.X, p.Y);
            Settle();
        }
    }

    public void Settle() =>
        Assert.True(Host.StepUntil(() => Tiles.All(t => !SceneObject.IsAlive(t) || !t.GetComponent<TileInGame>()!.isMoving), 5f));

    public void Click(string name) => Host.ClickUi(name);

    /// <summary>Wins a level of three flat tiles (<see cref="ThreeTiles"/>); with <paramref name="ready"/> its buttons take presses.</summary>
    public WinPanel WinThree(bool ready = true)
    {
        Deal("AAA");
        Tap(0, 1, 2);
        Assert.True(Host.StepUntil(() => IsOpen(UConst.WinPanel), 3f), "no win screen");
        Host.StepFrames(2);
        var win = Open<WinPanel>(UConst.WinPanel)!;
        if (ready) WaitForButtons(win.pressDelay);
        return win;
    }

    /// <summary>Fills the tray of a <see cref="TwentyOne"/> level with seven different pictures; with <paramref name="ready"/> its buttons take presses.</summary>
    public LosePanel LoseSeven(bool ready = true)
    {
        Deal("ABCDEFGABCDEFGABCDEFG");
        Tap(0, 1, 2, 3, 4, 5, 6);
        Assert.True(Host.StepUntil(() => IsOpen(UConst.LosePanel), 3f), "no lose screen");
        Host.StepFrames(2);
        var lose = Open<LosePanel>(UConst.LosePanel)!;
        if (ready) WaitForButtons(lose.pressDelay);
        return lose;
    }

    /// <summary>Until the end card's buttons take presses.</summary>
    public void WaitForButtons(PressDelay? delay)
    {
        Assert.NotNull(delay);
        Assert.True(Host.StepUntil(() => !delay!.Waiting, 2f), "the card's buttons never took presses");
    }

    /// <summary>Steps frames and yields real time, for the simulated networks that answer from other threads.</summary>
    public bool Pump(Func<bool> condition, double realSeconds = 30) => Host.PumpUntil(condition, realSeconds);

    public static Text Label(SceneObject? badge) => badge!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;

    public int LinesOf(string line)
    {
        return _log.Count(line);
    }

    // ---- level fixtures: one flat layer, nothing covers anything -------------------------

    public static List<string> ThreeTiles => BoardHarness.Repeat(BoardHarness.Flat(3), 380);
    public static List<string> SixTiles => BoardHarness.Repeat(BoardHarness.Flat(6), 380);
    public static List<string> TwentyOne => BoardHarness.Repeat(BoardHarness.Flat(21), 380);

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }
}
