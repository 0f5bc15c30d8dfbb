using System.Net;
using System.Text.RegularExpressions;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A shipped legal page read for the game's own page panel: its title and its blocks in order (headings and
/// paragraphs), each heading with the anchor id it carries. Only the simple pages that tools/legal writes are
/// understood: h1, h2 and p elements; anything else is skipped.
/// </summary>
public sealed partial class LegalDocument
{
    /// <summary>A page larger than this is not one of the game's own.</summary>
    public const int MaxBytes = 256 * 1024;
    public const int MaxBlocks = 400;

    public enum BlockKind { Title, Heading, Paragraph }

    public sealed record Block(BlockKind Kind, string Text, string? Id);

    public string Title { get; }
    public IReadOnlyList<Block> Blocks { get; }

    private LegalDocument(string title, List<Block> blocks)
    {
        Title = title;
        Blocks = blocks;
    }

    /// <summary>A document name and its anchor: "legal.html#agreement" is ("legal.html", "agreement").</summary>
    public static (string File, string? Anchor) Split(string document)
    {
        int hash = document.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? (document, null) : (document[..hash], document[(hash + 1)..]);
    }

    /// <summary>
    /// The current language's copy of a shipped page (see <see cref="LegalPages"/>); null, with a line in the log,
    /// when there is none or it cannot be read.
    /// </summary>
    public static LegalDocument? Load(Engine engine, string file, SystemLanguage language)
    {
        // a page's name is a plain file name: nothing may lead out of the legal folder
        if (file.Length == 0 || file != Path.GetFileName(file)) return null;
        string folder = LegalPages.LanguageFolder(language);
        foreach (var root in engine.Resources.Roots)
        {
            var path = Path.Combine(root, LegalPages.Folder, folder, file);
            if (!File.Exists(path)) continue;
            try
            {
                if (new FileInfo(path).Length > MaxBytes)
                {
                    Log.Error($"legal page too large to show: {LegalPages.Folder}/{folder}/{file}");
                    return null;
                }
                return Parse(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"legal page could not be read: {LegalPages.Folder}/{folder}/{file}: {ex.Message}");
                return null;
            }
        }
        Log.Error("legal page not found: " + LegalPages.Folder + "/" + folder + "/" + file);
        return null;
    }

    public static LegalDocument Parse(string html)
    {
        var blocks = new List<Block>();
        string? title = null;
        foreach (Match m in Element().Matches(html))
        {
            if (blocks.Count >= MaxBlocks) break;
            string text = WebUtility.HtmlDecode(Tags().Replace(m.Groups["body"].Value, "")).Trim();
            if (text.Length == 0) continue;
            var id = IdAttribute().Match(m.Groups["attrs"].Value) is { Success: true } a ? a.Groups[1].Value : null;
            var kind = m.Groups["tag"].Value.ToLowerInvariant() switch
            {
                "h1" => BlockKind.Title,
                "h2" => BlockKind.Heading,
                _ => BlockKind.Paragraph,
            };
            // the page's first heading names it: the panel shows it on its ribbon
            if (kind == BlockKind.Title && title is null && id is null)
            {
                title = text;
                continue;
            }
            blocks.Add(new Block(kind, text, id));
        }
        return new LegalDocument(title ?? "", blocks);
    }

    [GeneratedRegex(@"<(?<tag>h1|h2|p)(?<attrs>[^>]*)>(?<body>.*?)</\k<tag>>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Element();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"\bid\s*=\s*""([^""]*)""", RegexOptions.IgnoreCase)]
    private static partial Regex IdAttribute();
}
