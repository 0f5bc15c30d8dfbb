using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// Lives for the whole run: frame rate, distribution channel, game type, screen sleep, the log switch and the
/// legal pages. Starting it runs the consent gate and the ad SDKs.
/// </summary>
public sealed class Main : Olvane.Singleton<Main>
{
    public const string DisplayName = "Tessel 3";
    public const int m_targetFrameRate = 30;

    /// <summary>The build's log switch; the command line's --quiet clears it before the game scene loads.</summary>
    public static bool BuildIsDebug { get; set; } = true;

    public bool isDebug = BuildIsDebug;
    public string identifier = "com.olvane.tessel3";
    public int curVersion = 1;
    public EGameType gameType = EGameType.None;
    public EChannelType channelType = EChannelType.None;
    public List<OlvaneGameData> olvaneGameDataList = new();
    public OlvaneGameData? curGameData;
    public int enterGameNumber;

    /// <summary>The last text handed to <see cref="AndroidNativeShare"/>.</summary>
    public string? LastSharedText { get; private set; }

    public int EnterGameNumber => enterGameNumber;

    protected override void Wake()
    {
        Engine.Time.TargetFrameRate = m_targetFrameRate;
        GetChannel();
        LegalPages.AllowLocalPages(Engine);
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        Engine.App.NeverSleep = true;
        FillGameDataList();
        Log.Info("当前游戏：" + gameType + " 当前渠道：" + channelType);
        Log.Enabled = isDebug;
        SDKManager.Instance.InitSDKManager();
    }

    // Quitting gives screen sleep back to the system.
    protected override void OnDestroy()
    {
        if (Engine.App.NeverSleep) Engine.App.NeverSleep = false;
    }

    /// <summary>
    /// The desktop stands in for the Android companion class: the channel string is the run's "channel"
    /// setting (command line or settings file). Without one the channel stays as configured.
    /// </summary>
    public string GetChannel()
    {
        if (!Engine.Services.Settings.TryGetValue(UConst.Setting_Channel, out var channel)) return "";
        channel ??= "";
        channelType = ParseChannel(channel);
        Log.Info("cur channel " + channel);
        return channel;
    }

    /// <summary>Exact comparison with the channel strings; anything else is None.</summary>
    public static EChannelType ParseChannel(string? channel) => channel switch
    {
        "GooglePlay" => EChannelType.GooglePlay,
        "HYKB" => EChannelType.HYKB,
        "CoolApk" => EChannelType.CoolApk,
        "Game4399" => EChannelType.Game4399,
        "WDJ" => EChannelType.WDJ,
        "TapTap" => EChannelType.TapTap,
        "Game7723" => EChannelType.Game7723,
        "CCZS" => EChannelType.CCZS,
        "TapIO" => EChannelType.TapIO,
        _ => EChannelType.None,
    };

    /// <summary>The maker's titles that start-up needs: this game's entry, whose name goes into the consent notice.</summary>
    private void FillGameDataList()
    {
        olvaneGameDataList.Clear();
        olvaneGameDataList.Add(new OlvaneGameData { gameType = EGameType.Tessel3, gameName = DisplayName });
        olvaneGameDataList.Add(new OlvaneGameData { gameType = EGameType.PebbleBeach, gameName = "Pebble Beach", ageTipUrl = "https://www.olvane.example/age-rating/pebble-beach" });
        olvaneGameDataList.Add(new OlvaneGameData { gameType = EGameType.HoneyHive, gameName = "Honey Hive", ageTipUrl = "https://www.olvane.example/age-rating/honey-hive" });
    }

    public OlvaneGameData? FindGameData(EGameType type)
    {
        if (olvaneGameDataList.Count == 0) FillGameDataList();
        return olvaneGameDataList.Find(d => d.gameType == type);
    }

    public void OpenUserAgreement() => OpenDocument(UConst.UserAgreementUrl);

    public void OpenPrivacy() =>
        OpenDocument(channelType is EChannelType.GooglePlay or EChannelType.AppleStore ? UConst.PrivacyUrl_Google : UConst.PrivacyUrl);

    public void OpenUserAgreementBrelm() => OpenDocument(UConst.UserAgreementUrl_Brelm);

    public void OpenPrivacyBrelm() => OpenDocument(UConst.PrivacyUrl_Brelm);

    /// <summary>
    /// Shows a legal document ("legal.html#agreement": the page and its section) in the current language, inside
    /// the game; where the game has no page panel or no copy of the page, in the system browser.
    /// </summary>
    public void OpenDocument(string document)
    {
        if (Olvane.Singleton<UIManager>.Exists && Engine.Resources.HasTemplate(UConst.UIPanelPath + LegalPageUI.TemplateName)
            && UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName) is { } page && page.ShowDocument(document))
            return;
        OpenInBrowser(document);
    }

    /// <summary>
    /// The document in the system browser (see <see cref="LegalPages"/>). A web page opens at its section; a
    /// shipped page opens at its top, as the browser is handed only the game's own files, without a fragment.
    /// </summary>
    public void OpenInBrowser(string document)
    {
        var (file, anchor) = LegalDocument.Split(document);
        var url = LegalPages.Resolve(Engine, file);
        if (anchor is not null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            url += "#" + anchor;
        Engine.App.OpenUrl(url);
    }

    public const string LinkFailedToast = "无法打开网页：没有找到可用的浏览器";

    // A page the browser could not open (none installed, or it gave up) is told to the player.
    protected override void Update()
    {
        while (Engine.App.TryTakeFailedUrl(out _)) Engine.Toasts.Show(GameText.Of("toast.link_failed", LinkFailedToast), 3f);
    }

    public void OpenAgeTip()
    {
        var url = FindGameData(gameType)?.ageTipUrl ?? "";
        if (url.Length == 0) Log.Error("暂未设置适龄提示URL，，请设置");
        Engine.App.OpenUrl(url);
    }

    /// <summary>
    /// The desktop has no share sheet (and no clipboard when run without a window): the text is written to the
    /// log and kept, and nothing is opened.
    /// </summary>
    public void AndroidNativeShare(string shareText)
    {
        LastSharedText = shareText;
        Log.Info("share: " + shareText);
    }

    public void SetEnterGameNumber()
    {
        enterGameNumber = Engine.Prefs.GetInt(UConst.EnterGameNumber, 0) + 1;
        Engine.Prefs.SetInt(UConst.EnterGameNumber, enterGameNumber);
    }

    public void SetCurGameType(EGameType type) => gameType = type;
}
