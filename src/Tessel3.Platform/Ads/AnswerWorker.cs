using System.Diagnostics;

namespace Tessel3.Platform;

/// <summary>
/// The one background thread that gives the simulated networks' answers, each after its delay: a timer queue, so a
/// fast headless run that asks for thousands of loads holds one thread, not one per load. An answer is posted to
/// its game's report queue from this thread, as an outside SDK answers from its own.
/// </summary>
internal static class AnswerWorker
{
    private static readonly PriorityQueue<(MainThreadDispatcher Queue, Action Report), (long At, long Order)> Due = new();
    private static readonly object Gate = new();
    private static Thread? _thread;
    private static long _order;

    public static void After(TimeSpan delay, MainThreadDispatcher queue, Action report)
    {
        long at = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (Gate)
        {
            // equal times keep the order they were given in
            Due.Enqueue((queue, report), (at, ++_order));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "simulated ad networks" };
                _thread.Start();
            }
            Monitor.Pulse(Gate);
        }
    }

    private static void Run()
    {
        while (true)
        {
            (MainThreadDispatcher Queue, Action Report) next;
            lock (Gate)
            {
                while (true)
                {
                    if (!Due.TryPeek(out _, out var due))
                    {
                        Monitor.Wait(Gate);
                        continue;
                    }
                    long wait = due.At - Stopwatch.GetTimestamp();
                    if (wait <= 0) break;
                    Monitor.Wait(Gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }
                next = Due.Dequeue();
            }
            next.Queue.Post(next.Report);
        }
    }
}
