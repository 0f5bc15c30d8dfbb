using Tessel3.Platform;

namespace Tessel3;

/// <summary>Registers the templates of the start screen, the chapter map, the level grid, the store and the settings.</summary>
public static class MenuScreenTemplates
{
    public static void Register(ResourceStore store)
    {
        store.Register(UConst.UIDefaultPath + UConst.StartPanel, new Template(UConst.StartPanel, StartPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.MapPanel, new Template(UConst.MapPanel, MapPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.MainPanel, new Template(UConst.MainPanel, MainPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.StorePanel, new Template(UConst.StorePanel, StorePanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.SettingPanel, new Template(UConst.SettingPanel, SettingPanelTemplate.Build));
    }
}
