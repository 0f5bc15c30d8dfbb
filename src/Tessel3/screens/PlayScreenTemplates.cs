using Tessel3.Platform;

namespace Tessel3;

/// <summary>Registers the templates of the play screen and of the win, lose, pause and tool-buying dialogs over it.</summary>
public static class PlayScreenTemplates
{
    public static void Register(ResourceStore store)
    {
        store.Register(UConst.UIDefaultPath + UConst.GamePlayPanel, new Template(UConst.GamePlayPanel, PlayPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.WinPanel, new Template(UConst.WinPanel, WinPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.LosePanel, new Template(UConst.LosePanel, LosePanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.PausePanel, new Template(UConst.PausePanel, PausePanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.BuyToolPanel, new Template(UConst.BuyToolPanel, BuyToolPanelTemplate.Build));
    }
}
