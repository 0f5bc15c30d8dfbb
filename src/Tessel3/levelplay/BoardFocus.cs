using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The keyboard's place on the board. A tile is free when it is on the board (not in the tray) and no other
/// board tile of a higher sorting order overlaps its board place. The focus rests only on free tiles: when a
/// level opens on the first in reading order; when its tile leaves (tapped, hinted, covered again) on the
/// free tile nearest to where it was, which is usually the one the tap uncovered; after an undo on the tile
/// that comes back. A shuffle leaves it where it is.
/// </summary>
public sealed class BoardFocus : Component, IFocusField
{
    private BoardManager? _board;
    private SceneObject[]? _level;
    // the level's tile components, beside its tiles, so the checks of each frame look nothing up
    private TileInGame?[] _parts = Array.Empty<TileInGame?>();
    private SceneObject[]? _partsOf;
    private SceneObject? _tile;
    private SceneObject? _followed;
    private Vector2? _place;

    /// <summary>Counts the levels the focus has seen open; a new count means a new board.</summary>
    public int Levels { get; private set; }

    public static BoardFocus? Instance => Engine.Current?.FindObjectOfType<BoardFocus>();

    private BoardManager Board => _board ??= GetComponent<BoardManager>() ?? BoardManager.instance;

    /// <summary>The focused tile, always a free one; null when no level runs or no tile is free.</summary>
    public SceneObject? Current
    {
        get
        {
            Settle();
            return _tile;
        }
    }

    /// <summary>A level is under way and no tile is free: its last tiles are on their way to the tray.</summary>
    public bool Waiting => Board.IsPlaying() && !Board.AlreadyWon && !Board.AlreadyLost && Current is null;

    protected override void LateUpdate() => Settle();

    /// <summary>Free tiles in reading order: rows from the top, each from the left.</summary>
    public List<SceneObject> FreeTiles()
    {
        var tiles = Board.gameTiles;
        var free = new List<SceneObject>();
        if (tiles is null) return free;
        foreach (var t in tiles)
            if (IsFree(t)) free.Add(t);
        var order = FocusGeometry.ReadingOrder(free.Select(PlaceOf).ToList(), 1f);
        return order.Select(i => free[i]).ToList();
    }

    /// <summary>On the board and not overlapped by a board tile of a higher sorting order, judged at the board places.</summary>
    public bool IsFree(SceneObject? tile)
    {
        if (!SceneObject.IsAlive(tile) || tile!.GetComponent<TileInGame>() is not { selected: false } t) return false;
        var tiles = Board.gameTiles;
        if (tiles is null) return false;
        var parts = Parts(tiles);
        var box = LevelPlayTemplates.TileBoxSize;
        int order = BoardOrder(t);
        for (int i = 0; i < parts.Length; i++)
        {
            var other = parts[i];
            if (other is null || ReferenceEquals(other, t) || other.IsDestroyed || other.selected) continue;
            // interiors must meet: tiles that only touch do not cover, as with the trigger boxes
            if (BoardOrder(other) > order && MathF.Abs(other.originX - t.originX) < box.X && MathF.Abs(other.originY - t.originY) < box.Y)
                return false;
        }
        return true;
    }

    /// <summary>Moves to the nearest free tile in the direction; false (and no move) when there is none.</summary>
    public bool Move(FocusDirection direction)
    {
        var from = Current;
        if (from is null) return false;
        var others = FreeTiles().Where(t => !ReferenceEquals(t, from)).ToList();
        int i = FocusGeometry.Nearest(PlaceOf(from), others.Select(PlaceOf).ToList(), direction);
        if (i < 0) return false;
        FocusOn(others[i]);
        return true;
    }

    /// <summary>Puts the focus on a tile, when it is free.</summary>
    public bool FocusOn(SceneObject tile)
    {
        if (!IsFree(tile)) return false;
        _tile = tile;
        _place = PlaceOf(tile);
        return true;
    }

    /// <summary>
    /// Taps the focused tile as the player would: only when the pointer could take it too (at rest on its
    /// place, not covered by the engine's own reckoning either). True when it left for the tray.
    /// </summary>
    public bool Tap()
    {
        var tile = Current;
        if (tile?.GetComponent<TileInGame>() is not { isMoving: false } t || tile.Layer == 2) return false;
        // the shuffle moves tiles away before they fly back: only a tile at its place can be taken
        var p = tile.Transform.Position;
        if (p.X != t.originX || p.Y != t.originY) return false;
        bool taken = t.TapByPlayer();
        if (taken) Settle();
        return taken;
    }

    /// <summary>Keeps the focus on a free tile, choosing again when its tile left or the level changed.</summary>
    private void Settle()
    {
        var board = Board;
        var tiles = board.gameTiles;
        if (!board.IsPlaying() || tiles is null)
        {
            _tile = null;
            _level = null;
            _place = null;
            return;
        }
        if (!ReferenceEquals(tiles, _level))
        {
            // a new level: start again from the top
            _level = tiles;
            Levels++;
            _tile = null;
            _place = null;
            _followed = null;
        }
        FollowUndo(tiles);
        // the usual frame: the focused tile is still free, and nothing is made
        if (_tile is not null && IsFree(_tile)) return;
        ChooseNext();
    }

    /// <summary>The free tile nearest to where the focus was (the first in reading order at a level's start).</summary>
    private void ChooseNext()
    {
        var free = FreeTiles();
        if (free.Count == 0)
        {
            _tile = null;
            return;
        }
        var next = free[0];
        if (_place is { } at)
        {
            float best = float.MaxValue;
            foreach (var t in free)
            {
                float d = Vector2.DistanceSquared(PlaceOf(t), at);
                if (d < best) { best = d; next = t; }
            }
        }
        _tile = next;
        _place = PlaceOf(next);
    }

    /// <summary>The tile components of the level, looked up once per level.</summary>
    private TileInGame?[] Parts(SceneObject[] tiles)
    {
        if (_parts.Length != tiles.Length || !ReferenceEquals(tiles, _partsOf))
        {
            _parts = new TileInGame?[tiles.Length];
            for (int i = 0; i < tiles.Length; i++) _parts[i] = tiles[i]?.GetComponent<TileInGame>();
            _partsOf = tiles;
        }
        return _parts;
    }

    /// <summary>A tile flying home after an undo takes the focus, once, as it sets off.</summary>
    private void FollowUndo(SceneObject[] tiles)
    {
        if (_followed is not null && (!SceneObject.IsAlive(_followed) || _followed.GetComponent<TileInGame>() is not { undoMoving: true }))
            _followed = null;
        if (_followed is not null) return;
        var parts = Parts(tiles);
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not { IsDestroyed: false, undoMoving: true, selected: false } part) continue;
            var o = part.SceneObject;
            _followed = o;
            if (IsFree(o))
            {
                _tile = o;
                _place = PlaceOf(o);
            }
            return;
        }
    }

    /// <summary>The tile's place on the board, which neither flights nor the shuffle change.</summary>
    public static Vector2 PlaceOf(SceneObject tile)
    {
        var t = tile.GetComponent<TileInGame>()!;
        return new Vector2(t.originX, t.originY);
    }

    /// <summary>The board sorting order: a tile flying home keeps its tray order until it lands.</summary>
    private static int BoardOrder(TileInGame t) => t.undoMoving ? t.layer : t.Renderer.SortingOrder;
}
