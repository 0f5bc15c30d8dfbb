using Tessel3.Platform;

namespace Tessel3;

/// <summary>Holds the level texts and the chapter text for the whole run.</summary>
public class LevelManager : Olvane.Singleton<LevelManager>
{
    public int LevelCount = 380;
    public List<string> levelDatas = new();
    public string chapterData = "";

    /// <summary>
    /// Fills the texts from the committed data: "levels/1" .. "levels/LevelCount" and "chapters".
    /// Stops at the first missing level, since entry k − 1 must stay the text of level k. Returns the number read.
    /// </summary>
    public int LoadFrom(ResourceStore store)
    {
        levelDatas.Clear();
        for (int i = 1; i <= LevelCount; i++)
        {
            var text = store.LoadText("levels/" + i);
            if (text is null)
            {
                Log.Error("LevelManager: no level text at levels/" + i);
                break;
            }
            levelDatas.Add(text.Text);
        }
        var chapters = store.LoadText("chapters");
        if (chapters is null) Log.Error("LevelManager: no chapter text at chapters");
        else chapterData = chapters.Text;
        return levelDatas.Count;
    }
}
