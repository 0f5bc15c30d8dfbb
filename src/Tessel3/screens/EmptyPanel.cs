using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"EmptyPanel": a transparent full-screen cover opened while something animates, so no press gets through.</summary>
public class EmptyPanel : BaseUIPanel
{
    public EmptyPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start() => Log.Info("EmptyMenu start");

    protected override void Update() => Log.Info("EmptyMenu update");
}
