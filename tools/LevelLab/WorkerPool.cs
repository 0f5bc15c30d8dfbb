using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace LevelLab;

/// <summary>
/// Worker processes that play deals: the engine and the game's singletons are per process, so parallel play takes
/// one process per core. Each worker is this program started with "--worker"; it reads one job a line on its
/// standard input and answers one result a line on its standard output. Results come back in job order, whatever
/// worker played them.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly List<Process> _workers = new();

    /// <param name="extraArgs">arguments for every worker after "--worker" (the levels folder)</param>
    /// <param name="program">the assembly that serves as worker, run by dotnet; by default this program itself</param>
    public WorkerPool(int count, IEnumerable<string>? extraArgs = null, string? program = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        string host = program is null ? Environment.ProcessPath ?? "dotnet" : "dotnet";
        var args = new List<string>();
        // started as "dotnet X.dll" the assembly must be named; an apphost is the program itself
        if (program is not null) args.Add(program);
        else if (Path.GetFileNameWithoutExtension(host) == "dotnet") args.Add(Assembly.GetEntryAssembly()!.Location);
        args.Add("--worker");
        args.AddRange(extraArgs ?? []);
        for (int i = 0; i < count; i++)
        {
            var start = new ProcessStartInfo(host)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in args) start.ArgumentList.Add(a);
            _workers.Add(Process.Start(start) ?? throw new InvalidOperationException("a worker did not start"));
        }
    }

    public int Count => _workers.Count;

    /// <summary>Plays every job; <paramref name="progress"/> is told the number done after each result.</summary>
    public DealResult[] Run(IReadOnlyList<Job> jobs, Action<int>? progress = null)
    {
        var results = new DealResult[jobs.Count];
        var index = jobs.Select((j, i) => (j.Id, i)).ToDictionary(p => p.Id, p => p.i);
        if (index.Count != jobs.Count) throw new ArgumentException("job ids are not unique", nameof(jobs));
        // the longest deals first, so no worker is left with a large level at the end
        var queue = new ConcurrentQueue<Job>(jobs.OrderByDescending(j => j.Text?.Length ?? j.Level * 40).ThenBy(j => j.Id));
        int done = 0;
        Exception? failure = null;
        var threads = _workers.Select(w => new Thread(() =>
        {
            try
            {
                while (Volatile.Read(ref failure) is null && queue.TryDequeue(out var job))
                {
                    w.StandardInput.WriteLine(job.Format());
                    w.StandardInput.Flush();
                    string line = w.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"a worker ended during job {job.Id} (level {job.Level})");
                    var r = DealResult.Parse(line);
                    if (r.Id != job.Id) throw new InvalidOperationException($"worker answered job {r.Id} for job {job.Id}");
                    results[index[r.Id]] = r;
                    int n = Interlocked.Increment(ref done);
                    progress?.Invoke(n);
                }
            }
            catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failure is not null) throw new InvalidOperationException("playing the deals failed: " + failure.Message, failure);
        return results;
    }

    /// <summary>The worker's side: plays the jobs read from <paramref name="input"/> until it ends.</summary>
    public static int Serve(TextReader input, TextWriter output, string? levelsDir)
    {
        using var runner = new DealRunner(levelsDir);
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            output.WriteLine(runner.Play(Job.Parse(line)).Format());
            output.Flush();
        }
        return 0;
    }

    public void Dispose()
    {
        foreach (var w in _workers)
        {
            try
            {
                w.StandardInput.Close();
                if (!w.WaitForExit(5000)) w.Kill();
            }
            catch (InvalidOperationException) { }
            w.Dispose();
        }
        _workers.Clear();
    }
}
