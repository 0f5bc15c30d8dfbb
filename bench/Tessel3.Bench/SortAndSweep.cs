using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>
/// Sort and sweep along the axis on which the boxes spread most: the rival the trigger world's grid is measured against. The sort order is kept between calls, so a
/// mostly static scene costs an almost free insertion sort plus the sweep over contiguous copies.
/// </summary>
public sealed class SortAndSweep
{
    private int[] _order = Array.Empty<int>();
    private float[] _min = Array.Empty<float>(), _max = Array.Empty<float>();
    private float[] _crossMin = Array.Empty<float>(), _crossMax = Array.Empty<float>();
    private int _count = -1;
    private bool _alongY;

    /// <summary>Appends every overlapping pair of the boxes (as indexes into <paramref name="boxes"/>) to <paramref name="pairs"/>.</summary>
    public void FindPairs(ReadOnlySpan<Aabb> boxes, List<(int A, int B)> pairs)
    {
        int n = boxes.Length;
        if (n < 2) { _count = n; return; }
        bool alongY = WiderAlongY(boxes);
        if (_order.Length < n)
        {
            int cap = Math.Max(n, _order.Length * 2);
            _order = new int[cap];
            _min = new float[cap]; _max = new float[cap];
            _crossMin = new float[cap]; _crossMax = new float[cap];
            _count = -1;
        }
        if (_count != n || alongY != _alongY)
        {
            _alongY = alongY;
            var keys = new float[n];
            for (int i = 0; i < n; i++) { _order[i] = i; keys[i] = Lo(boxes[i]); }
            Array.Sort(keys, _order, 0, n);
            _count = n;
        }
        // insertion sort: close to linear when little has moved since the last call
        for (int i = 1; i < n; i++)
        {
            int idx = _order[i];
            float key = Lo(boxes[idx]);
            int j = i - 1;
            while (j >= 0 && Lo(boxes[_order[j]]) > key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = idx;
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref boxes[_order[i]];
            if (_alongY) { _min[i] = b.MinY; _max[i] = b.MaxY; _crossMin[i] = b.MinX; _crossMax[i] = b.MaxX; }
            else { _min[i] = b.MinX; _max[i] = b.MaxX; _crossMin[i] = b.MinY; _crossMax[i] = b.MaxY; }
        }
        for (int i = 0; i < n; i++)
        {
            float max = _max[i], cmin = _crossMin[i], cmax = _crossMax[i];
            for (int j = i + 1; j < n && _min[j] < max; j++)
                if (cmin < _crossMax[j] && _crossMin[j] < cmax) pairs.Add((_order[i], _order[j]));
        }
    }

    private float Lo(in Aabb b) => _alongY ? b.MinY : b.MinX;

    private static bool WiderAlongY(ReadOnlySpan<Aabb> boxes)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (ref readonly var b in boxes)
        {
            if (b.MinX < x0) x0 = b.MinX;
            if (b.MaxX > x1) x1 = b.MaxX;
            if (b.MinY < y0) y0 = b.MinY;
            if (b.MaxY > y1) y1 = b.MaxY;
        }
        return y1 - y0 > x1 - x0;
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
