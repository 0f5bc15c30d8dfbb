using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "BuyToolPanel": a small dialog over the level when a tool at 0 is pressed: what the tool does, its price,
/// the balance, buy, free coins for a video, close. A purchase closes it, and the tool is ready to use.
/// </summary>
public class BuyToolPanel : BaseUIPanel
{
    public Image? Icon;
    public Text? Title;
    public Text? About;
    public StoreCoinPanel? coinPanel;
    public Button? _Buy;
    public Button? _Video;
    public Button? _Close;
    /// <summary>1 undo, 2 shuffle, 3 hint.</summary>
    public int Tool = 1;

    private static readonly (string Sprite, string TitleKey, string Title, string AboutKey, string About)[] Tools =
    {
        ("ToolUndo", "store.undo", "Undo ×1", "buy.undo_about", "Takes your last tap back: the tile flies home."),
        ("ToolShuffle", "store.shuffle", "Shuffle ×1", "buy.shuffle_about", "Deals the pictures on the board anew."),
        ("ToolHint", "store.hint", "Hint ×1", "buy.hint_about", "Plays the taps that finish the next triple."),
    };

    public BuyToolPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        _Buy?.OnClick.AddListener(Buy);
        // a refused buy still says why ("not enough coins")
        _Buy?.OnRefusedClick.AddListener(Buy);
        _Video?.OnClick.AddListener(() => coinPanel?.Ad2Coin());
        _Close?.OnClick.AddListener(Close);
    }

    public override void InitUI(object[]? initParams)
    {
        Tool = Math.Clamp(PanelParams.GetInt(initParams, 0, 1), 1, Tools.Length);
        var (sprite, titleKey, title, aboutKey, about) = Tools[Tool - 1];
        if (Icon is not null) Icon.Sprite = Skin.LoadSprite(Engine, sprite);
        if (Title is not null) Title.Value = GameText.Of(titleKey, title);
        if (About is not null) About.Value = GameText.Of(aboutKey, about);
        // nothing has asked for a video yet when the level was opened from the map with tools in hand
        SDKManager.Instance.LoadRewardVideo();
        coinPanel?.UpdateCoin();
        _buyOpen = _Buy?.Interactable == true;
        PopWithCover();
    }

    private bool _buyOpen;

    /// <summary>Free coins that pay for the tool leave the keyboard on Buy, the next thing to press.</summary>
    private void FollowBuy()
    {
        bool open = _Buy?.Interactable == true;
        if (open && !_buyOpen && _Video is not null && Engine.FindObjectOfType<KeyboardFocus>() is { } focus) focus.Retarget(_Video, _Buy!);
        _buyOpen = open;
    }

    public void Buy()
    {
        if (coinPanel is null) return;
        var player = GamePlayerData.I;
        int before = Count(player);
        coinPanel.Buy(Tool);
        if (Count(player) > before) Close();
    }

    private int Count(GamePlayerData player) => Tool switch { 1 => player.GetUndo(), 2 => player.GetShuffle(), _ => player.GetHint() };

    public void Close() => PopWithCover(then: ShowUI);

    protected override void Update()
    {
        FollowBuy();
        if (EscapePressed()) Close();
    }
}
