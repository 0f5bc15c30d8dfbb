using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The controller of level play: lays out a level's tiles, holds the running level's state and the tray, and carries
/// match removal, win and loss (BoardManager.Removal.cs), undo, shuffle and hint (BoardManager.Tools.cs).
/// </summary>
public partial class BoardManager : Component
{
    private static BoardManager? mInstance;

    public List<Sprite?> characters = new();
    public List<Sprite?> all_characters = new();
    public Template? tile;
    public SceneObject? Bar;
    public SceneObject? BGTessel;
    public GameLevelItem? currentLevel;
    public SceneObject[]? gameTiles;
    public int count;
    /// <summary>The running level's tray; an empty one when no level runs.</summary>
    public StackInBoard bar = new();
    public float xBar;
    public float yBar;
    public List<Record> histoire = new();
    public int bar_layer = 30000;
    /// <summary>A tile in the tray is drawn this size, so that it fits inside its slot of the tray picture.</summary>
    public float trayTileScale = 0.84f;
    public float speed = 0.375f;
    public float destruction_speed = 0.375f;
    public int coin;
    public int star = 3;
    public bool AlreadyLost;
    public bool AlreadyWon;
    public bool AlreadyFirstMatch;
    public int CurrentLevel = 1;
    public int world;
    public int level;
    public int totalSprites = 20;
    public int totalThemes = 5;
    public int totalBG = 20;
    public int totalLevel = 1000;
    public int adCount;
    /// <summary>Tiles the player sent to the tray in the running level (the hint's are not counted).</summary>
    public int playerTaps;
    /// <summary>Set before <see cref="StartNewGame"/> to play a level from outside the campaign; the clean-up forgets it.</summary>
    public OutsideLevel? outsideLevel;

    // removal steps still waiting; the clean-up ends them so a level left during the wait cannot be won
    private readonly List<Routine> _pendingRemovals = new();
    // a level left while its layers fly back (its entry, or a shuffle) must not move the next level's tiles
    private readonly List<Routine> _pendingReturns = new();

    /// <summary>The cached board, else the first one in the scene. None is ever created.</summary>
    public static BoardManager instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.Engine != Engine.Current)
                mInstance = Engine.Current?.FindObjectOfType<BoardManager>();
            return mInstance ?? throw new InvalidOperationException("There is no BoardManager in the scene.");
        }
    }

    /// <summary>True when a board is in the scene, without throwing.</summary>
    public static bool Exists => Engine.Current?.FindObjectOfType<BoardManager>() is not null;

    // ---- start and level start --------------------------------------------------------

    protected override void Start()
    {
        for (int i = 1; i <= totalSprites; i++)
            all_characters.Add(Engine.Resources.LoadSprite(TilePicturePath(i)));
        AddStandIns();
        Log.Info("瓦片图片资源加载完成");

        var barBounds = Bar?.GetComponent<SpriteRenderer>()?.Bounds ?? default;
        float barW = barBounds.MaxX - barBounds.MinX;
        float barH = barBounds.MaxY - barBounds.MinY;
        float tileW = TileTemplateWidth();
        // the tray picture is centred on x = 0; slot 0 sits two thirds of a tile inside its left edge
        xBar = tileW / 1.5f + barW * -0.5f;
        yBar = (Bar?.Transform.Position.Y ?? 0f) + barH / 7.75f;
        Log.Info("xBar : " + xBar.ToString(CultureInfo.InvariantCulture));
        Engine.Input.UnclaimedWorldPress += OnUnclaimedPress;
    }

    protected override void OnDestroy() => Engine.Input.UnclaimedWorldPress -= OnUnclaimedPress;

    // ---- refused taps -----------------------------------------------------------------

    /// <summary>A press that no free tile took: the top covered tile under it nudges, so the tap gets an answer.</summary>
    private void OnUnclaimedPress(Vector2 p)
    {
        if (gameTiles is null) return;
        TileInGame? top = null;
        int topOrder = int.MinValue;
        foreach (var t in gameTiles)
        {
            if (!SceneObject.IsAlive(t) || t.Layer != 2 || t.GetComponent<SpriteRenderer>() is not { } r) continue;
            var b = r.Bounds;
            if (p.X < b.MinX || p.X > b.MaxX || p.Y < b.MinY || p.Y > b.MaxY || r.SortingOrder <= topOrder) continue;
            topOrder = r.SortingOrder;
            top = t.GetComponent<TileInGame>();
        }
        top?.Nudge();
    }

    private Routine? _trayFlash;

    /// <summary>A tap refused because the tray is full: the tray flashes red for a moment.</summary>
    public void FlashTray()
    {
        if (Bar?.GetComponent<SpriteRenderer>() is not { } tray) return;
        if (_trayFlash is { IsDone: false }) StopRoutine(_trayFlash);
        _trayFlash = StartRoutine(TrayFlashSteps(tray, Motion.Seconds(Engine, 0.4f)));
    }

    public static readonly Color TrayFlashTint = new(1f, 0.45f, 0.45f, 1f);

    private IEnumerator TrayFlashSteps(SpriteRenderer tray, float dur)
    {
        float t = 0f;
        while (t < dur)
        {
            tray.Color = Color.Lerp(TrayFlashTint, Color.White, t / dur);
            t += Time.DeltaTime;
            yield return null;
        }
        tray.Color = Color.White;
    }

    public static string TilePicturePath(int number) => "Icon/" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing or damaged picture gets a numbered stand-in of the others' size: its tiles stay visible, can be
    /// tapped and form their own triples, so every level can still be won.
    /// </summary>
    private void AddStandIns()
    {
        var size = all_characters.FirstOrDefault(c => c is not null) ?? Engine.Resources.LoadSprite("Tile/Face");
        int width = size?.Width ?? 128, height = size?.Height ?? 128;
        for (int i = 0; i < all_characters.Count; i++)
        {
            if (all_characters[i] is not null) continue;
            var path = TilePicturePath(i + 1);
            var file = Engine.Resources.FindFile(path, ".png");
            Log.Error(file is null
                ? $"Tile picture \"{path}.png\" is missing from the resource folders; its tiles show a stand-in numbered {i + 1}"
                : $"Tile picture \"{file}\" is empty or not a complete PNG; its tiles show a stand-in numbered {i + 1}");
            all_characters[i] = Engine.Resources.StandInSprite(path, i + 1, width, height);
        }
    }

    /// <summary>The world width of the tile template's picture, read from a copy that never wakes.</summary>
    private float TileTemplateWidth()
    {
        if (tile is null) return 0f;
        var probe = new SceneObject(Engine, "TileProbe");
        probe.SetActive(false);
        try
        {
            var copy = Engine.Instantiate(tile, probe);
            var b = copy.GetComponent<SpriteRenderer>()?.Bounds ?? default;
            return b.MaxX - b.MinX;
        }
        finally
        {
            probe.Destroy();
        }
    }

    public void StartNewGame(int Level)
    {
        if (Level <= 0 || Level >= totalLevel)
        {
            Log.Info(" level id error");
            return;
        }
        Bar?.SetActive(true);
        CurrentLevel = Level;
        try
        {
            if (outsideLevel is { } outside)
            {
                var read = LevelReader.Read(outside.Text, Level);
                currentLevel = read.Level ?? throw new InvalidDataException(read.Error);
            }
            else currentLevel = Tessel3Util.GetGameLevelItem(Level);
        }
        catch (Exception ex)
        {
            // a damaged or missing text stops this level only; the start is abandoned with what was set so far
            Log.Error(outsideLevel is null
                ? $"Level {Level} (\"{LevelManager.LevelPath(Level)}\") cannot be played: {Describe(ex)}"
                : $"The made level cannot be played: {Describe(ex)}");
            return;
        }
        GameEventSystem.current.SetTimeBar(300, 60, 150, 240);
        GameEventSystem.current.TimeControl(1);
        characters.Clear();
        characters = all_characters.Take(SpriteIsUse(Level)).ToList();
        bar = new StackInBoard();
        histoire = new List<Record>();
        playerTaps = 0;
        CreateNewBoard();
        Engine.Facts.Check("board", string.Create(CultureInfo.InvariantCulture, $"{Level} {Fingerprint()}"));
    }

    /// <summary>
    /// A short digest of the board as dealt: every tile's place, sorting order and picture. A replay compares
    /// it, so a changed level text or a different deal is noticed where the level starts.
    /// </summary>
    public string Fingerprint()
    {
        ulong hash = 14695981039346656037UL;
        void Mix(int v)
        {
            for (int k = 0; k < 4; k++)
            {
                hash ^= (byte)(v >> (8 * k));
                hash *= 1099511628211UL;
            }
        }
        foreach (var t in gameTiles ?? Array.Empty<SceneObject>())
        {
            var tile = t.GetComponent<TileInGame>();
            var sr = t.GetComponent<SpriteRenderer>();
            Mix(BitConverter.SingleToInt32Bits(tile?.originX ?? 0f));
            Mix(BitConverter.SingleToInt32Bits(tile?.originY ?? 0f));
            Mix(sr?.SortingOrder ?? 0);
            Mix(characters.IndexOf(sr?.Sprite));
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>How the running level ended, as one line: "level 3: won taps=27 left=0".</summary>
    private void ReportEnd(bool won) =>
        Engine.Facts.Result(string.Create(CultureInfo.InvariantCulture,
            $"level {CurrentLevel}: {(won ? "won" : "lost")} taps={playerTaps} left={count}"));

    private static string Describe(Exception ex)
    {
        bool expected = ex is ArgumentException or IndexOutOfRangeException or FormatException or InvalidDataException
            or System.Text.Json.JsonException;
        return (expected ? ex.Message : ex.GetType().Name + ": " + ex.Message).ReplaceLineEndings(" ");
    }

    private void CreateNewBoard()
    {
        var tiles = currentLevel!.tiles;
        int N = tiles.Count;
        count = N;
        gameTiles = new SceneObject[N];

        // each triple picks its picture on its own, so a picture may get several triples or none
        var budget = new int[characters.Count];
        if (N > 2)
            for (int k = 0; k < N / 3; k++) budget[Engine.Random.Next(characters.Count)] += 3;

        for (int i = 0; i < N; i++)
        {
            var o = Engine.Instantiate(tile!, new Vector3(tiles[i].x, tiles[i].y, 0f), SceneObject);
            var sr = o.GetComponent<SpriteRenderer>()!;
            sr.SortingOrder = (int)tiles[i].z;
            int index = Engine.Random.Next(characters.Count);
            while (budget[index] == 0) index = Engine.Random.Next(characters.Count);
            budget[index]--;
            sr.Sprite = characters[index];
            gameTiles[i] = o;
        }
        RefreshAnimation();
    }

    public void RefreshMemory()
    {
        Log.Info("刷新内存");
        foreach (var r in _pendingRemovals) r.Stop();
        _pendingRemovals.Clear();
        foreach (var r in _pendingReturns)
        {
            if (r.IsDone) continue;
            r.Stop();
            // the stopped return still holds its cover up
            CanvasManager.ShowPanel(UConst.EmptyPanel);
        }
        _pendingReturns.Clear();
        _leaveStart = -1;
        if (gameTiles is not null)
            foreach (var t in gameTiles)
                if (SceneObject.IsAlive(t)) t.Destroy();
        Bar?.SetActive(false);
        bar = new StackInBoard();
        histoire = new List<Record>();
        currentLevel = null;
        outsideLevel = null;
        gameTiles = null;
        AlreadyLost = false;
        AlreadyWon = false;
        AlreadyFirstMatch = false;
        coin = 0;
        star = 3;
        CurrentLevel = 1;
        playerTaps = 0;
    }

    public bool IsPlaying() => gameTiles is not null;

    public void RewindLost() => AlreadyLost = false;

    /// <summary>How many pictures a level of this number deals from: eight, and one more every 50 levels.</summary>
    public int SpriteIsUse(int levelID) => Math.Min(totalSprites, levelID / 50 + 8);

    public bool AlreadyFirstMatchDestroyed() => AlreadyFirstMatch;
}
