using System.Globalization;

namespace Tessel3.UI;

/// <summary>
/// Reads panel parameters by position. Each value is an integer, a float or a text; a missing array, a
/// missing position or a value that does not convert gives the default.
/// </summary>
public static class PanelParams
{
    public static int GetInt(object[]? values, int index, int fallback = 0) => At(values, index) switch
    {
        int i => i,
        float f => (int)f,
        double d => (int)d,
        long l => (int)l,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
        _ => fallback,
    };

    public static float GetFloat(object[]? values, int index, float fallback = 0f) => At(values, index) switch
    {
        float f => f,
        int i => i,
        double d => (float)d,
        long l => l,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) => v,
        _ => fallback,
    };

    public static string GetString(object[]? values, int index, string fallback = "") => At(values, index) switch
    {
        null => fallback,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var o => o.ToString() ?? fallback,
    };

    private static object? At(object[]? values, int index) =>
        values is not null && index >= 0 && index < values.Length ? values[index] : null;
}
