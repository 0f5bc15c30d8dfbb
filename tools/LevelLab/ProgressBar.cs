/*
 * Draws the bar by rewriting one line in place, with all timing taken from a stopwatch started at
 * construction and all drawing done under one lock, so several threads may report.
 */
using System.Diagnostics;

namespace LevelLab;

/// <summary>A one-line progress bar on standard error, drawn only when that is a terminal so logs stay clean.</summary>
public sealed class ProgressBar
{
    private readonly int _total;
    private readonly bool _show = !Console.IsErrorRedirected;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _gate = new();
    /// <summary>
    /// Starts far enough below zero that the first report passes the 100 ms throttle even at time
    /// 0.
    /// </summary>
    private long _lastDraw = -1000;

    public ProgressBar(int total) => _total = total;

    public void Report(int done)
    {
        if (!_show) return;
        lock (_gate)
        {
            long now = _clock.ElapsedMilliseconds;
            // The last report skips the throttle, so the bar ends full and gets its line break.
            if (done < _total && now - _lastDraw < 100) return;
            _lastDraw = now;
            const int width = 40;
            // The product is taken in long so that 40 * done can't overflow; a total of 0 divides
            // by 1.
            int filled = (int)((long)width * done / Math.Max(1, _total));
            double secs = now / 1000.0;
            string eta = done == 0 ? "" : $" ~{Math.Max(0, secs * (_total - done) / done):0}s left";
            Console.Error.Write($"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{_total} deals {secs:0}s{eta}   ");
            if (done >= _total) Console.Error.WriteLine();
        }
    }
}
