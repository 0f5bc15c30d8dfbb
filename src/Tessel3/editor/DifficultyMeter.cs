using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Measures how hard the level being edited plays: every player model plays the same deals of it on background
/// threads, while the game thread only reads the counts. A change stops the running measurement at once and
/// starts a new one after a short quiet spell, so a row of clicks costs one measurement, not one each. The deals
/// are the same every time, so a level changed and changed back reads the same again.
/// </summary>
public sealed class DifficultyMeter : IDisposable
{
    public const int DealsPerModel = 200;
    /// <summary>Seconds without a change before measuring starts.</summary>
    public const double QuietSeconds = 0.5;
    /// <summary>The seeds of the measured deals come from this one; the lab's own deals are others.</summary>
    public const int SeedOfSeeds = 0x5EED_ED17;

    private readonly IReadOnlyList<IDealPlayer> _players;
    private readonly int _threads;
    private readonly int[] _seeds;
    private Run? _run;
    private Request? _pending;
    private double _startAt;

    private sealed record Request(string Text, int Level, int Pictures, double HiddenShare);

    /// <param name="threads">how many deals are played at once; the machine stays free for the game and the rest</param>
    public DifficultyMeter(IReadOnlyList<IDealPlayer> players, int deals = DealsPerModel, int threads = 0)
    {
        _players = players;
        _threads = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        var random = new GameRandom(SeedOfSeeds);
        _seeds = Enumerable.Range(0, deals).Select(_ => random.Next(int.MaxValue)).ToArray();
    }

    /// <summary>What is measured now, or was last; null before the first measurement starts.</summary>
    public DifficultyEstimate? Estimate => _run?.Snapshot();

    /// <summary>Why the last measurement stopped short (the text could not be played, a model failed); else null.</summary>
    public string? Problem => _run?.Problem;

    /// <summary>True from a change until its measurement starts: what <see cref="Estimate"/> holds is the old level's.</summary>
    public bool Waiting => _pending is not null;

    /// <summary>True from a change until its measurement has run to the end, held or not.</summary>
    public bool Measuring => _pending is not null || _run is { IsDone: false };

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>: no deal is played.</summary>
    public bool Paused { get; private set; }

    /// <summary>The level changed: the running measurement stops; the new one starts once the level stays as it is.</summary>
    public void Changed(string text, int level, int pictures, double hiddenShare, double now)
    {
        _run?.Cancel();
        _pending = new Request(text, level, pictures, hiddenShare);
        _startAt = now + QuietSeconds;
    }

    /// <summary>Nothing to measure (too few tiles): the running measurement stops and none waits.</summary>
    public void Stop()
    {
        _run?.Cancel();
        _run = null;
        _pending = null;
    }

    /// <summary>
    /// Holds the measurement, so that the cores are free for something else (the level in play): the deals being
    /// played end, no other starts, and what is measured stays.
    /// </summary>
    public void Pause()
    {
        Paused = true;
        _run?.Hold();
    }

    /// <summary>Goes on with the held measurement from the deals it had left; a waiting one starts when its time comes.</summary>
    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        _run?.Go();
    }

    /// <summary>Once a frame, on the game thread: starts the waiting measurement when its time has come.</summary>
    public void Update(double now)
    {
        if (Paused || _pending is not { } request || now < _startAt || _players.Count == 0) return;
        _pending = null;
        _run = new Run(_players, _seeds, request, _threads);
    }

    public void Dispose()
    {
        _run?.Cancel();
        _pending = null;
    }

    /// <summary>One measurement on the background threads; the game thread reads its counts.</summary>
    private sealed class Run
    {
        private volatile bool _stopped, _held;
        private readonly IReadOnlyList<IDealPlayer> _players;
        private readonly int[] _seeds;
        private readonly int _threads;
        private readonly Request _request;
        private readonly int[] _won, _played;
        // which deal of which model has been played: a held run goes on from the others
        private readonly bool[] _dealt;
        private readonly int _total;
        private Func<int, DealReport>[]? _plays;
        private long _openSum;
        private int _openDeals, _done;
        private volatile string? _problem;
        private Task _task;

        public Run(IReadOnlyList<IDealPlayer> players, int[] seeds, Request request, int threads)
        {
            _players = players;
            _seeds = seeds;
            _threads = threads;
            _request = request;
            _won = new int[players.Count];
            _played = new int[players.Count];
            _total = seeds.Length * players.Count;
            _dealt = new bool[_total];
            _task = Task.Run(Measure);
        }

        /// <summary>Ended: every deal played, stopped, or failed; a held run is not done.</summary>
        public bool IsDone => _task.IsCompleted && (_stopped || _problem is not null || Volatile.Read(ref _done) == _total);
        public string? Problem => _problem;

        public void Cancel() => _stopped = true;

        public void Hold() => _held = true;

        public void Go()
        {
            if (!_held) return;
            _held = false;
            if (_stopped || _problem is not null) return;
            // after the held task's last deals: none is played twice
            _task = _task.ContinueWith(_ => Measure(), TaskScheduler.Default);
        }

        private void Measure()
        {
            try
            {
                var plays = _plays ??= _players.Select(p => p.Prepare(_request.Text, _request.Level)).ToArray();
                var left = Enumerable.Range(0, _total).Where(i => !_dealt[i]).ToArray();
                // deal by deal across the models, so every model's rate firms up together
                Parallel.For(0, left.Length, new ParallelOptions { MaxDegreeOfParallelism = _threads }, (k, loop) =>
                {
                    if (_stopped || _held)
                    {
                        loop.Stop();
                        return;
                    }
                    int i = left[k], m = i % plays.Length, d = i / plays.Length;
                    var report = plays[m](_seeds[d]);
                    _dealt[i] = true;
                    if (report.Won) Interlocked.Increment(ref _won[m]);
                    Interlocked.Increment(ref _played[m]);
                    Interlocked.Increment(ref _done);
                    // the opening depends on the deal alone: one model counts it
                    if (m != 0) return;
                    Interlocked.Add(ref _openSum, report.OpenPictures);
                    Interlocked.Increment(ref _openDeals);
                });
            }
            catch (Exception ex)
            {
                var inner = ex is AggregateException { InnerExceptions.Count: 1 } a ? a.InnerExceptions[0] : ex;
                _problem = inner.Message.ReplaceLineEndings(" ");
            }
        }

        public DifficultyEstimate Snapshot()
        {
            var models = new ModelRate[_players.Count];
            int done = 0;
            for (int m = 0; m < models.Length; m++)
            {
                int played = Volatile.Read(ref _played[m]);
                models[m] = new ModelRate(_players[m].Name, Math.Min(played, Volatile.Read(ref _won[m])), played);
                done += played;
            }
            int openDeals = Volatile.Read(ref _openDeals);
            double open = openDeals == 0 ? double.NaN : Interlocked.Read(ref _openSum) / (double)openDeals;
            // a stopped run counts as done: nothing more comes
            int total = _problem is null && !_stopped ? _total : done;
            return new DifficultyEstimate(models, open, _request.Pictures, _request.HiddenShare, done, total);
        }
    }
}
