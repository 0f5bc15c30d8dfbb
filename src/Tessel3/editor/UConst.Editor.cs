/*
 * Holds panel names as constants; MyLevelsTemplate names its root with MyLevelsPanel, so lookups
 * should use the constant, not a literal.
 */
namespace Tessel3;

public static partial class UConst
{
    // the level editor and the made levels
    public const string EditorPanel = "EditorPanel";
    public const string MyLevelsPanel = "MyLevelsPanel";
    public const string MadeLevelPlayPanel = "MadeLevelPlayPanel";
    public const string MadeLevelWinPanel = "MadeLevelWinPanel";
    public const string MadeLevelLosePanel = "MadeLevelLosePanel";
}
