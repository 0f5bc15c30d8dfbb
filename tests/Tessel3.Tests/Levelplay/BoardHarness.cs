using System.Globalization;
using System.Text;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Levelplay;

/// <summary>
/// A headless game scene with the board, the real panel stack and stand-in end screens. Levels come from the
/// committed data unless a test hands in its own texts.
/// </summary>
internal sealed class BoardHarness : IDisposable
{
    private readonly LogCapture _log = new();

    public BoardHarness(float frameTime = 1f / 30f, int seed = 7, IReadOnlyList<string>? levels = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Seed = seed,
            FrameTime = frameTime,
            ResourceRoots = TestPaths.GameRoots,
            PixelsPerUnit = 128,
        });
        StandInPanel.BuildUi(Engine);
        Board = LevelPlayScene.Build(Engine);
        if (levels is not null) LevelManager.Instance.levelDatas = levels.ToList();
        Host.StepFrame();
        // a known, countable interstitial: every request moves the index on by one
        Sdk.interQueue = Enumerable.Repeat(EADType.None, 100).ToList();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public BoardManager Board { get; }
    public GameEventSystem Channel => GameEventSystem.current;
    public SDKManager Sdk => SDKManager.Instance;
    public List<string> Lines => _log.Lines;

    public int InterstitialRequests => Sdk.curInterIndex;

    public bool EmptyPanelOpen => CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is not null;

    public StandInPanel? OpenPanel(string name) => CanvasManager.IsSpecificPanelShown(name) as StandInPanel;

    /// <summary>Starts a level and steps until the entry animation has let go of the input.</summary>
    public void Start(int level)
    {
        Board.StartNewGame(level);
        Assert.True(Host.StepUntil(() => !EmptyPanelOpen, 5f), "the entry animation never ended");
    }

    public SceneObject[] Tiles => Board.gameTiles!;

    public TileInGame Tile(int i) => Tiles[i].GetComponent<TileInGame>()!;

    public Sprite Picture(int k) => Board.characters[k]!;

    /// <summary>Gives tiles pictures by letters: "AAB" gives tiles 0 and 1 picture 0 and tile 2 picture 1.</summary>
    public void Deal(string letters, int from = 0)
    {
        for (int i = 0; i < letters.Length; i++)
            Tiles[from + i].GetComponent<SpriteRenderer>()!.Sprite = Picture(letters[i] - 'A');
    }

    public string Letter(SceneObject tile)
    {
        var s = StackInBoard.PictureOf(tile);
        return ((char)('A' + Board.characters.IndexOf(s))).ToString();
    }

    public string TrayLetters => string.Concat(Board.bar.chosenTile.Select(Letter));

    /// <summary>A press at the tile's centre through the pointer routing (runs one frame).</summary>
    public void Tap(int i) => Tap(Tiles[i]);

    public void Tap(SceneObject tile)
    {
        var p = tile.Transform.Position;
        Host.PressWorld(p.X, p.Y);
    }

    /// <summary>Steps until no tile is flying or sliding, and one frame more for the landed tiles' tray steps.</summary>
    public void Settle(float maxSeconds = 5f)
    {
        Assert.True(Host.StepUntil(() => Tiles.All(t => !SceneObject.IsAlive(t) || !t.GetComponent<TileInGame>()!.isMoving), maxSeconds));
        Host.StepFrame();
    }

    public void TapAndSettle(params int[] tiles)
    {
        foreach (var i in tiles)
        {
            Tap(i);
            Settle();
        }
    }

    public int LinesOf(string line)
    {
        return _log.Count(line);
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }

    // ---- level text fixtures ------------------------------------------------------------

    /// <summary>One layer of tiles on a grid 1.1 units apart, seven to a row: nothing covers anything.</summary>
    public static string Flat(int tiles) => Layers(new[] { Grid(tiles, 0) });

    /// <summary>Any number of tiles, in layers of 40 on an 8 × 5 grid, so that every one stays in range.</summary>
    public static string Many(int tiles) =>
        Layers(Enumerable.Range(0, (tiles + 39) / 40).Select(l => string.Join(",",
            Enumerable.Range(0, Math.Min(40, tiles - 40 * l)).Select(i => $"[{(i % 8) * 110},{(i / 8) * 110},0]"))).ToArray());

    public static string Grid(int tiles, int z, int dx = 0, int dy = 0)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < tiles; i++)
        {
            if (i > 0) sb.Append(',');
            int x = -330 + (i % 7) * 110 + dx, y = 500 - (i / 7) * 110 + dy;
            sb.Append(CultureInfo.InvariantCulture, $"[{x},{y},{z}]");
        }
        return sb.ToString();
    }

    /// <summary>A level text from layer tile lists; layer i gets the offset (0, 0, −100 i).</summary>
    public static string Layers(IReadOnlyList<string> layers, int levelZ = 0)
    {
        var sb = new StringBuilder("{\"p\":[0,0,");
        sb.Append(levelZ.ToString(CultureInfo.InvariantCulture)).Append("],\"l\":[");
        for (int i = 0; i < layers.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"p\":[0,0,{-100 * i}],\"t\":[{layers[i]}]}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>The same text for levels 1 .. n.</summary>
    public static List<string> Repeat(string text, int n = 999) => Enumerable.Repeat(text, n).ToList();
}
