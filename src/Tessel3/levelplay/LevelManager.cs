using Tessel3.Platform;

namespace Tessel3;

/// <summary>Holds the level texts and the chapter text for the whole run.</summary>
public class LevelManager : Olvane.Singleton<LevelManager>
{
    /// <summary>The number of level texts the game ships.</summary>
    public const int ShippedLevels = 380;

    public int LevelCount = ShippedLevels;
    public List<string> levelDatas = new();
    public string chapterData = "";

    /// <summary>The resource path of global level <paramref name="level"/>'s text.</summary>
    public static string LevelPath(int level) => "levels/" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the texts from the committed data: "levels/1" .. "levels/LevelCount" and "chapters". A missing level
    /// keeps its place as an empty text, since entry k − 1 must stay the text of level k: only that level cannot
    /// start. Returns the number read.
    /// </summary>
    public int LoadFrom(ResourceStore store)
    {
        levelDatas.Clear();
        int read = 0;
        for (int i = 1; i <= LevelCount; i++)
        {
            var text = store.LoadText(LevelPath(i));
            if (text is null) Log.Error($"LevelManager: no level text at {LevelPath(i)}; level {i} cannot be played");
            else read++;
            levelDatas.Add(text?.Text ?? "");
        }
        var chapters = store.LoadText("chapters");
        if (chapters is null) Log.Error("LevelManager: no chapter text at chapters");
        else chapterData = chapters.Text;
        return read;
    }
}
