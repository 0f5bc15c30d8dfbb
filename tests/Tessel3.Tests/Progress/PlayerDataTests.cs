/*
 * Checks the player record behind GamePlayerData.I, from its text form and its coin, tool and
 * level changes to its registration for saving, and also the level button. Each test opens a
 * HeadlessHost before touching the shared instances and keeps it to the end. Most then load a
 * known record with SetData, act on it and read it back through the getters. Changes show in two
 * ways, the DataChanged flag and the CoinChange event, and tests clear the flag between steps to
 * see which call set it.
 */
using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3.Tests.Progress;

public class PlayerDataTests
{
    /// <summary>
    /// The returned list is live and fills as events arrive, so call this before the action under
    /// test; earlier events are missed.
    /// </summary>
    private static List<Event> ListenForCoins()
    {
        var seen = new List<Event>();
        EventManager.Instance.Register("CoinChange", (_, e) => seen.Add(e));
        return seen;
    }

    [Fact]
    public void Fresh_record_is_the_exact_compact_text()
    {
        using var host = new HeadlessHost();
        var p = GamePlayerData.I;
        p.ResetPlayData();
        Assert.True(p.DataChanged);
        Assert.Equal(SaveFiles.FreshRecord, JsonText.Serialize(p.GetData(), p.GetData().GetType()));
    }

    [Fact]
    public void Blank_text_gives_a_blank_record_and_lacking_numbers_are_zero()
    {
        using var host = new HeadlessHost();
        var p = GamePlayerData.I;
        // The reset gives non-zero numbers first, such as one of each tool, so the zeros below
        // prove that SetData cleared them.
        p.ResetPlayData();
        p.SetData("");
        Assert.Equal((0, 0, 0, 0, 0, 0), (p.GetLevel(), p.GetChapter(), p.GetCoin(), p.GetUndo(), p.GetShuffle(), p.GetHint()));
        Assert.Null(p.GetStar());

        // Fields missing here become 0 rather than the fresh record's values: level reads 0, not
        // 1.
        p.SetData("{\"coin\":250,\"stars\":[3,2]}");
        Assert.Equal((0, 250, 0), (p.GetLevel(), p.GetCoin(), p.GetHint()));
        Assert.Equal(new[] { 3, 2 }, p.GetStar());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Non_positive_coin_amounts_change_and_publish_nothing(int amount)
    {
        using var host = new HeadlessHost();
        var p = GamePlayerData.I;
        p.SetData(SaveFiles.Record(3, 40));
        var seen = ListenForCoins();
        // GetCoin with an argument adds coins, and without one it reads the balance. With -5,
        // neither adding nor spending may move the 40, so a negative spend cannot add coins.
        p.GetCoin(amount);
        p.UseCoin(amount);
        Assert.Equal(40, p.GetCoin());
        Assert.False(p.DataChanged);
        Assert.Empty(seen);
    }

    [Fact]
    public void Coin_changes_publish_with_no_sender_and_an_empty_array()
    {
        using var host = new HeadlessHost();
        var p = GamePlayerData.I;
        p.SetData(SaveFiles.Record(3, 40));
        var seen = ListenForCoins();
        p.GetCoin(100);
        Assert.Equal(140, p.GetCoin());
        Assert.True(p.DataChanged);
        // SetData leaves the flag clear but GetCoin(100) set it, so it is cleared again to show
        // that UseCoin marks the record by itself.
        p.DataChanged = false;
        // The balance is the caller's to check: spending more than held goes negative.
        p.UseCoin(200);
        Assert.Equal(-60, p.GetCoin());
        Assert.True(p.DataChanged);

        Assert.Equal(2, seen.Count);
        // Handlers get an empty argument array rather than null, for gains and for spending alike.
        Assert.All(seen, e =>
        {
            Assert.Equal("CoinChange", e.type);
            Assert.Null(e.obj);
            Assert.NotNull(e.eventArgs.args);
            Assert.Empty(e.eventArgs.args!);
        });
    }

    /// <summary>
    /// The three numbers are the undo, shuffle and hint counts expected after the action, starting
    /// from one of each. In "hint used at zero" the first use goes from 1 to 0; the flag is then
    /// cleared, and the second use must stay at 0 yet set it again.
    /// </summary>
    public static TheoryData<string, Action<GamePlayerData>, int, int, int> ToolCases => new()
    {
        { "undo used", p => p.UseUndo(), 0, 1, 1 },
        { "shuffle used", p => p.UseShuffle(), 1, 0, 1 },
        { "hint used", p => p.UseHint(), 1, 1, 0 },
        { "hint used at zero", p => { p.UseHint(); p.DataChanged = false; p.UseHint(); }, 1, 1, 0 },
        { "undo bought", p => p.BuyUndo(), 2, 1, 1 },
        { "shuffle bought", p => p.BuyShuffle(), 1, 2, 1 },
        { "hint bought", p => p.BuyHint(), 1, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(ToolCases))]
    public void Tools_change_by_one_never_below_zero_always_mark_and_publish_nothing(string name, Action<GamePlayerData> act, int undo, int shuffle, int hint)
    {
        using var host = new HeadlessHost();
        var p = GamePlayerData.I;
        p.SetData(SaveFiles.Record(2, 10));
        var seen = ListenForCoins();
        act(p);
        Assert.True(p.DataChanged, name);
        Assert.Equal((undo, shuffle, hint), (p.GetUndo(), p.GetShuffle(), p.GetHint()));
        // Buying a tool takes no coins: the balance stays at 10, so payment is a separate step.
        Assert.Equal(10, p.GetCoin());
        Assert.Empty(seen);
    }

    [Fact]
    public void LevelUp_and_SetLevel_set_progress_and_mark()
    {
        using var host = new HeadlessHost();
        var p = GamePlayerData.I;
        p.SetData(SaveFiles.Record(5, 0));
        // The chapter comes first, then the level. SetLevel below changes the level alone and
        // keeps chapter 2.
        p.LevelUp(2, 1);
        Assert.Equal((2, 1), (p.GetChapter(), p.GetLevel()));
        Assert.True(p.DataChanged);
        p.DataChanged = false;
        p.SetLevel(7);
        Assert.Equal((2, 7), (p.GetChapter(), p.GetLevel()));
        Assert.True(p.DataChanged);
    }

    [Fact]
    public void Record_registers_as_mandatory_gamedata_and_reports_load_end()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        GamePlayerData.I.RegisterSaveData();
        // SaveFiles.FileText uses this same key in the save text, so the two must change together.
        Assert.Same(GamePlayerData.I, GameDataCtrl.I.mMandatory["gamedata"]);
        Assert.Empty(GameDataCtrl.I.mOptional);
        GameDataCtrl.I.Load(true, true, true);
        Assert.Contains("OnAllDataLoaded", lines);
    }

    [Fact]
    public void Level_button_locks_unlocks_and_replaces_its_listener()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("LevelButton");
        var button = root.AddComponent<GamePlayButton>();
        // The button's parts are assigned by hand before the calls below use them.
        button.btn = root.AddComponent<Button>();
        button.idText = new SceneObject("Id", root).AddComponent<Text>();
        button.lockImage = new SceneObject("Lock", root).AddComponent<Image>();
        int first = 0, second = 0;

        button.InitId("12");
        button.InitButton(() => first++);
        // The second listener must replace the first; if it were added instead, one click would
        // give (1, 1).
        button.InitButton(() => second++);
        button.btn.OnClick.Invoke();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1, button.btn.OnClick.ListenerCount);

        button.DiableBtn();
        // a locked level keeps its number
        Assert.Equal("12", button.idText.Value);
        Assert.True(button.lockImage.SceneObject.ActiveSelf);
        Assert.False(button.btn.Interactable);

        button.InitId("13");
        button.EnableBtn();
        Assert.Equal("13", button.idText.Value);
        Assert.False(button.lockImage.SceneObject.ActiveSelf);
        Assert.True(button.btn.Interactable);
    }
}
