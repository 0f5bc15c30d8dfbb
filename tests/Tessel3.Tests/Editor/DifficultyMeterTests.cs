/*
 * Drives a DifficultyMeter with player models whose result depends on nothing but the seed's
 * parity, so the expected figures can be stated without playing a board. A test hands the meter a
 * text through Changed, moves the meter's clock by the now it passes to Update, and then polls in
 * real time until the deals are done on other threads. The model's gate holds a deal in mid-play,
 * so that a change or a pause comes at a known moment. The remaining tests cover the chapter bands
 * and the static store of kept estimates.
 */
namespace Tessel3.Tests.Editor;

public class DifficultyMeterTests
{
    /// <summary>Wins the deals whose seed is even; counts what it prepared and played.</summary>
    private sealed class EvenSeeds(string name, int openPictures = 5) : IDealPlayer
    {
        public readonly List<string> Prepared = new();
        public int Played;
        /// <summary>
        /// Open at first, so a test that does not touch it runs straight through; Reset holds the
        /// deals and Set lets them go.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new(true);
        public string Name => name;

        public Func<int, DealReport> Prepare(string text, int level)
        {
            // The message is what the test of an unplayable level expects to find in
            // meter.Problem.
            if (text == "broken") throw new InvalidDataException("it is broken");
            lock (Prepared) Prepared.Add(text);
            return seed =>
            {
                // The wait comes before the count, so a deal held at the gate is not in Played
                // until the gate opens.
                Gate.Wait();
                Interlocked.Increment(ref Played);
                // Seed 4 wins and seed 7 loses for whichever model plays it, so two models given
                // the same seeds must win equally often.
                return new DealReport(seed % 2 == 0, openPictures);
            };
        }
    }

    /// <summary>
    /// Does not call Update itself: the caller must already have done so past the quiet spell, or
    /// Measuring stays true until the time limit fails the test.
    /// </summary>
    private static DifficultyEstimate WaitDone(DifficultyMeter meter)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (meter.Measuring)
        {
            Assert.True(DateTime.UtcNow < until, "the measurement did not end");
            Thread.Sleep(5);
        }
        return meter.Estimate!;
    }

    [Fact]
    public void Every_model_plays_the_same_deals_and_the_rates_come_with_their_intervals()
    {
        var casual = new EvenSeeds("casual", openPictures: 6);
        var typical = new EvenSeeds("typical", openPictures: 6);
        using var meter = new DifficultyMeter(new[] { casual, typical }, deals: 120, threads: 2);
        meter.Changed("level", 12, pictures: 8, hiddenShare: 0.25, now: 0);
        meter.Update(now: 1);
        var e = WaitDone(meter);

        Assert.True(e.Finished);
        // Done counts the deals of both models together: 2 x 120.
        Assert.Equal(240, e.Done);
        Assert.Equal(e.Models[0].Won, e.Models[1].Won);
        var typicalRate = e.Models[1];
        Assert.Equal(120, typicalRate.Deals);
        // The seeds need not split evenly into odd and even, so the rate is checked to be near one
        // half and not equal to it.
        Assert.InRange(typicalRate.Rate, 0.3, 0.7);
        var (lo, hi) = typicalRate.Interval;
        // For scale, a 95% normal interval for a rate of 0.5 over 120 deals is about 0.18 wide,
        // just inside the 0.2 allowed.
        Assert.True(lo < typicalRate.Rate && typicalRate.Rate < hi && hi - lo < 0.2, $"{lo} .. {hi}");
        Assert.Equal((6.0, 8, 0.25), (e.OpenPictures, e.Pictures, e.HiddenShare));
        Assert.Equal(ChapterBands.PlaysLike(typicalRate.Rate), e.PlaysLike);

        // the same level measured again gives the same figures: the deals do not change
        meter.Changed("level", 12, 8, 0.25, now: 2);
        meter.Update(now: 3);
        Assert.Equal(e.Models, WaitDone(meter).Models);
    }

    [Fact]
    public void Changes_in_quick_succession_start_one_measurement_after_the_quiet_spell()
    {
        var model = new EvenSeeds("typical");
        using var meter = new DifficultyMeter(new[] { model }, deals: 10, threads: 1);
        meter.Changed("a", 1, 8, 0, now: 0.0);
        meter.Update(now: 0.2);
        meter.Changed("b", 1, 8, 0, now: 0.3);
        // 0.7 is long enough after the first change but just 0.4 after the second, and still
        // nothing starts: each change begins the quiet spell again. At 0.81 the second change is
        // 0.51 old and its measurement starts.
        meter.Update(now: 0.7);
        Assert.Null(meter.Estimate);
        // A change that is still waiting out the quiet spell counts as measuring, though there is
        // no estimate yet.
        Assert.True(meter.Measuring);
        meter.Update(now: 0.81);
        WaitDone(meter);
        Assert.Equal(new[] { "b" }, model.Prepared);
    }

    [Fact]
    public void A_change_stops_the_running_measurement_and_the_next_one_starts_afresh()
    {
        var model = new EvenSeeds("typical");
        using var meter = new DifficultyMeter(new[] { model }, deals: 200, threads: 1);
        // Holds the first run in its first deal, so that it cannot finish before the second change
        // arrives.
        model.Gate.Reset();
        meter.Changed("first", 1, 8, 0, now: 0);
        meter.Update(now: 1);
        Assert.False(meter.Estimate!.Finished);
        // Must come before the gate opens; the other way round the first run could play many more
        // deals and Played would go past the range below.
        meter.Changed("second", 1, 8, 0, now: 2);
        model.Gate.Set();
        meter.Update(now: 3);
        var e = WaitDone(meter);
        Assert.Equal(new[] { "first", "second" }, model.Prepared);
        Assert.Equal(200, e.Done);
        // the first run stopped after the deal it was in
        Assert.InRange(model.Played, 200, 202);
    }

    [Fact]
    public void A_paused_measurement_plays_no_deal_and_goes_on_from_where_it_was_to_the_same_figures()
    {
        var model = new EvenSeeds("typical");
        using var meter = new DifficultyMeter(new[] { model }, deals: 200, threads: 1);
        model.Gate.Reset();
        meter.Changed("level", 1, 8, 0, now: 0);
        meter.Update(now: 1);
        // Paused while the gate is still closed, so at most the one deal of the single thread is
        // under way when the gate opens.
        meter.Pause();
        model.Gate.Set();
        // the deal in play when it paused ends; then nothing more, for as long as it stays paused
        Thread.Sleep(200);
        int played = Volatile.Read(ref model.Played);
        // Zero when the thread had not begun a deal before the pause, one when it had.
        Assert.InRange(played, 0, 1);
        Thread.Sleep(300);
        Assert.Equal(played, Volatile.Read(ref model.Played));
        Assert.True(meter.Measuring);
        Assert.False(meter.Estimate!.Finished);

        meter.Resume();
        var e = WaitDone(meter);
        // every deal once: none played again after the pause
        Assert.Equal((200, 200), (e.Done, model.Played));
        Assert.Equal(new[] { "level" }, model.Prepared);
        // A second meter measures the same text without a pause, to compare the paused run's
        // figures with.
        var unpaused = new EvenSeeds("typical");
        using var plain = new DifficultyMeter(new[] { unpaused }, deals: 200, threads: 1);
        plain.Changed("level", 1, 8, 0, now: 0);
        plain.Update(now: 1);
        Assert.Equal(WaitDone(plain).Models, e.Models);
    }

    [Fact]
    public void A_change_while_paused_waits_for_the_resume_to_start()
    {
        var model = new EvenSeeds("typical");
        using var meter = new DifficultyMeter(new[] { model }, deals: 10, threads: 1);
        meter.Pause();
        meter.Changed("level", 1, 8, 0, now: 0);
        // Five seconds after the change the quiet spell is long over, so it is the pause alone
        // that holds the start back.
        meter.Update(now: 5);
        Thread.Sleep(100);
        Assert.Empty(model.Prepared);
        Assert.True(meter.Waiting);
        meter.Resume();
        // The resume is followed by an Update, which is where a waiting change gets started.
        meter.Update(now: 6);
        Assert.Equal(10, WaitDone(meter).Done);
    }

    [Fact]
    public void A_level_the_models_cannot_play_ends_the_measurement_with_the_reason()
    {
        using var meter = new DifficultyMeter(new[] { new EvenSeeds("typical") }, deals: 10, threads: 1);
        meter.Changed("broken", 1, 8, 0, now: 0);
        meter.Update(now: 1);
        WaitDone(meter);
        Assert.Equal("it is broken", meter.Problem);
        // A failed preparation still counts as finished, so a caller that waits for Measuring to
        // fall is not left waiting.
        Assert.True(meter.Estimate!.Finished);
    }

    /// <summary>
    /// The rows step down from the first chapter's band to a rate so low that no chapter fits, for
    /// which the result is null.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(0.96, 1)]
    [InlineData(0.91, 2)]
    [InlineData(0.69, 7)]
    [InlineData(0.51, 10)]
    [InlineData(0.30, null)]
    public void A_typical_rate_plays_like_the_chapter_whose_band_it_fits_best(double rate, int? chapter) =>
        Assert.Equal(chapter, ChapterBands.PlaysLike(rate));

    [Fact]
    public void Kept_measurements_are_bounded_in_number_and_in_text_and_the_oldest_go_first()
    {
        var done = new DifficultyEstimate(new[] { new ModelRate("typical", 5, 10) }, 4, 8, 0, 10, 10);
        // The number stands at the front, so padding to any length keeps the texts distinct, and
        // the store tells them apart by their text.
        string Text(int i, int length = 20) => $"bound {i:D4} ".PadRight(length, '.');
        // Ten more than fit: texts 0 to 9 are pushed out and 10 is the oldest left. The store is
        // static, so this also pushes out what other tests had kept before.
        for (int i = 0; i < MeasuredLevels.MaxKept + 10; i++) MeasuredLevels.Keep(Text(i), done);
        Assert.Equal(MeasuredLevels.MaxKept, MeasuredLevels.Count);
        Assert.Null(MeasuredLevels.Of(Text(9)));
        Assert.Same(done, MeasuredLevels.Of(Text(10)));
        Assert.Same(done, MeasuredLevels.Of(Text(MeasuredLevels.MaxKept + 9)));

        // a text as long as a level file may be: a handful of them fill the room
        int big = LevelReader.MaxTextLength;
        for (int i = 0; i < 40; i++) MeasuredLevels.Keep(Text(i, big), done);
        // The division drops the remainder, so the upper bound is one above the number of such
        // texts that fit whole.
        Assert.InRange(MeasuredLevels.Count, 1, MeasuredLevels.MaxKeptCharacters / big + 1);
        Assert.Same(done, MeasuredLevels.Of(Text(39, big)));
    }

    [Fact]
    public void The_bands_are_the_lab_s()
    {
        // Ties the two definitions together: a band changed on one side alone fails here.
        Assert.Equal(LevelLab.Target.Band, ChapterBands.Band);
    }
}
