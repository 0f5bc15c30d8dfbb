using System.Runtime.InteropServices;

namespace Tessel3;

/// <summary>
/// What a player can see of a board: every free tile's picture, and a covered tile's picture only when a quarter
/// of its face or more shows past the board tiles drawn over it. A tile lying exactly under another shows nothing
/// and is left out altogether, so nothing of it (not even that it is there) reaches a player model until a tile
/// above it goes.
/// </summary>
public static class PlayerSight
{
    /// <summary>The share of a face that must show for its picture to be made out.</summary>
    public const float ReadableShare = 0.25f;

    /// <param name="pictures">each tile's picture</param>
    /// <param name="onBoard">whether each tile still lies on the board</param>
    /// <param name="tray">the pictures in the tray, left to right</param>
    public static PlayerView See(PlayerBoard board, ReadOnlySpan<int> pictures, ReadOnlySpan<bool> onBoard, IReadOnlyList<int> tray, int pictureCount)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(tray);
        return See(new SightCache(board), board, pictures, onBoard, tray.ToArray(), pictureCount);
    }

    public static PlayerView See(PlayerGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return See(new SightCache(game.Board), game);
    }

    /// <summary>The view of a game, with what the last look at it kept; it holds until the next look.</summary>
    internal static PlayerView See(SightCache cache, PlayerGame game)
    {
        var tray = new int[game.Tray.Count];
        for (int k = 0; k < tray.Length; k++) tray[k] = game.PictureOf(game.Tray[k]);
        return See(cache, game.Board, game.PictureArray, game.OnBoardArray, tray, game.Pictures);
    }

    private static PlayerView See(SightCache cache, PlayerBoard board, ReadOnlySpan<int> pictures, ReadOnlySpan<bool> onBoard, int[] tray, int pictureCount)
    {
        int n = board.Count;
        if (pictures.Length != n || onBoard.Length != n) throw new ArgumentException("one picture and one board flag per tile");
        var share = cache.For(onBoard);
        var seen = cache.Seen;
        seen.Clear();
        var blockers = cache.Blockers;
        for (int i = 0; i < n; i++)
        {
            if (!onBoard[i] || (share[i] <= 0f)) continue;
            blockers.Clear();
            bool free = true;
            foreach (int j in board.BlockedBy[i])
            {
                if (!onBoard[j]) continue;
                free = false;
                if (share[j] > 0f) blockers.Add(j);
            }
            int picture = free || share[i] >= ReadableShare ? pictures[i] : -1;
            seen.Add(new SeenTile(i, board.X(i), board.Y(i), free, free ? 1f : share[i], picture, cache.Above(i, CollectionsMarshal.AsSpan(blockers))));
        }
        return new PlayerView(seen, tray, pictureCount);
    }

    /// <summary>
    /// How much of a one-unit face centred at (x, y) shows past the faces centred at <paramref name="above"/>:
    /// 1 minus the area of their union inside it.
    /// </summary>
    public static float VisibleShare(float x, float y, ReadOnlySpan<(float X, float Y)> above)
    {
        if (above.IsEmpty) return 1f;
        // the covering faces clipped to this one, in its own frame 0..1
        Span<float> x0 = stackalloc float[above.Length], x1 = stackalloc float[above.Length];
        Span<float> y0 = stackalloc float[above.Length], y1 = stackalloc float[above.Length];
        Span<float> xs = stackalloc float[2 * above.Length + 2], ys = stackalloc float[2 * above.Length + 2];
        int m = 0, nx = 0, ny = 0;
        xs[nx++] = 0f; xs[nx++] = 1f; ys[ny++] = 0f; ys[ny++] = 1f;
        foreach (var (ax, ay) in above)
        {
            float dx = ax - x, dy = ay - y;
            if (CoversWhole(dx, dy)) return 0f;
            float a = Math.Max(0f, dx), b = Math.Min(1f, 1f + dx), c = Math.Max(0f, dy), d = Math.Min(1f, 1f + dy);
            if (b - a <= Edge || d - c <= Edge) continue;
            x0[m] = a; x1[m] = b; y0[m] = c; y1[m] = d; m++;
            nx = AddEdge(xs, nx, a); nx = AddEdge(xs, nx, b);
            ny = AddEdge(ys, ny, c); ny = AddEdge(ys, ny, d);
        }
        xs[..nx].Sort();
        ys[..ny].Sort();
        float covered = 0f;
        for (int u = 0; u + 1 < nx; u++)
            for (int v = 0; v + 1 < ny; v++)
            {
                float cx = (xs[u] + xs[u + 1]) * 0.5f, cy = (ys[v] + ys[v + 1]) * 0.5f;
                for (int k = 0; k < m; k++)
                    if (cx > x0[k] && cx < x1[k] && cy > y0[k] && cy < y1[k])
                    {
                        covered += (xs[u + 1] - xs[u]) * (ys[v + 1] - ys[v]);
                        break;
                    }
            }
        return Math.Clamp(1f - covered, 0f, 1f);
    }

    /// <summary>Whether a face placed (dx, dy) from another covers all of that other.</summary>
    internal static bool CoversWhole(float dx, float dy) =>
        Math.Max(0f, dx) <= Edge && Math.Min(1f, 1f + dx) >= 1f - Edge && Math.Max(0f, dy) <= Edge && Math.Min(1f, 1f + dy) >= 1f - Edge;

    // edges closer than this are one edge: places on the board carry single-precision error
    private const float Edge = 1e-4f;

    private static int AddEdge(Span<float> edges, int count, float e)
    {
        for (int i = 0; i < count; i++) if (MathF.Abs(edges[i] - e) <= Edge) return count;
        edges[count] = e;
        return count + 1;
    }
}
