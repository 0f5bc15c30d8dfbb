namespace Tessel3;

/// <summary>
/// A rotation list from a build setting: network names separated by commas, such as "AU4399,Gad". The
/// setting may come from someone else's build file, so its length and entry count are bounded and a name
/// that is no network is left out with one line saying so.
/// </summary>
public static class AdRotationSetting
{
    /// <summary>The interstitial rotation; absent or empty on the desktop, where no advert network exists.</summary>
    public const string InterQueue = "interQueue";
    public const int MaxEntries = 16;
    public const int MaxLength = 256;

    /// <summary>The networks named by <paramref name="text"/>; <paramref name="problem"/> says what was left out.</summary>
    public static List<EADType> Parse(string text, out string? problem)
    {
        problem = null;
        var list = new List<EADType>();
        if (text.Length > MaxLength)
        {
            problem = $"is longer than {MaxLength} characters";
            return list;
        }
        var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (names.Length > MaxEntries)
        {
            problem = $"names {names.Length} networks, more than {MaxEntries}";
            return list;
        }
        var unknown = new List<string>();
        foreach (var name in names)
        {
            // names only: a number would parse as any value of the enumeration
            if (!char.IsDigit(name[0]) && Enum.TryParse<EADType>(name, ignoreCase: false, out var type)) list.Add(type);
            else unknown.Add(name);
        }
        if (unknown.Count > 0)
            problem = "names no ad network in '" + string.Join("', '", unknown) + "' (known: " + string.Join(", ", Enum.GetNames<EADType>()) + ")";
        return list;
    }
}
