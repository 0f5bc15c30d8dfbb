namespace Tessel3;

/// <summary>
/// A level being edited: its layers, bottom first, and the level number whose pictures it plays with. Every
/// edit keeps each layer's tiles apart and inside the board area (tiles a file stacked stay, one taken a click);
/// the editor's history holds copies.
/// </summary>
public sealed class EditorLevel
{
    public const int MaxLayers = 20;
    public const int MaxNumber = 999;

    public readonly List<EditorLayer> Layers = new() { new EditorLayer() };
    public int Number = 1;
    /// <summary>The order the layers are written, and so dealt, in: the first tiles dealt get the widest choice of pictures.</summary>
    public DealOrder Deal = DealOrder.TopDown;

    public int TileCount => Layers.Sum(l => l.Tiles.Count);

    public EditorLevel Clone()
    {
        var copy = new EditorLevel { Number = Number, Deal = Deal };
        copy.Layers.Clear();
        copy.Layers.AddRange(Layers.Select(l => l.Clone()));
        return copy;
    }

    // ---- tiles --------------------------------------------------------------------------

    /// <summary>From the keyboard: takes the layer's tile at the place away, else puts one there.</summary>
    public EditResult Toggle(int layer, GridPoint at, bool mirror)
    {
        var l = Layers[layer];
        if (l.IndexOf(at) >= 0) return Remove(l, at, mirror);
        if (!BoardArea.Contains(at)) return EditResult.Outside;
        if (l.Blocks(at)) return EditResult.Blocked;
        l.Tiles.Add(at - l.Offset);
        var m = at.Mirrored;
        if (mirror && m != at && BoardArea.Contains(m) && !l.Blocks(m)) l.Tiles.Add(m - l.Offset);
        return EditResult.Placed;
    }

    /// <summary>From the mouse: takes away the layer's tile under the world point, else puts one at the nearest place.</summary>
    public EditResult Tap(int layer, float worldX, float worldY, bool mirror)
    {
        var l = Layers[layer];
        int hit = l.TileAt(worldX, worldY);
        return hit >= 0 ? Remove(l, l.Tiles[hit] + l.Offset, mirror) : Toggle(layer, GridPoint.Nearest(worldX, worldY), mirror);
    }

    private static EditResult Remove(EditorLayer l, GridPoint at, bool mirror)
    {
        l.Tiles.Remove(at - l.Offset);
        if (mirror) l.Tiles.Remove(at.Mirrored - l.Offset);
        return EditResult.Removed;
    }

    // ---- layers -------------------------------------------------------------------------

    /// <summary>A new empty layer right above the given one; its index, or -1 when there are as many as allowed.</summary>
    public int AddLayer(int above)
    {
        if (Layers.Count >= MaxLayers) return -1;
        Layers.Insert(above + 1, new EditorLayer { Offset = Layers[above].Offset });
        return above + 1;
    }

    /// <summary>Takes the layer away (the last one left is emptied instead); the layer to edit next.</summary>
    public int RemoveLayer(int layer)
    {
        if (Layers.Count == 1)
        {
            Layers[0].Tiles.Clear();
            return 0;
        }
        Layers.RemoveAt(layer);
        return Math.Min(layer, Layers.Count - 1);
    }

    /// <summary>Moves the layer up (+1) or down (−1) in the drawing order; its new index.</summary>
    public int MoveLayer(int layer, int delta)
    {
        int to = Math.Clamp(layer + delta, 0, Layers.Count - 1);
        if (to == layer) return layer;
        (Layers[layer], Layers[to]) = (Layers[to], Layers[layer]);
        return to;
    }

    /// <summary>Moves the layer's offset, and its tiles with it, by half tiles; refused when a tile would leave the board.</summary>
    public EditResult ShiftLayer(int layer, GridPoint by)
    {
        var l = Layers[layer];
        if (l.Placed.Any(p => !BoardArea.Contains(p + by))) return EditResult.Outside;
        l.Offset += by;
        return EditResult.Changed;
    }

    /// <summary>The next deal order; the order of the text a level was read from only while it has one.</summary>
    public EditResult NextDeal()
    {
        bool written = Layers.Any(l => l.Deal != int.MaxValue);
        Deal = Deal switch
        {
            DealOrder.TopDown => DealOrder.BottomUp,
            DealOrder.BottomUp when written => DealOrder.AsWritten,
            _ => DealOrder.TopDown,
        };
        return EditResult.Changed;
    }

    /// <summary>The layers in the order the text lists them.</summary>
    public List<EditorLayer> InDealOrder()
    {
        var drawn = Layers.Select((l, i) => (Layer: l, Index: i));
        return (Deal switch
        {
            DealOrder.BottomUp => drawn.OrderBy(p => p.Index),
            DealOrder.AsWritten => drawn.OrderBy(p => p.Layer.Deal).ThenByDescending(p => p.Index),
            _ => drawn.OrderByDescending(p => p.Index),
        }).Select(p => p.Layer).ToList();
    }

    public EditResult SetNumber(int number)
    {
        number = Math.Clamp(number, 1, MaxNumber);
        if (number == Number) return EditResult.Unchanged;
        Number = number;
        return EditResult.Changed;
    }
}
