using LevelLab;

namespace LevelGen;

/// <summary>
/// Chooses each level's board by measuring candidates with the autoplay: a few deals for each of a set of
/// candidates, then more deals, with and without tools, for the few nearest the level's goal, and the one nearest
/// the goal that tools nearly always win; a level whose best candidate is still off its goal gets a fresh set.
/// Boards of one size differ widely in difficulty (how their layers lock each other matters more than their
/// size), so choosing among many is what finds the goal. Deals come from the generator's own seeds, a fresh set for
/// every candidate, never the lab's. The choice depends only on the seed: results come back in job order whatever
/// the number of workers.
/// </summary>
public sealed class Designer(WorkerPool pool, TextWriter log)
{
    public const ulong Salt = 0xDE51_6E5;

    public int Candidates { get; init; } = 16;
    public int QuickDeals { get; init; } = 12;
    public int Shortlist { get; init; } = 3;
    public int ConfirmDeals { get; init; } = 36;
    public int ToolDeals { get; init; } = 32;
    public int ValidateDeals { get; init; } = 36;
    public int Rounds { get; init; } = 4;

    private sealed class Tried(int bucket, int index, string text)
    {
        public int Bucket = bucket, Index = index;
        public string Text = text;
        public int Won, Deals, WonTools, DealsTools;
        public bool Confirmed, Validated;
        public double Rate => Deals == 0 ? double.NaN : Won / (double)Deals;
    }

    public List<DesignChoice> Run(int seed, int first = 1, int last = LevelGenerator.LevelCount)
    {
        var families = LevelGenerator.Families(seed);
        int n = last - first + 1;
        var tried = Enumerable.Range(0, n).Select(_ => new List<Tried>()).ToArray();
        var open = Enumerable.Range(0, n).ToHashSet();
        for (int round = 0; round < Rounds && open.Count > 0; round++)
        {
            // a fresh set of candidates for every level still off its goal, in three sizes
            var slots = open.Order().ToArray();
            var made = new Tried?[slots.Length * Candidates];
            // candidates are independent of each other, so making them in parallel changes nothing
            Parallel.For(0, made.Length, new ParallelOptions { MaxDegreeOfParallelism = pool.Count }, j =>
            {
                int slot = slots[j / Candidates], k = j % Candidates, index = round * Candidates + k;
                // most boards of one size play easier than the curve wants; breathers look among the small ones
                int bucket = Target.IsBreather(first + slot) ? k % 3 - 1 : k % 4;
                var layout = LevelGenerator.TryCandidate(seed, first + slot, bucket, index, families);
                made[j] = layout is null ? null : new Tried(bucket, index, LevelGenerator.ToText(layout));
            });
            var batch = new List<(int Slot, Tried T)>();
            for (int j = 0; j < made.Length; j++)
            {
                if (made[j] is not { } t) continue;
                tried[slots[j / Candidates]].Add(t);
                batch.Add((slots[j / Candidates], t));
            }
            Measure(seed, first, batch, QuickDeals, 0, tools: false);

            // the nearest few not yet measured closely get more deals, and tools
            var shortlist = new List<(int Slot, Tried T)>();
            foreach (int slot in slots)
            {
                double goal = Aim(first + slot);
                foreach (var t in tried[slot].Where(t => !t.Confirmed).OrderBy(t => Math.Abs(t.Rate - goal)).ThenBy(t => t.Index)
                             .DistinctBy(t => t.Text).Take(first + slot <= 3 ? 1 : Shortlist))
                {
                    t.Confirmed = true;
                    shortlist.Add((slot, t));
                }
            }
            Measure(seed, first, shortlist, ConfirmDeals, 1000, tools: false);
            Measure(seed, first, shortlist, ToolDeals, 2000, tools: true);
            Validate(seed, first, slots, tried);

            foreach (int slot in slots)
            {
                int level = first + slot;
                var best = Pick(tried[slot], level);
                // the hand-made first boards have no alternatives
                if (level <= 3 || Math.Abs(best.Rate - Aim(level)) <= Tolerance(Aim(level))) open.Remove(slot);
            }
            log.WriteLine($"design round {round + 1}: {batch.Count} candidates, {shortlist.Count} measured closely, {open.Count} levels still off their goal");
        }

        // the last picks too are measured on deals that did not pick them
        for (int k = 0; k < 3; k++) Validate(seed, first, Enumerable.Range(0, n).ToArray(), tried);

        var choices = new List<DesignChoice>(n);
        for (int slot = 0; slot < n; slot++)
        {
            var pick = Pick(tried[slot], first + slot);
            choices.Add(new DesignChoice(first + slot, pick.Bucket, pick.Index, pick.Rate, pick.WonTools / (double)pick.DealsTools, pick.Deals));
        }
        return choices;
    }

    /// <summary>
    /// The rate the design aims at: the goal, a little lower for the levels that are not breathers, since a board
    /// picked for measuring near the goal plays on fresh deals a little easier than it measured, most so where the
    /// goal lies among the hardest candidates.
    /// </summary>
    public static double Aim(int level) =>
        Target.Goal(level) - (Target.IsBreather(level) || Target.ChapterOf(level) == 1 ? 0 : 0.05);

    /// <summary>
    /// The candidate picked from its measured rate looks better than it is, since it was picked for being near the
    /// goal: it plays a fresh set of deals, once, and the next pick reads the sum.
    /// </summary>
    private void Validate(int seed, int first, int[] slots, List<Tried>[] tried)
    {
        var batch = new List<(int Slot, Tried T)>();
        foreach (int slot in slots)
        {
            var best = Pick(tried[slot], first + slot);
            if (best.Validated || first + slot <= 3) continue;
            best.Validated = true;
            batch.Add((slot, best));
        }
        if (batch.Count > 0) Measure(seed, first, batch, ValidateDeals, 3000, tools: false);
    }

    /// <summary>
    /// Of the closely measured candidates, the one nearest the goal among those tools nearly always win (at most
    /// one loss in the tool deals, else the fewest losses).
    /// </summary>
    private static Tried Pick(List<Tried> tried, int level)
    {
        double goal = Aim(level);
        var close = tried.Where(t => t.Confirmed).ToList();
        int mostLosses = Math.Max(1, close.Min(t => t.DealsTools - t.WonTools));
        return close.Where(t => t.DealsTools - t.WonTools <= mostLosses)
            .OrderBy(t => Math.Abs(t.Rate - goal)).ThenBy(t => t.Index).First();
    }

    /// <summary>How far a close measurement may miss the goal.</summary>
    private static double Tolerance(double goal) => Math.Max(0.03, 0.07 * Math.Sqrt(goal * (1 - goal)) / 0.5);

    private void Measure(int seed, int first, List<(int Slot, Tried T)> batch, int deals, int dealOffset, bool tools)
    {
        var jobs = new List<Job>(batch.Count * deals);
        foreach (var (slot, t) in batch)
            for (int d = 0; d < deals; d++)
            {
                int level = first + slot;
                // every candidate its own deals: a choice must not fit one set of deals
                int dealNo = ((t.Bucket + 8) * 1024 + t.Index) * 4096 + dealOffset + d;
                jobs.Add(new Job(jobs.Count, level, DealSeeds.For(Salt ^ (ulong)(uint)seed, level, dealNo), !tools, tools, t.Text));
            }
        var progress = new ProgressBar(jobs.Count);
        var results = pool.Run(jobs, progress.Report);
        int at = 0;
        foreach (var (_, t) in batch)
            for (int d = 0; d < deals; d++, at++)
            {
                var r = results[at];
                if (r.Errors > 0) throw new InvalidOperationException($"level {r.Level}: errors while playing a candidate");
                if (tools) { t.WonTools += r.WonTools; t.DealsTools++; }
                else { t.Won += r.Won; t.Deals++; }
            }
    }
}
