using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// A bare panel that covers the screen and swallows presses, for runs without the real screens (autoplay, tests).
/// It remembers what it was opened with.
/// </summary>
internal sealed class StandInPanel : BaseUIPanel
{
    public object[]? LastParams;
    public int Pushes;

    public void SetLayer(eUILayer layer) => uiLayer = layer;

    public override void InitUI(object[]? initParams)
    {
        LastParams = initParams;
        Pushes++;
    }

    /// <summary>Registers a stand-in under "UI/" + name unless a template is already there.</summary>
    public static void RegisterIfMissing(ResourceStore resources, string name, eUILayer layer)
    {
        var path = UConst.UIDefaultPath + name;
        if (resources.HasTemplate(path)) return;
        resources.Register(path, new Template(name, engine =>
        {
            var o = Skin.StretchedRoot(engine, name);
            var cover = o.AddComponent<Image>();
            cover.Color = Color.Clear;
            o.AddComponent<StandInPanel>().SetLayer(layer);
            return o;
        }));
    }

    /// <summary>The game's UI root with the panel stack, the real empty cover, and stand-ins for the end screens.</summary>
    public static void BuildUi(Engine engine)
    {
        if (engine.FindObjectOfType<CanvasManager>() is null) UiSetup.CreateUiRoot(engine);
        if (!engine.Resources.HasTemplate(UConst.UIDefaultPath + UConst.EmptyPanel)) PopupTemplates.Register(engine.Resources);
        RegisterIfMissing(engine.Resources, UConst.WinPanel, eUILayer.Popup);
        RegisterIfMissing(engine.Resources, UConst.LosePanel, eUILayer.Popup);
    }
}
