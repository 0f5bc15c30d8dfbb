/*
 * Plays levels to a win on a headless play screen and checks what the win panel shows, what it
 * pays and saves, and where its next button leads. A test builds a PlayScreenHost, sets the
 * player's progress, starts a level and calls WinThree, which finishes the level and returns the
 * open win panel. Progress has to be set before the win, because the win pays, stores stars and
 * moves the front from it. Where saving matters, an empty PlayerData replaces the record and is
 * loaded again, so values left in memory cannot pass for stored ones.
 */
using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class WinPanelTests
{
    /// <summary>
    /// The reward depends on the chapter of the level played, not on the front: with the front at
    /// 2-3, a win at 1-20 pays the 18 coins of chapter 1, while 3-4 pays 20. Winning at the front
    /// 1-20 rolls over to 2-1, since chapter 1 ends at level 20.
    /// </summary>
    [Theory]
    // the front, mid-chapter and at a chapter's end
    [InlineData(1, 5, 1, 5, 1, 6, 18)]
    [InlineData(1, 20, 1, 20, 2, 1, 18)]
    [InlineData(3, 4, 3, 4, 3, 5, 20)]
    // levels behind the front pay but move nothing
    [InlineData(1, 5, 1, 2, 1, 5, 18)]
    [InlineData(2, 3, 1, 20, 2, 3, 18)]
    public void AWinPaysTheChapterCoinsAndMovesOnlyTheFront(int frontChapter, int frontLevel, int world, int level,
        int nextChapter, int nextLevel, int coins)
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        t.Player.LevelUp(frontChapter, frontLevel);
        t.StartLevel(world, level);
        var win = t.WinThree();

        // The panel holds the level's running number across the chapters, so 2-1 counts as 21 and
        // not as 1.
        Assert.Equal(Tessel3Util.GetRelativeLevel(world, level), win.Level);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), win._Coin!.Value);
        Assert.Equal("3 Stars", win._Star!.Value);
        Assert.All(win.Stars, s => Assert.True(s.ActiveSelf));

        // what was saved, read back into a fresh record
        t.Player.mPlayerData = new GamePlayerData.PlayerData();
        // The new record knows nothing of the win, so the chapter, level and coins compared below
        // can only come from what was stored.
        GameDataCtrl.I.Load(true, true, false);
        Assert.Equal((nextChapter, nextLevel, coins), (t.Player.GetChapter(), t.Player.GetLevel(), t.Player.GetCoin()));
    }

    /// <summary>
    /// The stars are one list indexed by running level minus one. Three stars at level 5 on a list
    /// holding only "0" pad it to "0,0,0,0,3", and two stars at level 2 leave the stored 3 as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("0", 5, 3, "0,0,0,0,3")]
    [InlineData("0,3,0", 2, 2, "0,3,0")]
    [InlineData("0", 1, 1, "1")]
    public void TheWinStoresTheLevelsStarsNeverLowered(string before, int level, int stars, string after)
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        t.Player.mPlayerData.stars = before.Split(',').Select(int.Parse).ToList();
        t.StartLevel(1, level);
        // The rating is put on the board by hand before the win, so the case decides it and not
        // the way the level is played.
        t.Board.star = stars;
        var win = t.WinThree();

        // The panel reports the stars of this win even when the stored number stays higher: the
        // second case shows 2 Stars while the list keeps 3. A single star takes the singular.
        Assert.Equal(stars == 1 ? "1 Star" : stars + " Stars", win._Star!.Value);
        Assert.Equal(stars, win.Stars.Count(s => s.ActiveSelf));
        t.Player.mPlayerData = new GamePlayerData.PlayerData();
        GameDataCtrl.I.Load(true, true, false);
        Assert.Equal(after, string.Join(",", t.Player.GetStar()!));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Level 1 - 2", "3 Stars")]
    [InlineData(SystemLanguage.Chinese, "第 1-2 关", "3 星")]
    [InlineData(SystemLanguage.ChineseTraditional, "第 1-2 關", "3 星")]
    public void TheLevelTitleAndTheStarsFollowTheLanguage(SystemLanguage language, string title, string stars)
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        // The language is chosen before the level starts, so the play screen's title and the win
        // panel's star line are both written in it.
        Tessel3.Localization.Instance.SetLanguage(language);
        Assert.Equal(title, t.StartLevel(1, 2)._Level!.Value);
        Assert.Equal(stars, t.WinThree()._Star!.Value);
    }

    // the won coins fly from the card's reward into the total, which counts up as they land; a win that opens
    // a chapter names it; with reduced motion nothing flies and the total simply counts
    [Theory]
    [InlineData(false, 5, false)]
    [InlineData(false, 20, true)]
    [InlineData(true, 20, true)]
    public void TheCoinsFlyIntoTheTotalAndANewChapterIsCelebrated(bool reduced, int level, bool opensChapter)
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        Motion.SetReduced(t.Engine, reduced);
        // A starting balance makes the count visible: the total has to run from 50 to 68, the 18
        // coins of a chapter 1 win added.
        t.Player.mPlayerData.coin = 50;
        // The level about to be won is made the front, so winning 1-20 opens chapter 2 while
        // winning 1-5 only moves to 1-6.
        t.Player.LevelUp(1, level);
        t.StartLevel(1, level);
        var win = t.WinThree();
        t.Host.StepFrame();

        Assert.Equal(opensChapter, win.ChapterOpen!.SceneObject.ActiveSelf);
        if (opensChapter) Assert.Equal("Chapter 2 is open: Fruit Market!", win.ChapterOpen.Value);
        // Confetti depends on the motion setting alone; the win at level 5, which opens no
        // chapter, has it too.
        Assert.Equal(reduced, t.Engine.Find("Confetti") is null);
        int coins = 0, shownWhileFlying = -1;
        // The condition also samples every step: it keeps the largest number of flying coins seen
        // at once, and the total at the first moment a coin is in the air, with -1 meaning not
        // sampled yet. It ends only when the flight object is gone and the counter has stopped,
        // since either may outlast the other.
        Assert.True(t.Host.StepUntil(() =>
        {
            coins = Math.Max(coins, t.Engine.FindObjectsOfType<Image>().Count(i => i.Name == "FlyingCoin" && i.Enabled));
            if (coins > 0 && shownWhileFlying < 0) shownWhileFlying = int.Parse(win.Total!.Value, CultureInfo.InvariantCulture);
            return t.Engine.Find("CoinFlight") is null && !win.Total!.GetComponent<CountingNumber>()!.Counting;
        }, 5f));
        Assert.Equal("68", win.Total!.Value);
        Assert.Equal(reduced, coins == 0);
        // At most 67, because the total may not show its final 68 while the first coins are still
        // on their way.
        if (!reduced) Assert.InRange(shownWhileFlying, 50, 67);
    }

    [Fact]
    public void TheStarsPopInOneAfterAnother()
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        t.StartLevel(1, 1);
        var win = t.WinThree();
        float Scale(int i) => win.Stars[i].Transform.LocalScale.X;
        // the first star has grown while the third still waits its turn
        t.Host.StepUntil(() => Scale(0) > 0.5f, 1f);
        // Exactly zero, so the third star has not begun to grow, which a start in step with the
        // first would break.
        Assert.Equal(0f, Scale(2));
        t.Host.StepSeconds(1.5f);
        Assert.All(win.Stars, s => Assert.Equal(1f, s.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void NextAfterAChaptersLastLevelOpensTheNextChapter()
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        t.Player.LevelUp(1, 20);
        t.StartLevel(1, 20);
        t.WinThree();
        // Codes recorded up to the win are dropped, so index 0 below is the first one recorded
        // after Next is pressed.
        t.TimeCodes.Clear();

        t.Click("_Next");
        t.WaitForBoard();

        Assert.False(t.IsOpen(UConst.WinPanel));
        // The board names the level by chapter and number, the play screen and CurrentLevel by the
        // running number 20 + 1 = 21; they have to agree or title, layout and saved stars would
        // drift apart.
        Assert.Equal((2, 1), (t.Board.world, t.Board.level));
        Assert.Equal(21, t.Play.Level);
        Assert.Equal("Level 2 - 1", t.Play._Level!.Value);
        Assert.Equal(21, t.Board.CurrentLevel);
        Assert.Equal(3, t.Board.gameTiles!.Length);
        Assert.Equal(3, t.TimeCodes[0]);
    }

    [Fact]
    public void TheLastLevelsWinKeepsItsCoinsAndStarsAndTheScreenSaysTheGameIsFinished()
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        t.Player.LevelUp(10, 50);
        t.StartLevel(10, 50);
        // Capturing starts after the level has begun, so the count of one covers the win alone.
        using var log = new LogCapture();
        var win = t.WinThree();
        Assert.Equal(1, log.Count(WinPanel.LastChapterLog));
        Assert.Empty(t.Host.TakeErrors());

        Assert.Equal(380, win.Level);
        Assert.False(win._Next!.SceneObject.ActiveInHierarchy);
        Assert.True(win._Finished!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Congratulations, all levels cleared!", win._Finished.Value);
        // paid and stored before the line: what was saved, read back into a fresh record
        t.Player.mPlayerData = new GamePlayerData.PlayerData();
        GameDataCtrl.I.Load(true, true, false);
        // There is no level after 10-50, so the front stays there. Level 380 has its stars at
        // index 379.
        Assert.Equal((10, 50, 24, 3), (t.Player.GetChapter(), t.Player.GetLevel(), t.Player.GetCoin(), t.Player.GetStar()![379]));

        // a next pressed all the same only congratulates
        win.NextLevel();
        // NextLevel was called directly because the button is hidden and cannot be clicked. The
        // checks below prove that it starts no level: the win panel stays open and the board stays
        // at 10-50.
        var message = t.Open<TipPanel>(UConst.MessagePanel);
        Assert.NotNull(message);
        Assert.Equal("Congratulations, all levels cleared!", message.Message!.Value);
        Assert.Equal(1.0f, message.dur);
        Assert.True(t.IsOpen(UConst.WinPanel));
        Assert.Equal((10, 50), (t.Board.world, t.Board.level));
    }

    [Fact]
    public void NextFromTheLevelBeforeTheLastLeadsToAWinWithoutNext()
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        t.Player.LevelUp(10, 49);
        t.StartLevel(10, 49);
        var win = t.WinThree();
        Assert.True(win._Next!.SceneObject.ActiveInHierarchy);
        Assert.False(win._Finished!.SceneObject.ActiveInHierarchy);

        t.Click("_Next");
        t.WaitForBoard();
        Assert.Equal(380, t.Play.Level);
        t.Host.FailOnError = false;
        // The second win reuses the same panel object, so the next button and the finished line
        // have to be switched at each win; setting them only when the panel is created would leave
        // Next showing here.
        Assert.Same(win, t.WinThree());
        Assert.False(win._Next.SceneObject.ActiveInHierarchy);
        Assert.True(win._Finished.SceneObject.ActiveInHierarchy);
        Assert.Equal((10, 50), (t.Player.GetChapter(), t.Player.GetLevel()));
    }

    [Fact]
    public async Task ADamagedWinSoundHoldsNeitherTheWinScreenNorItsSave()
    {
        var dir = Directory.CreateTempSubdirectory("tessel3-sound-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Sound"));
            // A RIFF file starts with 12 header bytes, so the first chunk's name is at 12 and its
            // size at 16. After reading both, a reader stands at 20, and a step of -8 brings it
            // back to 12. Read as unsigned, -8 is the 4294967288 in the expected error.
            var win = File.ReadAllBytes(Path.Combine(TestPaths.Resources, "Sound", "Win.wav"));
            // the first chunk's size made negative: a reader that trusts it seeks back onto the chunk for ever
            BitConverter.GetBytes(-8).CopyTo(win, 16);
            File.WriteAllBytes(Path.Combine(dir, "Sound", "Win.wav"), win);
            // Filled inside the task, because the host and its error list are disposed when the
            // task's body ends.
            string[] errors = [];
            var run = Task.Run(() =>
            {
                using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles, roots: [dir]);
                t.Host.FailOnError = false;
                t.StartLevel(1, 1);
                t.WinThree();
                errors = t.Host.TakeErrors().ToArray();
                t.Player.mPlayerData = new GamePlayerData.PlayerData();
                GameDataCtrl.I.Load(true, true, false);
                // Winning 1-1 has to be stored as front 1-2 although its sound could not be read.
                Assert.Equal((1, 2), (t.Player.GetChapter(), t.Player.GetLevel()));
            });
            // a hang must fail the test, not hold the suite
            await run.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Contains(errors, e => e.Contains("Win.wav' is damaged (its chunk 'fmt ' at byte 12 claims 4294967288 bytes", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
