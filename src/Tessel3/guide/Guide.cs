using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The guide: leads a new player through the first level a line at a time, with a pointer on a free tile, and
/// gives a one-line tip the first time the tray holds five and where each tool first helps. It only watches the
/// board; it never taps, deals or draws a random number, so recordings play back alike with it. Each step is
/// shown once (see <see cref="GuideMemory"/>); the skip button ends them all.
/// </summary>
public sealed class Guide : Component
{
    private static readonly Dictionary<GuideStep, string> Keys = new()
    {
        [GuideStep.Tap] = "guide.tap",
        [GuideStep.Match] = "guide.match",
        [GuideStep.Lose] = "guide.lose",
        [GuideStep.TrayFive] = "guide.tray_five",
        [GuideStep.Undo] = "guide.undo",
        [GuideStep.Shuffle] = "guide.shuffle",
        [GuideStep.Hint] = "guide.hint",
    };

    private GuideOverlay _overlay = null!;
    private BoardManager? _board;
    private SceneObject[]? _level;
    private GuideStep? _step;
    private GuideView? _from;
    private double _since;
    private GuideView? _view;
    private List<SceneObject> _free = new();
    private (int, int, int, int, int, int, int) _read;
    private string? _seenText;
    private HashSet<GuideStep> _seen = new();
    // where the bubble stands: chosen when a step begins, the pointer moves on or the window changes, never in between
    private (GuideStep Step, SceneObject? Tile, int Screen)? _placedFor;
    private Vector2 _bubbleAt;
    // the last tile the pointer went to, so the keyboard's ring follows the pointer only when it moves on
    private SceneObject? _ledTo;
    // which free tiles of a view the pointer would hide another tile on, worked out once per view
    private GuideView? _hidingFor;
    private List<bool> _hiding = new();

    /// <summary>The step on screen now; null when the guide is hidden.</summary>
    public GuideStep? Showing => _overlay.Shown ? _step : null;

    /// <summary>The free tile the pointer is on; null when it points elsewhere or is hidden.</summary>
    public SceneObject? PointedTile { get; private set; }

    public static Guide Create(Engine engine)
    {
        var overlay = GuideOverlay.Build(engine);
        var guide = overlay.SceneObject.AddComponent<Guide>();
        guide._overlay = overlay;
        overlay.skip?.OnClick.AddListener(guide.Skip);
        return guide;
    }

    public static string KeyOf(GuideStep step) => Keys[step];

    /// <summary>Counts every step as seen and hides the guide.</summary>
    public void Skip()
    {
        Log.Info("guide skipped");
        GuideMemory.SkipAll(Engine);
        _step = null;
        Hide();
    }

    /// <summary>
    /// From the settings over the start screen: the guide is forgotten and the guided level opens, as the
    /// level grid opens a level.
    /// </summary>
    public static void Replay(Engine engine)
    {
        GuideMemory.Forget(engine);
        CanvasManager.ShowPanel(UConst.SettingPanel);
        CanvasManager.ShowPanel(UConst.StartPanel);
        var board = BoardManager.instance;
        board.world = 1;
        board.level = GuideRules.GuidedLevel;
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Tessel3Util.GetRelativeLevel(1, GuideRules.GuidedLevel) });
    }

    protected override void LateUpdate()
    {
        _board = _board is { IsDestroyed: false } ? _board : Engine.FindObjectOfType<BoardManager>();
        var board = _board;
        if (board is null || !board.IsPlaying())
        {
            _level = null;
            Hide();
            return;
        }
        if (!ReferenceEquals(board.gameTiles, _level))
        {
            _level = board.gameTiles;
            _step = null;
            _view = null;
            _placedFor = null;
            _ledTo = null;
        }
        if (board.AlreadyWon || board.AlreadyLost)
        {
            // a level played to its end has taught its step
            if (_step is { } shown) GuideMemory.MarkSeen(Engine, shown);
            _step = null;
            Hide();
            return;
        }
        var seen = Seen();
        if (!PlayScreenOnTop() || (_step is null && seen.Count == Keys.Count))
        {
            Hide();
            return;
        }

        var view = Read(board);
        if (_step is { } step && GuideRules.Done(step, _from!, view, Time.UnscaledTime - _since))
        {
            GuideMemory.MarkSeen(Engine, step);
            _step = null;
        }
        if (_step is null && GuideRules.Wanted(view, seen.Contains) is { } next)
        {
            _step = next;
            _from = view;
            _since = Time.UnscaledTime;
            // a tip is shown once, however its level ends
            if (GuideRules.IsTip(next)) GuideMemory.MarkSeen(Engine, next);
            Log.Info("guide: " + next);
        }
        if (_step is not { } now)
        {
            Hide();
            return;
        }
        Show(board, now, view);
    }

    private void Show(BoardManager board, GuideStep step, GuideView view)
    {
        var tool = ToolOf(step);
        PointedTile = null;
        Vector2? tip = null;
        if (tool is not null) tip = TopOf(tool);
        else if (GuideRules.PickTile(view.Free, view.Tray, HidesATile(view)) is >= 0 and var i && i < _free.Count)
        {
            PointedTile = _free[i];
            tip = TopOf(_free[i]);
            // "or press Enter" takes the tile the guide points at, not the one nearest the last tap
            if (!ReferenceEquals(PointedTile, _ledTo)) board.GetComponent<BoardFocus>()?.FocusOn(PointedTile);
            _ledTo = PointedTile;
        }
        if (_placedFor != (step, PointedTile, Engine.Screen.Version))
        {
            _placedFor = (step, PointedTile, Engine.Screen.Version);
            _bubbleAt = BubbleAt(board, tip);
        }
        _overlay.Show(KeyOf(GuideRules.LineOf(step, view)), _bubbleAt);
        _overlay.PointAt(tip);
        // a toast answers what the player just did: the bubble under it would leave both unreadable
        if (_overlay.UnderToasts(_bubbleAt)) _overlay.HideBubble();
    }

    private void Hide()
    {
        PointedTile = null;
        _overlay.Hide();
    }

    // asked every frame: read again only when the stored text changed
    private HashSet<GuideStep> Seen()
    {
        var text = Engine.Prefs.GetString(GuideMemory.PrefKey);
        if (text != _seenText) (_seen, _seenText) = (GuideMemory.SeenSteps(Engine), text);
        return _seen;
    }

    private static bool PlayScreenOnTop() =>
        CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) is PlayPanel && !CanvasManager.IsPopupShown();

    private static Button? ToolOf(GuideStep step)
    {
        if (CanvasManager.IsSpecificPanelShown(UConst.GamePlayPanel) is not PlayPanel play) return null;
        return step switch
        {
            GuideStep.Undo => play._Undo,
            GuideStep.Shuffle => play._Refresh,
            GuideStep.Hint => play._Hint,
            _ => null,
        };
    }

    // ---- what the guide sees ----------------------------------------------------------------

    /// <summary>
    /// The level as plain numbers, read again when a tap, a triple, an undo or a tool changed it: nothing else
    /// makes a tile free or changes a picture.
    /// </summary>
    private GuideView Read(BoardManager board)
    {
        var player = GamePlayerData.I;
        var read = (board.playerTaps, board.bar.chosenTile.Count, board.count, board.histoire.Count,
            player.GetUndo(), player.GetShuffle(), player.GetHint());
        if (_view is not null && read == _read) return _view;
        _read = read;
        var pictures = board.characters;
        int Picture(SceneObject t) => pictures.IndexOf(StackInBoard.PictureOf(t));
        _free = board.GetComponent<BoardFocus>()?.FreeTiles() ?? new List<SceneObject>();
        var onBoard = new List<int>();
        foreach (var t in board.gameTiles ?? Array.Empty<SceneObject>())
            if (SceneObject.IsAlive(t) && t.GetComponent<TileInGame>() is { selected: false }) onBoard.Add(Picture(t));
        _view = new GuideView
        {
            Level = board.CurrentLevel,
            Taps = board.playerTaps,
            Removed = (board.gameTiles?.Length ?? 0) - board.count,
            Tray = board.bar.chosenTile.Select(Picture).ToList(),
            Free = _free.Select(Picture).ToList(),
            Board = onBoard,
            Undos = player.GetUndo(),
            Shuffles = player.GetShuffle(),
            Hints = player.GetHint(),
            CanUndo = board.histoire.Count > 0,
        };
        return _view;
    }

    // ---- where things are on the guide's canvas -------------------------------------------------

    /// <summary>For each free tile of the view: the pointer on it would lie over another tile of the board.</summary>
    private Func<int, bool> HidesATile(GuideView view)
    {
        if (!ReferenceEquals(_hidingFor, view))
        {
            _hidingFor = view;
            var others = LiveBoardTiles().Select(t => (Tile: t, Box: CanvasBox(t.GetComponent<SpriteRenderer>()!.Bounds))).ToList();
            _hiding = _free.Select(tile => TopOf(tile) is { } tip && GuideOverlay.ArrowBox(tip) is var arrow
                && others.Any(o => !ReferenceEquals(o.Tile, tile) && arrow.Overlaps(o.Box))).ToList();
        }
        var hiding = _hiding;
        return i => i < hiding.Count && hiding[i];
    }

    private IEnumerable<SceneObject> LiveBoardTiles()
    {
        foreach (var t in _board?.gameTiles ?? Array.Empty<SceneObject>())
            if (SceneObject.IsAlive(t) && t.GetComponent<TileInGame>() is { selected: false } && t.GetComponent<SpriteRenderer>() is not null)
                yield return t;
    }

    /// <summary>A world box in the guide canvas's units.</summary>
    private Aabb CanvasBox(Aabb world)
    {
        if (Camera.Main is not { } camera) return world;
        var a = _overlay.ToCanvas(camera.WorldToScreen(new Vector3(world.MinX, world.MinY, 0), Engine.Screen));
        var b = _overlay.ToCanvas(camera.WorldToScreen(new Vector3(world.MaxX, world.MaxY, 0), Engine.Screen));
        return new Aabb(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    private Vector2? TopOf(SceneObject tile)
    {
        if (!SceneObject.IsAlive(tile) || tile.GetComponent<SpriteRenderer>() is not { } r || Camera.Main is not { } camera) return null;
        var b = r.Bounds;
        // the tip rests a little inside the tile's upper edge
        var top = new Vector3((b.MinX + b.MaxX) / 2f, b.MaxY - (b.MaxY - b.MinY) * 0.15f, 0f);
        return _overlay.ToCanvas(camera.WorldToScreen(top, Engine.Screen));
    }

    private Vector2? TopOf(Button button)
    {
        if (button.Transform.Rect is not { } rect || button.SceneObject.GetComponentInParent<Canvas>() is not { } canvas) return null;
        var r = rect.WorldRect;
        // well inside the round button, so the arrow hides little of the tray above it
        return _overlay.ToCanvas(canvas.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2f, r.MaxY - (r.MaxY - r.MinY) * 0.35f)));
    }

    /// <summary>
    /// Where the bubble's middle goes: where it hides least of the tiles and nothing of what the pointer shows.
    /// </summary>
    private Vector2 BubbleAt(BoardManager board, Vector2? tip)
    {
        var size = _overlay.Size;
        if (Camera.Main is null || board.Bar?.GetComponent<SpriteRenderer>() is not { } tray) return size / 2f;
        float trayTop = CanvasBox(tray.Bounds).MaxY;
        float barBottom = CanvasManager.IsSpecificPanelShown(UConst.GamePlayPanel)?.SceneObject.Find("TopBar")?.Transform.Rect is { } bar
            && bar.SceneObject.GetComponentInParent<Canvas>() is { } canvas
            ? _overlay.ToCanvas(canvas.CanvasToScreen(new Vector2(0, bar.WorldRect.MinY))).Y
            : size.Y;
        var tiles = LiveBoardTiles().Select(t => CanvasBox(t.GetComponent<SpriteRenderer>()!.Bounds)).ToList();
        var avoid = new List<Aabb>();
        if (PointedTile?.GetComponent<SpriteRenderer>() is { } pointed) avoid.Add(CanvasBox(pointed.Bounds));
        if (tip is { } at) avoid.Add(GuideOverlay.ArrowBox(at));
        return GuideOverlay.BestCentre(tiles, avoid, trayTop, barBottom, size.X);
    }
}
