/*
 * Fixes one spelling for panel names, resource paths, preference keys, events and sounds, so the
 * code that stores, shows or publishes under a name agrees with the code that looks it up.
 */
namespace Tessel3;

/// <summary>String constants shared by several subsystems.</summary>
public static partial class UConst
{
    // panels
    public const string StartPanel = "StartPanel";
    public const string MapPanel = "MapPanel";
    public const string MainPanel = "MainPanel";
    public const string GamePlayPanel = "GamePlayPanel";
    public const string PausePanel = "PausePanel";
    public const string WinPanel = "WinPanel";
    public const string LosePanel = "LosePanel";
    public const string StorePanel = "StorePanel";
    public const string SettingPanel = "SettingPanel";
    public const string MessagePanel = "MessagePanel";
    /// <summary>
    /// While this panel is shown, Autoplay only steps frames and makes no move.
    /// </summary>
    public const string EmptyPanel = "EmptyPanel";
    public const string StoreSubCoinPanel = "StoreSubCoinPanel";
    public const string BuyToolPanel = "BuyToolPanel";

    // resource paths
    public const string UIDefaultPath = "UI/";
    /// <summary>
    /// Repeats the text of UIDefaultPath, so a change to that root must be made here too.
    /// </summary>
    public const string UIPanelPath = "UI/Panel/";

    // preference keys
    public const string Key_Show_Privacy = "showPrivacy";
    /// <summary>
    /// Changing a key's text orphans the value saved under the old one.
    /// </summary>
    public const string Key_SystemLanguage = "systemLanguage";
    public const string Key_Music = "MusicKey";
    public const string Key_Sound = "SoundOlvane";
    public const string EnterGameNumber = "EnterGameNumber_u";

    // event bus
    public const string EVENT_ITEM_Count_Change = "itemCountChange";
    /// <summary>
    /// EventManager matches names by exact case, and a push without handlers returns silently, so a
    /// misspelt literal raises no error.
    /// </summary>
    public const string Event_LanguageChanage = "language_change";
    public const string Event_HYKBLogicFinish = "HYKB_LogicFinish";
    public const string Event_CoinChange = "CoinChange";

    // sounds
    public const string Audio_Bgm = "BGM1";
    public const string Audio_Match = "Match";
    public const string Audio_Tap = "Tap";
    public const string Audio_Button = "Button";
    public const string Audio_Win = "Win";
    public const string Audio_Lose = "Lose";
}
