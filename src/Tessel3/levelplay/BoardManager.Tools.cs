using System.Collections;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>Level play's tools: undo, shuffle and hint.</summary>
public partial class BoardManager
{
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
    /// <summary>
    /// Whether a shuffle could change anything: it deals the pictures of the tiles at rest on the board among
    /// themselves, so with fewer than two different pictures there every tile keeps its own.
    /// </summary>
    public bool ShuffleCanChange()
    {
        if (gameTiles is null || currentLevel is null) return false;
        Sprite? first = null;
        foreach (var t in gameTiles)
        {
            if (!AtRestOnBoard(t)) continue;
            var picture = StackInBoard.PictureOf(t);
            if (first is null) first = picture;
            else if (!ReferenceEquals(first, picture)) return true;
        }
        return false;
    }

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
