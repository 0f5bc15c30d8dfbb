using Tessel3.Platform;

namespace Tessel3;

/// <summary>Registers the templates of the editor, the list of made levels and the made levels' play and end screens.</summary>
public static class EditorTemplates
{
    public static void Register(ResourceStore store)
    {
        Add(store, UConst.EditorPanel, EditorPanelTemplate.Build);
        Add(store, UConst.MyLevelsPanel, MyLevelsTemplate.Build);
        Add(store, UConst.MadeLevelPlayPanel, MadeLevelPlayTemplate.Build);
        Add(store, UConst.MadeLevelWinPanel, e => MadeLevelEndTemplate.Build(e, won: true));
        Add(store, UConst.MadeLevelLosePanel, e => MadeLevelEndTemplate.Build(e, won: false));
    }

    private static void Add(ResourceStore store, string name, Func<Engine, SceneObject> build) =>
        store.Register(UConst.UIDefaultPath + name, new Template(name, build));
}
