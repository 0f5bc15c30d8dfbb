using System.Globalization;

namespace Tessel3;

/// <summary>How the screens name a level: its chapter and its place in the chapter, "2 - 7".</summary>
public static class LevelLabel
{
    public static string Of(int world, int level) =>
        world.ToString(CultureInfo.InvariantCulture) + " - " + level.ToString(CultureInfo.InvariantCulture);
}
