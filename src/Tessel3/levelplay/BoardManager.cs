using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The controller of level play: lays out a level's tiles, holds the running level's state and the tray, and carries
/// match removal, win and loss, undo, shuffle and hint.
/// </summary>
public class BoardManager : Component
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
            currentLevel = Tessel3Util.GetGameLevelItem(Level);
        }
        catch (Exception ex)
        {
            // a damaged or missing text stops this level only; the start is abandoned with what was set so far
            Log.Error($"Level {Level} (\"{LevelManager.LevelPath(Level)}\") cannot be played: {Describe(ex)}");
            return;
        }
        GameEventSystem.current.SetTimeBar(300, 60, 150, 240);
        GameEventSystem.current.TimeControl(1);
        characters.Clear();
        int n = Math.Min(totalSprites, Level / 50 + 8);
        characters = all_characters.Take(n).ToList();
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

    private int SpriteIsUse(int levelID) => Math.Min(totalSprites, levelID / 50 + 8);

    public bool AlreadyFirstMatchDestroyed() => AlreadyFirstMatch;

    // ---- match removal, win and loss --------------------------------------------------

    public void Delete(LinkedList<SceneObject> chosenTile, List<SceneObject> NeedRemoving)
    {
        Log.Info("Delete");
        if (AlreadyFirstMatch) GameEventSystem.current.TimeControl(4);
        else
        {
            GameEventSystem.current.TimeControl(2);
            AlreadyFirstMatch = true;
        }
        _pendingRemovals.RemoveAll(r => r.IsDone);
        var step = StartRoutine(DeleteCallback(chosenTile, NeedRemoving));
        if (!step.IsDone) _pendingRemovals.Add(step);
    }

    private IEnumerator DeleteCallback(LinkedList<SceneObject> chosenTile, List<SceneObject> NeedRemoving)
    {
        Log.Info("DeleteCallback");
        for (int k = 0; k < 3; k++) GameEventSystem.current.Match_Destroy(NeedRemoving[k]);
        if (SceneObject.IsAlive(NeedRemoving[1]))
            MatchBurst.Spawn(Engine, NeedRemoving[1].Transform.Position, bar_layer + StackInBoard.Capacity + 10);
        yield return Wait.Seconds(destruction_speed);
        int pos = 0;
        foreach (var t in chosenTile.ToArray()) GameEventSystem.current.RearrangeBar(t, pos++);
        // A landing takes only the first triple from the left; when that one held a tile still in flight, the tile
        // withers before it lands and a triple behind it would wait for ever. A tile still coming in checks itself.
        if (!AnyFlyingIn(chosenTile)) bar.CheckForMatch();
        CheckIfWon();
    }

    private bool AnyFlyingIn(LinkedList<SceneObject> chosenTile)
    {
        foreach (var t in chosenTile)
            if (SceneObject.IsAlive(t) && t.Transform.Position.Y != yBar) return true;
        return false;
    }

    public void OnTileDestroy()
    {
        Log.Info("OnTileDestroy : " + count.ToString(CultureInfo.InvariantCulture));
        count--;
    }

    /// <summary>Runs only at the end of a removal step.</summary>
    public bool CheckIfWon()
    {
        Log.Info("CheckIfWon");
        if (AlreadyWon) return true;
        if (count != 0) return false;
        ReportEnd(won: true);
        CanvasManager.PushPanel(UConst.WinPanel, new object[] { CurrentLevel });
        AlreadyWon = true;
        GameEventSystem.current.TimeControl(1);
        Invoke(nameof(ShowInterAd), 0.5f);
        return true;
    }

    public bool CheckIfFull()
    {
        Log.Info("check if full");
        return bar.IsFull();
    }

    public bool CheckIfLost()
    {
        Log.Info("CheckIfLost  ");
        if (AlreadyLost) return true;
        if (bar.IsFull()) StartRoutine(AlreadyLostE());
        return bar.IsFull();
    }

    private IEnumerator AlreadyLostE()
    {
        AlreadyLost = true;
        ReportEnd(won: false);
        GameEventSystem.current.TimeControl(1);
        CanvasManager.PushPanel(UConst.EmptyPanel, null);
        float t = 0f, start = 1f, v = 0.5f;
        do
        {
            t += Time.DeltaTime;
            float c = start + t * v * -2f;
            bar.Darken(c, c, c);
            yield return null;
        } while (t < 0.5f);
        bar.Darken(v, v, v);
        CanvasManager.ShowPanel(UConst.EmptyPanel);
        CanvasManager.PushPanel(UConst.LosePanel, new object[] { CurrentLevel });
        Invoke(nameof(ShowInterAd), 0.5f);
    }

    /// <summary>An interstitial at the first level end of a run and at every second one after it.</summary>
    private void ShowInterAd()
    {
        if (adCount <= 0)
        {
            SDKManager.Instance.ShowInterAd();
            adCount = 1;
        }
        else adCount--;
    }

    // ---- undo -------------------------------------------------------------------------

    public void AddToRecord(SceneObject Tile, float x, float y) => histoire.Add(new Record(x, y, Tile));

    /// <summary>The third arrival of a picture drops all three records: that triple is about to be matched.</summary>
    public void RecordClearMatch(SceneObject Tile)
    {
        var picture = StackInBoard.PictureOf(Tile);
        var same = new List<Record>(3);
        foreach (var r in histoire)
            if (SceneObject.IsAlive(r.tile) && StackInBoard.PictureOf(r.tile) == picture) same.Add(r);
        if (same.Count != 3) return;
        foreach (var r in same) histoire.Remove(r);
    }

    public bool UndoRecord()
    {
        if (histoire.Count == 0) return false;
        var r = histoire[^1];
        histoire.RemoveAt(histoire.Count - 1);
        bar.UponUndo(r.tile);
        GameEventSystem.current.Undo(r);
        return true;
    }

    // ---- shuffle ----------------------------------------------------------------------

    /// <summary>Deals the pictures of the tiles at rest on the board anew, keeping each picture's count.</summary>
    public void Refresh()
    {
        if (gameTiles is null || currentLevel is null) return;
        var counts = new int[characters.Count];
        foreach (var t in gameTiles)
            if (AtRestOnBoard(t)) counts[characters.IndexOf(StackInBoard.PictureOf(t))]++;
        foreach (var t in gameTiles)
        {
            if (!AtRestOnBoard(t)) continue;
            int index = Engine.Random.Next(characters.Count);
            while (counts[index] == 0) index = Engine.Random.Next(characters.Count);
            counts[index]--;
            t.GetComponent<SpriteRenderer>()!.Sprite = characters[index];
        }
        // only this shuffle's throws are drawn leaving
        foreach (var t in gameTiles)
            if (SceneObject.IsAlive(t) && t.GetComponent<TileInGame>() is { } tile) tile.thrownBy = Vector3.Zero;
        RefreshAnimation();
        _leaveStart = Engine.Time.Time;
    }

    /// <summary>How far the shuffled layers are seen sliding out before each flies back.</summary>
    public const float ShuffleSpread = 3.5f;
    public const float ShuffleSpreadSeconds = 0.15f;
    // scaled time of the running shuffle's throw-out; below 0 when none is being drawn
    private double _leaveStart = -1;

    protected override void LateUpdate()
    {
        if (_leaveStart >= 0) DrawLeaving((float)(Engine.Time.Time - _leaveStart));
    }

    /// <summary>
    /// A shuffle throws its layers 15 units out at once, which would leave the board empty until the first layer
    /// is back in view. Instead each thrown tile is drawn sliding out to <see cref="ShuffleSpread"/> and waiting
    /// there until its own flight home passes that point; from then on it is drawn where it is. The tiles'
    /// places, flights and timings are untouched.
    /// </summary>
    private void DrawLeaving(float elapsed)
    {
        float x = Math.Min(1f, elapsed / ShuffleSpreadSeconds);
        float spread = ShuffleSpread * (1f - (1f - x) * (1f - x));
        bool trailing = false;
        foreach (var t in gameTiles ?? Array.Empty<SceneObject>())
        {
            if (!SceneObject.IsAlive(t) || t.GetComponent<TileInGame>() is not { } tile || tile.thrownBy == Vector3.Zero) continue;
            float reach = tile.thrownBy.Length();
            // 1 where the throw put the tile, 0 at home
            float along = Vector3.Dot(t.Transform.Position - tile.cache, tile.thrownBy) / (reach * reach);
            float lag = Math.Max(0f, along - spread / reach);
            tile.Renderer.DrawOffset = -tile.thrownBy * lag;
            trailing |= lag > 0;
        }
        if (!trailing && x >= 1f) _leaveStart = -1;
    }

    // tray tiles rest exactly at yBar, since every move ends on its exact target
    private bool AtRestOnBoard(SceneObject t) =>
        SceneObject.IsAlive(t) && t.Transform.Position.Y != yBar && t.Tag != TileInGame.MovingTag;

    private void RefreshAnimation()
    {
        Log.Info("RefreshAnimation");
        var layers = LayerBases();
        int direction = 0;
        foreach (var b in layers)
        {
            GameEventSystem.current.Refresh(b, direction);
            direction = direction + 1 == 3 ? 0 : direction + 1;
        }
        _pendingReturns.RemoveAll(r => r.IsDone);
        var back = StartRoutine(RefreshQueue(layers));
        if (!back.IsDone) _pendingReturns.Add(back);
    }

    /// <summary>Each layer's sorting-order base, in layer order.</summary>
    internal List<int> LayerBases()
    {
        var pos = currentLevel!.pos;
        var layers = new List<int>(pos.l.Count);
        foreach (var l in pos.l) layers.Add(Tessel3Util.GetBaseLayer((int)pos.p[2], (int)l.p[2]));
        return layers;
    }

    private static IEnumerator RefreshQueue(List<int> layers)
    {
        Log.Info("RefreshQueue");
        // the empty cover keeps taps and buttons away until every layer is back
        CanvasManager.PushPanel(UConst.EmptyPanel, null);
        int direction = 0;
        foreach (var b in layers)
        {
            GameEventSystem.current.BackFromRefresh(b, direction);
            direction = direction + 1 == 3 ? 0 : direction + 1;
            yield return Wait.Seconds(0.075f);
        }
        yield return Wait.Seconds(0.3f);
        CanvasManager.ShowPanel(UConst.EmptyPanel);
    }

    // ---- hint -------------------------------------------------------------------------

    /// <summary>
    /// Taps the board tiles that complete the first picture, in the level's picture order, that the board and the
    /// tray's room allow. A picture with a whole triple still withering or flying counts only its remainder.
    /// </summary>
    public void Hint()
    {
        Log.Info("Hint");
        if (gameTiles is null) return;
        var counts = new int[characters.Count];
        var boardTiles = new List<SceneObject>();
        foreach (var t in gameTiles)
        {
            if (!SceneObject.IsAlive(t)) continue;
            if (t.Transform.Position.Y == yBar || t.Tag == TileInGame.MovingTag)
            {
                int j = characters.IndexOf(StackInBoard.PictureOf(t));
                if (j >= 0) counts[j]++;
            }
            else boardTiles.Add(t);
        }
        int free = bar.Available();
        for (int i = 0; i < characters.Count; i++)
        {
            // a count of 3 or more holds a whole triple already on its way out; only the rest needs completing
            int have = counts[i] % 3;
            int need = 3 - have;
            if (need > free) continue;
            var collected = new List<SceneObject>();
            foreach (var t in boardTiles)
                if (StackInBoard.PictureOf(t) == characters[i]) collected.Add(t);
            if (collected.Count == 0 || collected.Count < need) continue;
            int counter = have - 3;
            foreach (var t in collected)
            {
                if (counter == 0) break;
                GameEventSystem.current.Hint(t);
                counter++;
            }
            return;
        }
    }

    /// <summary>No tile of a higher order lies within half a unit in x and y. Nothing calls it.</summary>
    internal bool CheckIfClickable(SceneObject t)
    {
        Log.Info("CheckIfClickable");
        if (gameTiles is null) return true;
        var p = t.Transform.Position;
        int order = t.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        foreach (var o in gameTiles)
        {
            if (!SceneObject.IsAlive(o)) continue;
            var q = o.Transform.Position;
            if (Math.Abs((double)q.X - p.X) <= 0.5 && Math.Abs((double)q.Y - p.Y) <= 0.5
                && (o.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) > order) return false;
        }
        return true;
    }
}
