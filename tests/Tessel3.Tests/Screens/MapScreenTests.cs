/*
 * Drives the chapter map and its grid of levels by clicks and key presses, and checks what is
 * locked, what the texts say and which screen ends up on top. Each test builds its own
 * StartSceneHost, usually gives it a saved record through SetProgress, and opens the map with
 * OpenMap before it clicks a card. Chapters have 20, 25 and 30 levels, so the global numbers of
 * chapter 2 start at 21 and those of chapter 3 at 46. Closing the grid takes a further frame,
 * which is why the tests step or settle before they read the top screen.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class MapScreenTests
{
    /// <summary>
    /// Works only from the start screen, where the "ToMap" button is. If the map did not open, the
    /// result is null and the caller fails at its first use of it.
    /// </summary>
    private static MapPanel OpenMap(StartSceneHost t)
    {
        t.Click("ToMap");
        return t.Open<MapPanel>(UConst.MapPanel)!;
    }

    /// <summary>
    /// The number is the one within the chapter, as on the button, not the global level: "Level7"
    /// in chapter 2 starts global level 27.
    /// </summary>
    private static GamePlayButton LevelButton(StartSceneHost t, int n) =>
        t.Engine.Find("Level" + n)!.GetComponent<GamePlayButton>()!;

    [Fact]
    public void StartingRecordOpensChapterOneOnlyAndLocksLevelsAfterTheFirst()
    {
        using var t = new StartSceneHost();
        var map = OpenMap(t);
        Assert.Equal("1 - 1", t.TextOf("Process"));
        // Three stars a level: the 20 levels of chapter 1 give 60.
        Assert.Equal(new[] { "0/60" }, map.memo);
        for (int i = 0; i < 10; i++)
        {
            bool open = i == 0;
            Assert.Equal(open, map.BG[i].ActiveSelf);
            Assert.Equal(!open, map.Locks[i].ActiveSelf);
            Assert.Equal(open, map.Buttons[i].GetComponent<Button>()!.Interactable);
        }
        Assert.Equal("0/60", map.StarTexts[0].Value);
        Assert.Equal("0/20 won", map.WinTexts[0].Value);

        // a locked card opens nothing, and says what unlocks it
        t.Click("Chapter2");
        Assert.Same(map, t.Top);
        Assert.Equal("Finish chapter 1 to unlock chapter 2", t.Engine.Toasts.History[^1]);

        t.ClickAndSettle("Chapter1");
        var grid = Assert.IsType<MainPanel>(t.Top);
        Assert.Equal("0/60", grid.Star!.Value);
        // Counts active children only, because the grid keeps spare buttons hidden for larger
        // chapters.
        Assert.Equal(20, grid.gridTsf!.SceneObject.Children.Count(c => c.ActiveSelf));
        var first = LevelButton(t, 1);
        Assert.True(first.btn!.Interactable);
        Assert.Equal("1", first.idText!.Value);
        Assert.False(first.lockImage!.SceneObject.ActiveSelf);
        for (int n = 2; n <= 20; n++)
        {
            var b = LevelButton(t, n);
            Assert.False(b.btn!.Interactable);
            // A locked button still carries its number under the lock picture.
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), b.idText!.Value);
            Assert.True(b.lockImage!.SceneObject.ActiveSelf);
        }
        t.Click("Level5");
        Assert.Same(grid, t.Top);
        Assert.Equal("Win level 1 - 4 to unlock level 1 - 5", t.Engine.Toasts.History[^1]);
    }

    // levels of earlier chapters are never locked; the current chapter is open up to the player's level
    [Theory]
    [InlineData(2, 3, "Chapter1", 20, 20)]
    [InlineData(2, 3, "Chapter2", 25, 3)]
    [InlineData(3, 30, "Chapter3", 30, 30)]
    public void GridLocksOnlyBeyondTheFront(int chapter, int level, string card, int buttons, int enabled)
    {
        // The front is the player's saved chapter and level. Buttons is the size of the opened
        // chapter, enabled how many of its levels can be pressed.
        using var t = new StartSceneHost();
        t.SetProgress(chapter, level);
        var map = OpenMap(t);
        // the card counts the levels won: all of an earlier chapter, those before the front of the current one
        int n = int.Parse(card["Chapter".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // With the front at 2 - 3, chapter 1 lies behind it and reads "20/20 won", while chapter 2
        // reads "2/25 won", since level 3 is reached but not yet won.
        Assert.Equal($"{(n < chapter ? buttons : level - 1)}/{buttons} won", map.WinTexts[n - 1].Value);
        t.ClickAndSettle(card);
        var grid = Assert.IsType<MainPanel>(t.Top);
        var shown = grid.buttonList.Where(b => b.ActiveSelf).Select(b => b.GetComponent<GamePlayButton>()!).ToList();
        Assert.Equal(buttons, shown.Count);
        Assert.Equal(enabled, shown.Count(b => b.btn!.Interactable));
        Assert.All(shown.Take(enabled), b => Assert.False(b.lockImage!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The grid adds the pressed number to its first global level: 21 + 7 - 1 = 27. The play screen
    /// is given that number, while the board holds chapter and level, 2 and 7.
    /// </summary>
    [Fact]
    public void LevelSevenOfTheChapterStartingAtTwentyOneIsGlobalLevelTwentySeven()
    {
        using var t = new StartSceneHost();
        t.SetProgress(2, 10);
        OpenMap(t);
        t.ClickAndSettle("Chapter2");
        Assert.Equal(21, Assert.IsType<MainPanel>(t.Top).StartLevel);
        t.Click("Level7");

        // Starting a level closes the grid and the map under it, not just the top screen.
        Assert.False(t.IsOpen(UConst.MainPanel));
        Assert.False(t.IsOpen(UConst.MapPanel));
        Assert.Equal(27, t.Open<PlayPanel>(UConst.GamePlayPanel)!.Level);
        Assert.Equal((2, 7), (t.Board.world, t.Board.level));
        // replaying an earlier level leaves the saved front where it was
        Assert.Equal((2, 10), (t.Player.GetChapter(), t.Player.GetLevel()));
    }

    [Fact]
    public void ASmallerChapterHidesTheExtraButtons()
    {
        using var t = new StartSceneHost();
        t.SetProgress(4, 1);
        // The parameters are chapter, number of levels, first global level and star text. 46
        // follows from the 20 + 25 levels before chapter 3.
        var grid = (MainPanel)CanvasManager.PushPanel(UConst.MainPanel, new object[] { 3, 30, 46, "0/90" })!;
        t.Host.StepFrame();
        CanvasManager.ShowPanel(UConst.MainPanel);
        // The same panel object is filled again, so the 30 buttons made for chapter 3 are still
        // there when chapter 1 needs 20.
        Assert.Same(grid, CanvasManager.PushPanel(UConst.MainPanel, new object[] { 1, 20, 1, "0/60" }));
        t.Host.StepFrame();

        // The list keeps its 30 entries; the ten extra ones are switched off, not removed.
        Assert.Equal(30, grid.buttonList.Count);
        Assert.Equal(20, grid.gridTsf!.SceneObject.Children.Count(c => c.ActiveSelf));
        Assert.Equal("20", LevelButton(t, 20).idText!.Value);
        Assert.Null(t.Engine.Find("Level21"));
        Assert.Equal("0/60", grid.Star!.Value);
    }

    // without stars in the list for chapter 2 its grid says so; once the list reaches into it, the total shows
    [Fact]
    public void StarTextsSumTheStarListPerChapter()
    {
        using var t = new StartSceneHost();
        t.SetProgress(2, 3);
        var map = OpenMap(t);
        // The player is in chapter 2, but the star list has nothing for it, so memo ends after
        // chapter 1.
        Assert.Equal(new[] { "0/60" }, map.memo);
        t.ClickAndSettle("Chapter2");
        Assert.Equal(MapPanel.BuggedStarText, ((MainPanel)t.Top!).Star!.Value);
        t.ClickAndSettle("Exit");

        // One entry per global level: twenty threes make 60 of 60 for chapter 1, then 2 + 1 make 3
        // of the 75 that chapter 2's 25 levels can give.
        var stars = Enumerable.Repeat(3, 20).Concat(new[] { 2, 1 }).ToList();
        t.SetProgress(2, 3, stars: stars);
        // The map is left and opened again, so that its texts are built from the new star list.
        map.BackToFront();
        map = OpenMap(t);
        Assert.Equal(new[] { "60/60", "3/75" }, map.memo);
        Assert.Equal("3/75", map.StarTexts[1].Value);
        t.ClickAndSettle("Chapter2");
        Assert.Equal("3/75", ((MainPanel)t.Top!).Star!.Value);
    }

    [Fact]
    public void ExitReturnsToTheMapAndBackToTheStartScreen()
    {
        using var t = new StartSceneHost();
        var map = OpenMap(t);
        var pushed = new List<string?>();
        // Listening starts after the map is open, so the first entry is the grid's own push.
        CanvasManager.EventOnMenuPushed += p => pushed.Add(p.UITemplateName);

        t.ClickAndSettle("currentWorld");
        Assert.Equal(new[] { UConst.MainPanel, UConst.EmptyPanel }, pushed);
        t.Click("Exit");
        // The click alone does not close the grid: it is still open in the same frame and gone
        // after the next.
        Assert.True(t.IsOpen(UConst.MainPanel));
        t.Host.StepFrame();
        Assert.False(t.IsOpen(UConst.MainPanel));
        Assert.False(t.IsOpen(UConst.EmptyPanel));
        // Leaving the grid adds one push to the two that opening it made.
        Assert.Equal(3, pushed.Count);
        Assert.Same(map, t.Top);

        t.Click("Back");
        Assert.False(t.IsOpen(UConst.MapPanel));
        Assert.Equal(UConst.StartPanel, t.Top?.UITemplateName);
        Assert.True(t.BackgroundShown);
    }

    [Fact]
    public void CurrentChapterButtonReadsThePlayerAtTheClick()
    {
        using var t = new StartSceneHost();
        OpenMap(t);
        // The record changes while the map is already open, so a chapter remembered from its
        // opening would lead to the wrong grid.
        t.SetProgress(3, 4);
        t.ClickAndSettle("currentWorld");
        var grid = Assert.IsType<MainPanel>(t.Top);
        Assert.Equal((3, 30, 46), (grid.World, grid.NumberOfLevel, grid.StartLevel));
    }

    [Fact]
    public void EscapeClosesTheGridThenTheMap()
    {
        using var t = new StartSceneHost();
        var map = OpenMap(t);
        t.ClickAndSettle("Chapter1");
        t.Host.PressKey(Key.Escape);
        // The grid closes a frame after the key, so a second Escape sent at once would not yet
        // find the map on top.
        t.Host.StepFrames(2);
        Assert.Same(map, t.Top);
        t.Host.PressKey(Key.Escape);
        Assert.Equal(UConst.StartPanel, t.Top?.UITemplateName);
    }
}
