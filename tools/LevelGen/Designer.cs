using LevelLab;
using Tessel3;

namespace LevelGen;

/// <summary>
/// Chooses each level's board and deal order by measuring them with the player models: the typical player sets
/// the level's difficulty, the casual and the skilled player are guard rails (<see cref="Guards"/>). Boards of
/// one size differ widely in difficulty (how their layers lock each other matters more than their size), and the
/// order the layers are dealt in moves one board's difficulty in small steps from its hardest to nearly always
/// won (<see cref="LevelGenerator.TextOrder"/>), each player's in its own way. So every candidate board plays a
/// few deals at a spread of orders, by the typical and the casual player; the rates are smoothed along the orders
/// (later orders deal harder), and the orders where a board crosses the level's goal are measured closely, by
/// all three players, with and without tools. The pick is the candidate nearest the goal whose casual and skilled
/// rates keep to their rails and that tools nearly always win. A third of the fresh boards leave fewer tiles exactly
/// under others (<see cref="LevelGenerator.Candidate"/>'s open boards), which lets the players read more of what
/// lies below. A level still off its goal tries the orders next to its best and fresh boards. Every pick then
/// plays a large fresh set of deals, and a level whose pick reads off its aim there, or out of line with its
/// neighbours, is designed again, and its new pick too reads on a large fresh set. Deals
/// come from the generator's own seeds, fresh for every candidate and every measure, never the lab's. The choice
/// depends only on the seed: results come back in job order whatever the number of workers.
/// </summary>
public sealed class Designer(WorkerPool pool, TextWriter log)
{
    public const ulong Salt = 0xDE51_6E5;

    /// <summary>Fresh boards per level and round.</summary>
    public int Candidates { get; init; } = 12;
    /// <summary>Orders each fresh board is played at, from its easiest to its hardest.</summary>
    public int Orders { get; init; } = 6;
    public int QuickDeals { get; init; } = 10;
    public int Shortlist { get; init; } = 3;
    public int ConfirmDeals { get; init; } = 36;
    public int ToolDeals { get; init; } = 32;
    public int ValidateDeals { get; init; } = 96;
    public int Rounds { get; init; } = 4;
    /// <summary>How many layers deeper the boards of a level may grow while they all play too easily.</summary>
    public int MaxDepth { get; init; } = 3;

    /// <summary>Fresh deals, with and without tools, that every pick plays once before it is kept.</summary>
    public int FinalDeals { get; init; } = 160;
    public int FinalToolDeals { get; init; } = 64;
    /// <summary>How far a pick may lie from its aim on its final deals before its level is designed again.</summary>
    public double FinalTolerance { get; init; } = 0.06;
    public int FinalPasses { get; init; } = 2;
    /// <summary>
    /// The rate with tools a pick needs on its final deals: above the 0.95 aimed at, as a pick chosen among
    /// others for winning with tools reads a little lower on fresh deals.
    /// </summary>
    public double FinalToolsRate { get; init; } = 0.97;

    private static readonly string Typical = PlayerModel.Typical.Name, Casual = PlayerModel.Casual.Name, Skilled = PlayerModel.Skilled.Name;

    /// <summary>What one player won of a candidate's deals, without and with tools.</summary>
    private sealed class Tally
    {
        public int Won, Deals, WonTools, DealsTools;
        /// <summary>The rate read from the board's other orders as well (see <see cref="Smooth"/>).</summary>
        public double Fitted = double.NaN;
        public double Rate => Deals == 0 ? double.NaN : Won / (double)Deals;
        public double RateTools => DealsTools == 0 ? double.NaN : WonTools / (double)DealsTools;
    }

    private sealed class Tried(int bucket, int depth, int open, int index, int order, int layers, string text)
    {
        public readonly int Bucket = bucket, Depth = depth, Open = open, Index = index, Order = order, Layers = layers;
        public readonly string Text = text;
        public readonly Dictionary<string, Tally> By = new() { [Typical] = new(), [Casual] = new(), [Skilled] = new() };
        public int Validations;
        public bool Confirmed, FinalChecked;
        public Tally Main => By[Typical];
        public double Rate => Main.Rate;
        public (int, int, int, int) Board => (Bucket, Depth, Open, Index);
    }

    public List<DesignChoice> Run(int seed, int first = 1, int last = LevelGenerator.LevelCount)
    {
        var families = LevelGenerator.Families(seed);
        int n = last - first + 1;
        var all = Enumerable.Range(0, n).ToArray();
        var tried = Enumerable.Range(0, n).Select(_ => new List<Tried>()).ToArray();
        var depth = new int[n];
        int round = 0;
        void Design(HashSet<int> open, int count)
        {
            for (int end = round + count; round < end && open.Count > 0; round++)
                Round(seed, first, round, open, tried, depth, families);
            // the last picks too are measured on deals that did not pick them, until the picks hold
            for (int k = 0; k < 6 && Validate(seed, first, all, tried) > 0; k++) { }
        }
        Design(all.ToHashSet(), Rounds);

        // a pick was chosen for measuring near its aim, so the deals that chose it flatter it: every pick plays a
        // large fresh set, and a level whose pick then lies off its aim, or loses with tools, is designed again
        for (int pass = 0; pass < FinalPasses; pass++)
        {
            if (FinalCheck(seed, first, all, tried) == 0) break;
            var picks = all.Select(slot => Pick(tried[slot], first + slot)).ToArray();
            var off = all.Where(slot => first + slot > 3 && (Off(picks[slot], first + slot) || OutOfLine(picks, first, slot))).ToHashSet();
            log.WriteLine($"final check {pass + 1}: {off.Count} picks off their aim or out of line with their neighbours on fresh deals");
            if (off.Count == 0) break;
            Design(off, 2);
        }
        // the picks of the last redesign read on a large fresh set too
        FinalCheck(seed, first, all, tried);

        var choices = new List<DesignChoice>(n);
        for (int slot = 0; slot < n; slot++)
        {
            var pick = Pick(tried[slot], first + slot);
            Tally t = pick.Main, c = pick.By[Casual], s = pick.By[Skilled];
            choices.Add(new DesignChoice(first + slot, pick.Bucket, pick.Depth, pick.Index, pick.Order, t.Rate, t.RateTools, t.Deals,
                pick.Open, c.Rate, c.RateTools, s.Rate));
        }
        return choices;
    }

    /// <summary>
    /// A pick that the lab would single out, with a margin: a level far from the median of its chapter's nearest
    /// other levels, or a breather not clear of its chapter, for the typical or the casual player.
    /// </summary>
    private static bool OutOfLine(Tried[] picks, int first, int slot)
    {
        int level = first + slot, chapter = Target.ChapterOf(level);
        var others = Enumerable.Range(0, picks.Length).Where(s => Target.ChapterOf(first + s) == chapter && !Target.IsBreather(first + s)).ToList();
        if (others.Count < 3) return false;
        foreach (var (player, spread, margin) in new[] { (Typical, 0.12, Target.BreatherMargin + 0.03), (Casual, 0.17, 0.08) })
        {
            double Rate(int s) => picks[s].By[player].Rate;
            double rate = Rate(slot);
            if (double.IsNaN(rate)) continue;
            if (Target.IsBreather(level))
            {
                double need = others.Average(Rate) + (chapter >= Target.BreatherMarginFrom ? margin : 0);
                if (rate < need) return true;
                continue;
            }
            if (Math.Abs(rate - Report.NeighbourMedian(others.Select(Rate).ToList(), others.IndexOf(slot))) > spread) return true;
        }
        return false;
    }

    private bool Off(Tried pick, int level) =>
        Math.Abs(pick.Rate - Aim(level)) > FinalTolerance || pick.Main.RateTools < FinalToolsRate || Strain(level, pick) > 0.06;

    /// <summary>
    /// One round for the levels still off their goal: fresh boards played quickly at a spread of orders, the
    /// crossings nearest the aim measured closely, with and without tools, and the picks validated.
    /// </summary>
    private void Round(int seed, int first, int round, HashSet<int> open, List<Tried>[] tried, int[] depth,
        IReadOnlyList<(Shape Main, LevelGenerator.Profile Profile)> families)
    {
        var slots = open.Order().ToArray();
        var batch = new List<(int Slot, Tried T)>();
        foreach (var (slot, t) in FreshBoards(seed, first, slots, round, depth, families))
        {
            tried[slot].Add(t);
            batch.Add((slot, t));
        }
        Measure(seed, first, batch, QuickDeals, 0, Typical, tools: false);
        Measure(seed, first, batch, QuickDeals, 0, Casual, tools: false);
        foreach (int slot in slots) Smooth(tried[slot]);

        // the crossing of each board nearest the goal, and after the first round the orders next to the best
        var shortlist = new List<(int Slot, Tried T)>();
        foreach (int slot in slots)
        {
            int level = first + slot;
            foreach (var t in ToConfirm(seed, level, tried[slot], families))
            {
                if (!tried[slot].Contains(t)) tried[slot].Add(t);
                t.Confirmed = true;
                shortlist.Add((slot, t));
            }
        }
        MeasureClosely(seed, first, shortlist, ConfirmDeals, ToolDeals, 1000);
        Validate(seed, first, slots, tried);

        foreach (int slot in slots)
        {
            int level = first + slot;
            var best = Pick(tried[slot], level);
            // the hand-made first boards have no alternatives
            if (level <= 3 || (Math.Abs(best.Rate - Aim(level)) <= Tolerance(Aim(level)) && Strain(level, best) <= 0.03))
                open.Remove(slot);
            // still too easy at the best board's hardest orders: the next boards stack deeper
            else if (best.Rate > Aim(level) && depth[slot] < MaxDepth) depth[slot]++;
        }
        log.WriteLine($"design round {round + 1}: {batch.Count} quick candidates, {shortlist.Count} measured closely, {open.Count} levels still off their goal");
    }

    /// <summary>Each candidate's deals by all three players, the typical and the casual with tools as well.</summary>
    private void MeasureClosely(int seed, int first, List<(int Slot, Tried T)> batch, int deals, int toolDeals, int offset)
    {
        Measure(seed, first, batch, deals, offset, Typical, tools: false);
        Measure(seed, first, batch, toolDeals, offset + 1000, Typical, tools: true);
        Measure(seed, first, batch, deals, offset, Casual, tools: false);
        Measure(seed, first, batch, toolDeals / 2, offset + 1000, Casual, tools: true);
        // the skilled player thinks longest: half the deals read its rail closely enough
        Measure(seed, first, batch, deals / 2, offset, Skilled, tools: false);
    }

    /// <summary>New boards for the levels still open, each at a spread of deal orders; every third one an open board.</summary>
    private List<(int Slot, Tried T)> FreshBoards(int seed, int first, int[] slots, int round, int[] depth,
        IReadOnlyList<(Shape Main, LevelGenerator.Profile Profile)> families)
    {
        var made = new List<(int, Tried)>?[slots.Length * Candidates];
        // candidates are independent of each other, so making them in parallel changes nothing
        Parallel.For(0, made.Length, new ParallelOptions { MaxDegreeOfParallelism = pool.Count }, j =>
        {
            int slot = slots[j / Candidates], k = j % Candidates, index = round * Candidates + k, level = first + slot;
            int bucket = Bucket(level, k), opened = k % 3 == 2 ? 1 : 0;
            int deeper = depth[slot];
            if (LevelGenerator.TryCandidate(seed, level, bucket, index, families, deeper, opened) is not { } layout) return;
            int steps = LevelGenerator.OrderSteps(layout.Layers.Count);
            var list = new List<(int, Tried)>();
            foreach (int order in Spread(steps, Orders))
                list.Add((slot, Make(layout, bucket, deeper, opened, index, order)));
            made[j] = list;
        });
        return made.Where(m => m is not null).SelectMany(m => m!).ToList();
    }

    /// <summary>
    /// The size bucket of fresh board <paramref name="k"/>: the deal order can only make a board easier, so most
    /// boards are sized to be hard enough at their hardest order; from chapter 2 on small ones dealt hard come in
    /// too, as the casual player does best on those (the first chapter's boards are easy enough and stay of their
    /// size); breathers look among the small ones.
    /// </summary>
    private static int Bucket(int level, int k) =>
        Target.IsBreather(level) ? k % 3 - 1 : Target.ChapterOf(level) == 1 ? k % 4 - 1 : k % 8 - 4;

    /// <summary><paramref name="count"/> orders spread from 0 to <paramref name="steps"/>, closer together among the easier ones.</summary>
    internal static IEnumerable<int> Spread(int steps, int count)
    {
        if (count <= 1) return [steps];
        return Enumerable.Range(0, count).Select(i => (int)Math.Round(steps * Math.Pow(i / (double)(count - 1), 1.3))).Distinct();
    }

    private static Tried Make(LevelLayout layout, int bucket, int depth, int open, int index, int order) =>
        new(bucket, depth, open, index, order, layout.Layers.Count, LevelGenerator.ToText(layout with { DealOrder = order }));

    /// <summary>
    /// Reads every order of a board against the others, for each player: a later order deals harder, so the
    /// rates along the orders are fitted by the closest falling sequence (pooling neighbours that rise), weighted
    /// by deals.
    /// </summary>
    private static void Smooth(List<Tried> tried)
    {
        foreach (var board in tried.Where(t => t.Main.Deals > 0).GroupBy(t => t.Board))
        {
            var points = board.OrderBy(t => t.Order).ToList();
            foreach (var player in new[] { Typical, Casual })
            {
                var fit = Falling(points.Select(t => (t.By[player].Rate, (double)t.By[player].Deals)).ToList());
                for (int i = 0; i < points.Count; i++) points[i].By[player].Fitted = fit[i];
            }
        }
    }

    /// <summary>Pool-adjacent-violators: the falling sequence nearest the values in weighted squares.</summary>
    internal static double[] Falling(IReadOnlyList<(double Value, double Weight)> points)
    {
        var blocks = new List<(double Mean, double Weight, int Count)>();
        foreach (var (v, w) in points)
        {
            blocks.Add((v, w, 1));
            while (blocks.Count > 1 && blocks[^2].Mean < blocks[^1].Mean)
            {
                var (a, b) = (blocks[^2], blocks[^1]);
                double weight = a.Weight + b.Weight;
                blocks.RemoveRange(blocks.Count - 2, 2);
                blocks.Add(((a.Mean * a.Weight + b.Mean * b.Weight) / weight, weight, a.Count + b.Count));
            }
        }
        return blocks.SelectMany(b => Enumerable.Repeat(b.Mean, b.Count)).ToArray();
    }

    /// <summary>
    /// What to measure closely for a level: where each board's fitted typical rates cross the aim, the order
    /// between them read off the line joining them, best first by how near the aim it lies and how well the
    /// casual player fares there; and the orders either side of the best candidate so far.
    /// </summary>
    private List<Tried> ToConfirm(int seed, int level, List<Tried> tried, IReadOnlyList<(Shape Main, LevelGenerator.Profile Profile)> families)
    {
        double aim = Aim(level);
        var result = new List<Tried>();
        var known = tried.ToDictionary(t => (t.Board, t.Order));
        Tried Get(Tried like, int order)
        {
            if (known.TryGetValue((like.Board, order), out var t)) return t;
            var layout = LevelGenerator.Candidate(seed, level, like.Bucket, like.Index, families, like.Depth, like.Open);
            t = Make(layout, like.Bucket, like.Depth, like.Open, like.Index, order);
            known[(like.Board, order)] = t;
            return t;
        }

        if (tried.Any(t => t.Confirmed))
        {
            // the best so far: the next orders towards the aim
            var best = Pick(tried, level);
            int dir = best.Rate > aim ? 1 : -1;
            int steps = LevelGenerator.OrderSteps(best.Layers);
            foreach (int order in new[] { best.Order + dir, best.Order + 2 * dir })
                if (order >= 0 && order <= steps && Get(best, order) is { Confirmed: false } t) result.Add(t);
        }

        double casualAim = Guards.CasualAim(level);
        var crossings = new List<(double Miss, Tried T)>();
        foreach (var board in tried.Where(t => !double.IsNaN(t.Main.Fitted)).GroupBy(t => t.Board))
        {
            var points = board.OrderBy(t => t.Order).ToList();
            double Fit(Tried t) => t.Main.Fitted;
            // the casual player's shortfall where the typical one crosses, in the typical player's tolerances
            double Shortfall(double casual) => Math.Max(0, casualAim - casual) / Guards.CasualStep * Tolerance(aim);
            // the board is too easy even at its hardest, or too hard even at its easiest: its nearest end
            if (Fit(points[^1]) >= aim) { crossings.Add((Fit(points[^1]) - aim + Shortfall(points[^1].By[Casual].Fitted), points[^1])); continue; }
            if (Fit(points[0]) <= aim) { crossings.Add((aim - Fit(points[0]) + Shortfall(points[0].By[Casual].Fitted), points[0])); continue; }
            int i = points.FindIndex(t => Fit(t) <= aim);
            var (a, b) = (points[i - 1], points[i]);
            double f = (Fit(a) - aim) / (Fit(a) - Fit(b));
            int order = a.Order + (int)Math.Round(f * (b.Order - a.Order));
            double casual = a.By[Casual].Fitted + f * (b.By[Casual].Fitted - a.By[Casual].Fitted);
            crossings.Add((Shortfall(casual), Get(a, order)));
        }
        int crossing = 0;
        foreach (var (_, t) in crossings.OrderBy(c => c.Miss).ThenBy(c => c.T.Depth).ThenBy(c => c.T.Open).ThenBy(c => c.T.Index).ThenBy(c => c.T.Bucket))
        {
            if (crossing == Shortlist) break;
            if (t.Confirmed || result.Any(r => r.Text == t.Text)) continue;
            result.Add(t);
            crossing++;
        }
        // the hand-made first boards have one candidate
        return level <= 3 ? result.Take(1).ToList() : result;
    }

    /// <summary>
    /// The rate the design aims at: the goal, a little lower for the levels that are not breathers, since a
    /// candidate picked for measuring near the goal plays on fresh deals a little easier than it measured.
    /// </summary>
    public static double Aim(int level) =>
        Target.Goal(level) - (Target.IsBreather(level) || Target.ChapterOf(level) == 1 ? 0 : 0.02);

    /// <summary>
    /// The candidate picked from its measured rate looks better than it is, since it was picked for being near the
    /// goal: it plays a fresh set of deals, with and without tools, and the next pick reads the sums.
    /// </summary>
    /// <returns>how many picks were measured</returns>
    private int Validate(int seed, int first, int[] slots, List<Tried>[] tried) =>
        Remeasure(seed, first, slots, tried, t => t.Validations == 0, ValidateDeals, ToolDeals);

    /// <summary>The large fresh set every pick plays once (see <see cref="Run"/>).</summary>
    private int FinalCheck(int seed, int first, int[] slots, List<Tried>[] tried) =>
        Remeasure(seed, first, slots, tried, t => !t.FinalChecked, FinalDeals, FinalToolDeals, final: true);

    private int Remeasure(int seed, int first, int[] slots, List<Tried>[] tried, Func<Tried, bool> due, int deals, int toolDeals, bool final = false)
    {
        var batch = new List<(int Slot, Tried T)>();
        foreach (int slot in slots)
        {
            var best = Pick(tried[slot], first + slot);
            if (!due(best) || first + slot <= 3) continue;
            // every measure of a pick its own deals
            best.Validations++;
            if (final) best.FinalChecked = true;
            batch.Add((slot, best));
        }
        MeasureClosely(seed, first, batch, deals, toolDeals, 3000);
        return batch.Count;
    }

    /// <summary>
    /// Of the closely measured candidates, among those tools nearly always win (missing at most 4% of the tool
    /// deals, else as few as any), the one that lies nearest the aim counting the strain on the guard rails, in
    /// the typical player's tolerances. A stricter tools rule would leave the hardest levels only their easiest
    /// candidates, which stand out above their neighbours.
    /// </summary>
    private static Tried Pick(List<Tried> tried, int level)
    {
        double aim = Aim(level);
        var close = tried.Where(t => t.Confirmed).ToList();
        double ToolMiss(Tried t) => 1 - (t.Main.WonTools + 1.0) / (t.Main.DealsTools + 1.0);
        double allowed = Math.Max(ToolMiss(close.MinBy(ToolMiss)!), 0.04);
        double Miss(Tried t) => Math.Abs(t.Rate - aim) + Strain(level, t) / Guards.CasualStep * Tolerance(aim);
        return close.Where(t => ToolMiss(t) <= allowed + 1e-9)
            .OrderBy(Miss).ThenBy(t => t.Depth).ThenBy(t => t.Open).ThenBy(t => t.Index).ThenBy(t => t.Order).First();
    }

    private static double Strain(int level, Tried t) => Guards.Strain(level, t.By[Casual].Rate, t.By[Casual].RateTools, t.By[Skilled].Rate);

    /// <summary>How far a close measurement may miss the aim.</summary>
    private static double Tolerance(double aim) => Math.Max(0.025, 0.05 * Math.Sqrt(aim * (1 - aim)) / 0.5);

    private void Measure(int seed, int first, List<(int Slot, Tried T)> batch, int deals, int dealOffset, string player, bool tools)
    {
        if (batch.Count == 0 || deals == 0) return;
        var jobs = new List<Job>(batch.Count * deals);
        foreach (var (slot, t) in batch)
        {
            int level = first + slot;
            // every candidate its own deals: a choice must not fit one set of deals
            ulong salt = Salt ^ (ulong)(uint)seed ^ ((ulong)(uint)t.Order << 40) ^ ((ulong)(uint)t.Depth << 52) ^ ((ulong)(uint)t.Validations << 56)
                ^ ((ulong)(uint)t.Open << 36);
            for (int d = 0; d < deals; d++)
            {
                int dealNo = ((t.Bucket + 8) * 1024 + t.Index) * 8192 + dealOffset + d;
                jobs.Add(new Job(jobs.Count, level, DealSeeds.For(salt, level, dealNo), !tools, tools, t.Text, player));
            }
        }
        var progress = new ProgressBar(jobs.Count);
        var results = pool.Run(jobs, progress.Report);
        int at = 0;
        foreach (var (_, t) in batch)
        {
            var tally = t.By[player];
            for (int d = 0; d < deals; d++, at++)
            {
                var r = results[at];
                if (r.Errors > 0) throw new InvalidOperationException($"level {r.Level}: errors while playing a candidate");
                if (tools) { tally.WonTools += r.WonTools; tally.DealsTools++; }
                else { tally.Won += r.Won; tally.Deals++; }
            }
        }
    }
}
