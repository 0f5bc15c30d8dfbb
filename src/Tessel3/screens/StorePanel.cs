using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"StorePanel": only opens and closes; the coin sub-panel inside does the buying.</summary>
public class StorePanel : BaseUIPanel
{
    public Button? Back;
    public StoreCoinPanel? coinPanel;

    public StorePanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start() => Back?.OnClick.AddListener(Close);

    /// <summary>The parameter (always 2) is not read.</summary>
    public override void InitUI(object[]? initParams)
    {
        // Opened from the start screen nothing has asked for a video yet, and the offer would fail its first press.
        SDKManager.Instance.LoadRewardVideo();
        PopWithCover();
    }

    public void Close() => PopWithCover(then: () =>
    {
        ShowUI();
        // closed, it would not run a count: the balance is set
        coinPanel?.UpdateCoin(count: false);
    });

    protected override void Update()
    {
        if (EscapePressed()) Close();
    }
}
