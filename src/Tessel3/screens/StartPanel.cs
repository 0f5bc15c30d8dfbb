using System.Globalization;
using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"StartPanel": progress, chapter name and coins; play, map, store, settings and the age-rating page.</summary>
public class StartPanel : BaseUIPanel
{
    /// <summary>What the store is opened with; the store does not read it.</summary>
    public const int StoreParam = 2;

    public Button? Setting;
    public Button? ToMap;
    public Button? StartGame;
    public Text? Process;
    public Text? World;
    public Text? Coins;
    public Button? Coin;
    public Button? Shop;
    public Button? ageTip;
    public Button? MyLevels;
    /// <summary>The level the play button opens, under its caption.</summary>
    public Text? PlayLevel;

    public StartPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    // Subscribed only while shown; a later push refreshes every text anyway.
    protected override void OnEnable()
    {
        // Every Register here needs its UnRegister in OnDisable with the same handler, or a hidden
        // panel would go on receiving events.
        EventManager.Instance.Register(UConst.Event_CoinChange, OnCoinChange);
        // the settings change the language while the start screen lies beneath them
        EventManager.Instance.Register(UConst.Event_LanguageChanage, OnLanguageChange);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!Olvane.Singleton<EventManager>.Exists) return;
        EventManager.Instance.UnRegister(UConst.Event_CoinChange, OnCoinChange);
        EventManager.Instance.UnRegister(UConst.Event_LanguageChanage, OnLanguageChange);
    }

    private void OnLanguageChange(object? sender, Event e)
    {
        ShowChapterName(GamePlayerData.I.GetChapter());
        ShowPlayLevel();
    }

    private void ShowPlayLevel()
    {
        var player = GamePlayerData.I;
        if (PlayLevel is not null) PlayLevel.Value = GameText.LevelTitle(player.GetChapter(), player.GetLevel());
    }

    private void ShowChapterName(int chapter)
    {
        if (World is not null) World.Value = GameText.ChapterName(chapter, Tessel3Util.InitChapterData().ChapterNames);
    }

    protected override void Start()
    {
        ToMap?.OnClick.AddListener(GotoMap);
        StartGame?.OnClick.AddListener(GoToCurrentLevel);
        Coin?.OnClick.AddListener(GoToShop);
        Shop?.OnClick.AddListener(GoToShop);
        Setting?.OnClick.AddListener(GoToSetting);
        ageTip?.OnClick.AddListener(OpenAgeTip);
        MyLevels?.OnClick.AddListener(GoToMyLevels);
        if (Main.Instance.channelType == EChannelType.GooglePlay) ageTip?.SceneObject.SetActive(false);
    }

    public override void InitUI(object[]? initParams)
    {
        var player = GamePlayerData.I;
        int chapter = player.GetChapter();
        if (Process is not null) Process.Value = LevelLabel.Of(chapter, player.GetLevel());
        CountingNumber.Show(Coins, player.GetCoin(), count: false);
        var names = Tessel3Util.InitChapterData().ChapterNames;
        Log.Info("chapter Id : " + Number(chapter));
        Log.Info("chapter names count : " + Number(names.Count));
        ShowChapterName(chapter);
        ShowPlayLevel();
    }

    // counts, so a purchase in the store above is seen running down
    public void OnCoinChange(object? sender, Event e) => CountingNumber.Show(Coins, GamePlayerData.I.GetCoin());

    /// <summary>Always the saved front, whatever level was replayed last.</summary>
    public void GoToCurrentLevel()
    {
        ShowUI();
        var player = GamePlayerData.I;
        int chapter = player.GetChapter(), level = player.GetLevel();
        // The board keeps the chapter and level as a pair, but the play panel is opened with this
        // single number, which it passes to StartNewGame.
        int global = Tessel3Util.GetRelativeLevel(chapter, level);
        var board = BoardManager.instance;
        // Must come before the push: PlayPanel.InitUI builds its level label from these two fields
        // and would otherwise show the level played last.
        board.world = chapter;
        board.level = level;
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { global });
    }

    public void GotoMap()
    {
        ShowUI();
        CanvasManager.PushPanel(UConst.MapPanel, null);
    }

    /// <summary>The player's own levels and the editor; the campaign's progress stays as it is.</summary>
    public void GoToMyLevels()
    {
        ShowUI();
        CanvasManager.PushPanel(UConst.MyLevelsPanel, new object[] { UConst.StartPanel });
    }

    /// <summary>
    /// Neither the store nor the settings call ShowUI first, as the map and the game do; the start
    /// screen stays beneath them.
    /// </summary>
    public void GoToShop() => CanvasManager.PushPanel(UConst.StorePanel, new object[] { StoreParam });

    public void GoToSetting() => CanvasManager.PushPanel(UConst.SettingPanel, null);

    /// <summary>Escape asks whether to quit; Escape again, or "no", keeps playing.</summary>
    protected override void Update()
    {
        if (!EscapePressed()) return;
        if (ConfirmDialog.Shown is { } box) box.Hide();
        else AskQuit();
    }

    /// <summary>
    /// Quit is handed over as a callback and is not called here, so asking alone ends nothing.
    /// </summary>
    public void AskQuit() => ConfirmDialog.Ask("quit.message", "Quit Tessel 3?", "quit.yes", "Quit", "quit.no", "Stay", Engine.App.Quit);

    public void OpenAgeTip() => Main.Instance.OpenDocument(UConst.AgeTipUrl);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
