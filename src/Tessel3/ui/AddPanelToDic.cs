using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>Registers template panels placed in the scene with <see cref="UIManager"/>, a second after start.</summary>
public class AddPanelToDic : Component
{
    public List<BasePanelUI>? panelList;

    protected override void Start() => Invoke(nameof(Add2Dic), 1f);

    public void Add2Dic()
    {
        if (panelList is null || panelList.Count == 0) return;
        foreach (var panel in panelList)
        {
            if (panel is null || panel.IsDestroyed) continue;
            var name = panel.SceneObject.Name;
            UIManager.Instance.AddPanel(name, panel);
            Log.Info("add panel + " + name);
        }
    }
}
