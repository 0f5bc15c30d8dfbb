namespace Tessel3.Platform;

/// <summary>
/// Sort and sweep along x. The sort order is kept between calls, so a mostly static scene
/// costs an almost free insertion sort plus the sweep.
/// </summary>
public sealed class SortAndSweep
{
    private int[] _order = Array.Empty<int>();
    private int _count;

    /// <summary>Appends every overlapping pair (i &lt; j not guaranteed) of the boxes to <paramref name="pairs"/>.</summary>
    public void FindPairs(ReadOnlySpan<Aabb> boxes, List<(int A, int B)> pairs)
    {
        int n = boxes.Length;
        if (_order.Length < n) Array.Resize(ref _order, Math.Max(n, _order.Length * 2));
        if (_count != n)
        {
            var keys = new float[n];
            for (int i = 0; i < n; i++) { _order[i] = i; keys[i] = boxes[i].MinX; }
            Array.Sort(keys, _order, 0, n);
            _count = n;
        }
        // insertion sort by MinX: close to linear when little has moved since the last call
        for (int i = 1; i < n; i++)
        {
            int idx = _order[i];
            float key = boxes[idx].MinX;
            int j = i - 1;
            while (j >= 0 && boxes[_order[j]].MinX > key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = idx;
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref boxes[_order[i]];
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref boxes[_order[j]];
                if (b.MinX >= a.MaxX) break;
                if (a.Overlaps(b)) pairs.Add((_order[i], _order[j]));
            }
        }
    }

    /// <summary>Forgets the kept order (when the set of boxes changed).</summary>
    public void Reset() => _count = -1;

    /// <summary>The reference: every pair tested.</summary>
    public static void AllPairs(ReadOnlySpan<Aabb> boxes, List<(int A, int B)> pairs)
    {
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                if (boxes[i].Overlaps(boxes[j])) pairs.Add((i, j));
    }
}
