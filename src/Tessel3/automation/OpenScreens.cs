using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The screens open now, bottom to top, by their template names: the panels of each layer, the dialogs that
/// are shown, the guide and a simulated advert over them. Automation's reports say where the game was with it.
/// </summary>
public static class OpenScreens
{
    public static IReadOnlyList<string> Names(Engine engine)
    {
        var names = new List<string>();
        if (engine.SceneName != GameSetup.GameScene) names.Add(engine.SceneName);
        foreach (var layer in CanvasManager.OpenedPanelList)
            foreach (var panel in layer)
                if (!panel.IsDestroyed) names.Add(panel.UITemplateName ?? panel.GetType().Name);
        if (Olvane.Singleton<UIManager>.Exists)
            foreach (var (name, panel) in UIManager.Instance.panelDic)
                if (!panel.IsDestroyed && panel.SceneObject.ActiveInHierarchy && panel.IsShow()) names.Add(name);
        if (engine.FindObjectOfType<GuideOverlay>() is { } guide && (guide.Shown || guide.arrow is { SceneObject.ActiveInHierarchy: true })) names.Add(GuideOverlay.ObjectName);
        if (engine.FindObjectOfType<SimulatedAdOverlay>() is not null) names.Add("SimulatedAd");
        return names;
    }
}
