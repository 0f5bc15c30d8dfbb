using System.Text;

namespace ReleaseKit;

/// <summary>
/// The command a desktop menu runs for an entry: its Exec line taken apart as the desktop entry format says,
/// first as an escaped string, then into arguments by its quoting rules.
/// </summary>
public static class DesktopEntry
{
    public static List<string> ExecArguments(string entryText)
    {
        var line = entryText.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith("Exec=", StringComparison.Ordinal))
            ?? throw new InvalidDataException("the entry has no Exec line");
        var value = Unescape(line["Exec=".Length..]);
        var args = new List<string>();
        for (int i = 0; i < value.Length;)
        {
            if (value[i] == ' ') { i++; continue; }
            var arg = new StringBuilder();
            if (value[i] == '"')
            {
                for (i++; ; i++)
                {
                    if (i >= value.Length) throw new InvalidDataException("an Exec argument's quote is not closed");
                    if (value[i] == '"') { i++; break; }
                    if (value[i] == '\\')
                    {
                        if (i + 1 >= value.Length || value[i + 1] is not ('"' or '`' or '$' or '\\'))
                            throw new InvalidDataException("a backslash in a quoted Exec argument escapes nothing it may");
                        i++;
                    }
                    arg.Append(value[i]);
                }
                if (i < value.Length && value[i] != ' ') throw new InvalidDataException("an Exec argument goes on after its closing quote");
            }
            else
                for (; i < value.Length && value[i] != ' '; i++)
                {
                    if ("\"'\\><~|&;$*?#()`\t\n".Contains(value[i])) throw new InvalidDataException($"'{value[i]}' must be quoted in an Exec line");
                    arg.Append(value[i]);
                }
            args.Add(FieldCodes(arg.ToString()));
        }
        if (args.Count == 0) throw new InvalidDataException("the Exec line is empty");
        return args;
    }

    /// <summary>The escapes of a string value: \s \n \t \r \\.</summary>
    private static string Unescape(string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 >= value.Length) { sb.Append(value[i]); continue; }
            sb.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var c => throw new InvalidDataException($"unknown escape \\{c}") });
        }
        return sb.ToString();
    }

    /// <summary>%% is a percent sign; the entry names no file or address for the codes that stand for them.</summary>
    private static string FieldCodes(string arg)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < arg.Length; i++)
        {
            if (arg[i] != '%') { sb.Append(arg[i]); continue; }
            if (i + 1 < arg.Length && arg[i + 1] == '%') { sb.Append('%'); i++; }
            else throw new InvalidDataException("the Exec line holds a field code the game does not take");
        }
        return sb.ToString();
    }
}
