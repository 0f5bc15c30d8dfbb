using System.Collections;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// One tile of a level. Works out from its overlaps whether it is covered, joins the tray when tapped, and follows
/// the channel's orders: move to a slot, wither, fly home on undo, take part in the shuffle and the hint.
/// </summary>
public class TileInGame : Component
{
    public const string MovingTag = "Moving";
    public static readonly Color CoveredTint = new(0.5f, 0.5f, 0.5f, 1f);

    public int layer;
    public float originX;
    public float originY;
    public int collisionCount;
    public bool selected;
    public bool isMoving;
    public Routine? mover;
    public bool undoMoving;
    public Vector3 cache;
    /// <summary>How far the last throw-out moved the tile; the board's shuffle draws the tile leaving along it.</summary>
    public Vector3 thrownBy;
    public bool doneMoving;

    private SpriteRenderer _renderer = null!;
    private TriggerBox? _box;

    // made once, so subscribing does not allocate; the channel tells pairs apart by target and method
    private Func<SceneObject, int, int> _onSelectedTileMove = null!;
    private Func<SceneObject, int> _onMatchDestroy = null!;
    private Func<SceneObject, int, int> _onRearrange = null!;
    private Func<Record, int> _onUndo = null!;
    private Func<int, int, int> _onRefresh = null!;
    private Func<int, int, int> _onBackFromRefresh = null!;
    private Func<SceneObject, int> _onHint = null!;

    public SpriteRenderer Renderer => _renderer;

    protected override void Wake()
    {
        _renderer = GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        _box = GetComponent<TriggerBox>();
        _onSelectedTileMove = UponOtherTileSelected;
        _onMatchDestroy = UponMatchDestruction;
        _onRearrange = UponMatchRearrange;
        _onUndo = UponUndoReset;
        _onRefresh = UponRefresh;
        _onBackFromRefresh = UponBackFromRefresh;
        _onHint = UponHint;

        AddBoardSubscriptions();
        var p = Transform.Position;
        originX = p.X;
        originY = p.Y;
    }

    protected override void Start() => layer = _renderer.SortingOrder;

    protected override void OnPointerPress() => TapByPlayer();

    protected override void OnDestroy()
    {
        if (selected) RemoveTraySubscriptions();
        else RemoveBoardSubscriptions();
    }

    // ---- subscriptions ----------------------------------------------------------------

    private void AddBoardSubscriptions()
    {
        var ch = GameEventSystem.current;
        ch.onRefresh.Add(_onRefresh);
        ch.onBackFromRefresh.Add(_onBackFromRefresh);
        ch.onHint.Add(_onHint);
    }

    private void RemoveBoardSubscriptions()
    {
        var ch = GameEventSystem.current;
        ch.onRefresh.Remove(_onRefresh);
        ch.onBackFromRefresh.Remove(_onBackFromRefresh);
        ch.onHint.Remove(_onHint);
    }

    private void AddTraySubscriptions()
    {
        var ch = GameEventSystem.current;
        ch.onSelectedTileMove.Add(_onSelectedTileMove);
        ch.onMatch_Destroy.Add(_onMatchDestroy);
        ch.onDestroy_RearrangeBar.Add(_onRearrange);
        ch.onUndo.Add(_onUndo);
    }

    private void RemoveTraySubscriptions()
    {
        var ch = GameEventSystem.current;
        ch.onSelectedTileMove.Remove(_onSelectedTileMove);
        ch.onMatch_Destroy.Remove(_onMatchDestroy);
        ch.onDestroy_RearrangeBar.Remove(_onRearrange);
        ch.onUndo.Remove(_onUndo);
    }

    // ---- the tap ----------------------------------------------------------------------

    public void PlayerClick()
    {
        // Covered tiles never get here (layer 2); the tray counts tiles still in flight.
        if (selected || isMoving) return;
        if (BoardManager.instance.CheckIfFull())
        {
            BoardManager.instance.FlashTray();
            return;
        }
        SoundManager.Instance.PlayAudio(UConst.Audio_Tap, false, 1f);
        selected = true;
        AddTraySubscriptions();
        RemoveBoardSubscriptions();
        // a board move that ended earlier (the shuffle's return) left it set
        doneMoving = false;
        StartRoutine(MoveToBar());
    }

    /// <summary>
    /// A tap of the player's own, by the pointer or the keyboard; it counts towards the level's taps, which the
    /// hint's do not. True when the tile left for the tray.
    /// </summary>
    public bool TapByPlayer()
    {
        if (selected) return false;
        PlayerClick();
        if (!selected) return false;
        BoardManager.instance.playerTaps++;
        return true;
    }

    public IEnumerator MoveToBar()
    {
        BoardManager.instance.bar.StackUp(SceneObject, originX, originY);
        yield return Wait.Until(() => doneMoving);
        doneMoving = false;
        var board = BoardManager.instance;
        // The match check runs first, so a seventh tile that completes a triple is not a loss.
        board.bar.CheckForMatch();
        board.CheckIfLost();
    }

    // ---- covering ---------------------------------------------------------------------

    protected override void OnTriggerBegin(TriggerBox other)
    {
        if (IsCoveredBy(other)) collisionCount++;
        if (collisionCount >= 1) ShowCovered();
    }

    protected override void OnTriggerEnd(TriggerBox other)
    {
        if (IsCoveredBy(other)) collisionCount--;
        if (collisionCount == 0) ShowUncovered();
    }

    private bool IsCoveredBy(TriggerBox other)
    {
        var theirs = other.SceneObject.GetComponent<SpriteRenderer>();
        return theirs is not null && _renderer.SortingOrder < theirs.SortingOrder;
    }

    private void ShowCovered()
    {
        _renderer.Color = CoveredTint;
        SceneObject.Layer = 2;
    }

    private void ShowUncovered()
    {
        _renderer.Color = Color.White;
        SceneObject.Layer = 0;
    }

    // ---- tray orders ------------------------------------------------------------------

    private int UponOtherTileSelected(SceneObject id, int pivot)
    {
        MoveToSlot(id, pivot);
        return 0;
    }

    private int UponMatchRearrange(SceneObject identity, int pos)
    {
        MoveToSlot(identity, pos);
        return 0;
    }

    // A tile already at its slot is sent there again and runs a full move.
    private void MoveToSlot(SceneObject who, int slot)
    {
        if (who != SceneObject || !selected) return;
        if (isMoving)
        {
            StopRoutine(mover);
            isMoving = false;
        }
        var board = BoardManager.instance;
        mover = StartRoutine(MoveToRoutine(Transform, new Vector3(board.xBar + slot, board.yBar, 0), board.speed, board.trayTileScale));
        _renderer.SortingOrder = board.bar_layer + slot;
    }

    private int UponMatchDestruction(SceneObject identity)
    {
        if (identity != SceneObject || !selected) return 0;
        BoardManager.instance.OnTileDestroy();
        StartRoutine(WitherAway(BoardManager.instance.destruction_speed));
        return 0;
    }

    private int UponUndoReset(Record r)
    {
        if (!selected || r.tile != SceneObject) return 0;
        if (isMoving)
        {
            StopRoutine(mover);
            isMoving = false;
        }
        // keeps its tray sorting order during the flight, so it passes above the board
        mover = StartRoutine(MoveToRoutine(Transform, new Vector3(r.prevX, r.prevY, 0), BoardManager.instance.speed, 1f));
        selected = false;
        doneMoving = false;
        RemoveTraySubscriptions();
        AddBoardSubscriptions();
        undoMoving = true;
        return 0;
    }

    // ---- board orders -----------------------------------------------------------------

    private bool InLayer(int baseOrder)
    {
        int d = _renderer.SortingOrder;
        return d >= baseOrder && d <= baseOrder + 99;
    }

    private int UponRefresh(int baseOrder, int direction)
    {
        if (selected || isMoving || !InLayer(baseOrder)) return 0;
        var p = Transform.Position;
        cache = p;
        // with reduced motion the layers stay in place: the board appears, and a shuffle changes the pictures where they lie
        float thrown = Motion.Reduced(Engine) ? 0f : 15f;
        Transform.Position = direction switch
        {
            0 => p with { X = p.X - thrown },
            1 => p with { Y = p.Y + thrown },
            2 => p with { X = p.X + thrown },
            _ => p,
        };
        thrownBy = Transform.Position - p;
        return 0;
    }

    private int UponBackFromRefresh(int baseOrder, int direction)
    {
        if (selected || isMoving || !InLayer(baseOrder)) return 0;
        mover = StartRoutine(MoveToRoutine(Transform, cache, 0.3f));
        return 0;
    }

    private int UponHint(SceneObject obj)
    {
        if (obj == SceneObject) PlayerClick();
        return 0;
    }

    // ---- refused taps -----------------------------------------------------------------

    public bool nudging;

    /// <summary>A covered tile that is tapped wobbles a moment: it is there, but cannot be taken yet.</summary>
    public void Nudge()
    {
        if (selected || isMoving || nudging) return;
        StartRoutine(NudgeSteps(Motion.Seconds(Engine, 0.3f)));
    }

    // a turn, not a move: the trigger box (axis-aligned) and so the covering stay as they are
    private IEnumerator NudgeSteps(float dur)
    {
        nudging = true;
        float t = 0f;
        while (t < dur)
        {
            t += Time.DeltaTime;
            float k = Math.Clamp(t / dur, 0f, 1f);
            Transform.LocalRotation = 10f * MathF.Sin(k * MathF.PI * 4f) * (1f - k);
            yield return null;
        }
        Transform.LocalRotation = 0f;
        nudging = false;
    }

    // ---- routines ---------------------------------------------------------------------

    /// <param name="scale">the size to arrive at (the tray draws its tiles smaller); unchanged when null</param>
    public IEnumerator MoveToRoutine(Transform targ, Vector3 pos, float dur, float? scale = null)
    {
        isMoving = true;
        if (_box is not null) _box.Enabled = false;
        SceneObject.Tag = MovingTag;
        float t = 0f;
        var start = targ.Position;
        var v = pos - start;
        float s0 = targ.LocalScale.X, s1 = scale ?? s0;
        while (t < dur)
        {
            t += Time.DeltaTime;
            // not clamped: the last animated frame may lie just beyond the target
            targ.Position = start + v * t / dur;
            float s = s0 + (s1 - s0) * Math.Clamp(t / dur, 0f, 1f);
            if (s0 != s1) targ.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        targ.Position = pos;
        if (s0 != s1) targ.LocalScale = new Vector3(s1, s1, 1f);
        isMoving = false;
        if (_box is not null) _box.Enabled = true;
        SceneObject.Tag = SceneObject.DefaultTag;
        doneMoving = true;
        if (undoMoving)
        {
            _renderer.SortingOrder = layer;
            undoMoving = false;
        }
    }

    public IEnumerator WitherAway(float dur)
    {
        _ = dur; // the wither always lasts the board's destruction_speed
        yield return StartRoutine(Wither(BoardManager.instance.destruction_speed));
        SceneObject.Destroy();
    }

    /// <summary>
    /// Shrinks by t²/dur more every frame, so the step count depends on the frame rate. The steps are those of a
    /// tile of size 1, applied in proportion to the size it withers from (the tray draws its tiles smaller).
    /// </summary>
    public IEnumerator Wither(float dur)
    {
        SoundManager.Instance.PlayAudio(UConst.Audio_Match, false, 1f);
        float t = 0f, size = Transform.LocalScale.X, k = 1f;
        while (t < dur && k >= 0f)
        {
            t += Time.DeltaTime;
            k -= t * t / dur;
            Transform.LocalScale = new Vector3(size * k, size * k, Transform.LocalScale.Z);
            yield return null;
        }
    }
}
