namespace Tessel3;

/// <summary>The chapter table; entry c − 1 describes chapter c.</summary>
public class ChapterData
{
    public List<int> ChapterLevelCount = new();
    public List<int> ChapterLevelAddCoinCount = new();
    public List<string> ChapterNames = new();
}
