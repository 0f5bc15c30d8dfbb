using System.Globalization;
using System.Text;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Between the editor's level and the game's level text. The text is written as the generator writes the
/// committed levels: no white space, the layers in their deal order, each layer's sorting orders in a band of
/// 100 of its own. The level offset carries the level number as its fourth number, which the game's parse ignores.
/// </summary>
public static class EditorLevelText
{
    public static string ToText(EditorLevel level)
    {
        var bands = level.Layers.Where(l => l.Tiles.Count > 0).ToList();
        var sb = new StringBuilder();
        sb.Append("{\"p\":[0,0,0,").Append(Num(level.Number)).Append("],\"l\":[");
        bool first = true;
        foreach (var layer in level.InDealOrder().Where(l => l.Tiles.Count > 0))
        {
            if (!first) sb.Append(',');
            first = false;
            // the band follows the drawing order: the lowest layer draws at 0..99, the next at 100..199
            sb.Append("{\"p\":[").Append(Num(layer.Offset.X * GridPoint.TextUnits)).Append(',').Append(Num(layer.Offset.Y * GridPoint.TextUnits))
              .Append(',').Append(Num(-100 * bands.IndexOf(layer))).Append("],\"t\":[");
            for (int k = 0; k < layer.Tiles.Count; k++)
            {
                var t = layer.Tiles[k];
                if (k > 0) sb.Append(',');
                sb.Append('[').Append(Num(t.X * GridPoint.TextUnits)).Append(',').Append(Num(t.Y * GridPoint.TextUnits)).Append(",0]");
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// The editor's level of a text the game can play: layers bottom first by their sorting-order bands, every tile
    /// on the nearest grid place. Tiles a layer holds on one place stay there, stacked, as the board plays them.
    /// <paramref name="number"/> stands when the text carries no level number.
    /// </summary>
    public static EditorLevel FromText(string text, int number)
    {
        var data = JsonText.Deserialize<LevelData>(text);
        float lx = At(data.p, 0), ly = At(data.p, 1), lz = At(data.p, 2);
        var level = new EditorLevel { Number = NumberOf(data) ?? Math.Clamp(number, 1, EditorLevel.MaxNumber) };
        level.Layers.Clear();
        // the layer with the lowest base is drawn lowest; each keeps its turn in the deal
        var written = data.l.Select((l, i) => (Layer: l, Deal: i)).Where(p => p.Layer?.t is { Count: > 0 }).ToList();
        foreach (var (l, deal) in written.OrderBy(p => -lz - At(p.Layer.p, 2)))
        {
            float ox = lx + At(l.p, 0), oy = ly + At(l.p, 1);
            var layer = new EditorLayer { Offset = Snap(ox, oy), Deal = deal };
            foreach (var t in l.t) layer.Tiles.Add(Snap(ox + At(t, 0), oy + At(t, 1)) - layer.Offset);
            level.Layers.Add(layer);
        }
        if (level.Layers.Count == 0) level.Layers.Add(new EditorLayer());
        // a text written top down stays top down when layers are added to it
        level.Deal = level.Layers.Select(l => l.Deal).SequenceEqual(Enumerable.Range(0, level.Layers.Count).Reverse())
            ? DealOrder.TopDown : DealOrder.AsWritten;
        return level;
    }

    /// <summary>
    /// Null when the editor's level plays as the text does: the same tiles, in the same order of the deal, each
    /// drawn over the same tiles; else what differs, in words. The grid has half-tile places only, and each layer
    /// a band of its own, so a text from elsewhere may open changed.
    /// </summary>
    public static string? Difference(string text, EditorLevel level)
    {
        var file = LevelReader.Read(text, level.Number).Level?.tiles;
        var mine = LevelReader.Read(ToText(level), level.Number).Level?.tiles;
        if (file is null || mine is null) return null;
        if (file.Count != mine.Count)
            return GameText.Format("editor.diff.count", "the file plays {0} tiles, the editor {1}", file.Count, mine.Count);
        var places = mine.Select(t => (t.x, t.y)).ToList();
        int moved = 0;
        foreach (var t in file)
        {
            int i = places.IndexOf((t.x, t.y));
            if (i < 0) moved++;
            else places.RemoveAt(i);
        }
        if (moved > 0) return GameText.Format("editor.diff.moved", "{0} tiles moved onto the editor's half-tile places", moved);
        for (int i = 0; i < file.Count; i++)
            if (file[i].x != mine[i].x || file[i].y != mine[i].y)
                return GameText.Of("editor.diff.deal", "the tiles are dealt in another order");
        // the board truncates sorting orders; a tile covers those it overlaps with a lower one
        for (int i = 0; i < file.Count; i++)
            for (int j = i + 1; j < file.Count; j++)
                if (MathF.Abs(file[i].x - file[j].x) < Overlap && MathF.Abs(file[i].y - file[j].y) < Overlap
                    && Math.Sign((int)file[i].z - (int)file[j].z) != Math.Sign((int)mine[i].z - (int)mine[j].z))
                    return GameText.Of("editor.diff.cover", "some tiles lie over one another in another order");
        return null;
    }

    /// <summary>The level number a text carries as its level offset's fourth number, when that is a level number.</summary>
    public static int? NumberOf(LevelData data)
    {
        if (data.p is not { Count: > 3 }) return null;
        float n = data.p[3];
        return n >= 1 && n <= EditorLevel.MaxNumber && n == MathF.Floor(n) ? (int)n : null;
    }

    // two tiles a whole tile apart only touch; a little under it for the hundredths of a text
    private const float Overlap = 0.999f;

    private static GridPoint Snap(float textX, float textY) => GridPoint.Nearest(textX / 100f, textY / 100f);

    private static float At(List<float>? list, int i) => list is not null && i < list.Count ? list[i] : 0f;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
