using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The legal pages inside the game: the shipped page in the player's language, laid out in lines and read a
/// window of rows at a time (arrow keys, the page buttons), opened at the document's own section. The system
/// browser is the second choice, a button away; without a browser the page is still here to read.
/// </summary>
public sealed class LegalPageUI : BasePanelUI
{
    public const string TemplateName = "LegalPageUI";

    public Text? title;
    /// <summary>The rows of the reading window, top to bottom; each shows one laid-out line.</summary>
    public List<Text> rows = new();
    public float rowWidth = 560f;
    public RectTransform? track;
    public RectTransform? thumb;
    public Button? browserButton;
    public Button? pageUpButton;
    public Button? pageDownButton;

    private readonly List<LegalLines.Line> _lines = new();
    private string _document = "";

    /// <summary>The first line shown.</summary>
    public int First { get; private set; }
    public IReadOnlyList<LegalLines.Line> Lines => _lines;
    public string Document => _document;

    public static float FontOf(LegalDocument.BlockKind kind) => kind switch
    {
        LegalDocument.BlockKind.Title => UiTheme.BodySize,
        LegalDocument.BlockKind.Heading => UiTheme.BodySize - 2,
        _ => UiTheme.CaptionSize,
    };

    public override void BtnEvent()
    {
        base.BtnEvent();
        browserButton?.OnClick.AddListener(() => Main.Instance.OpenInBrowser(_document));
        pageUpButton?.OnClick.AddListener(() => ScrollBy(-(rows.Count - 1)));
        pageDownButton?.OnClick.AddListener(() => ScrollBy(rows.Count - 1));
        if (rootRect?.GetComponent<ReadingPage>() is { } page)
        {
            page.Scroll = ScrollBy;
            page.Close = Hide;
        }
    }

    /// <summary>Shows a document ("legal.html#agreement") at its section; false when the game has no copy to show.</summary>
    public bool ShowDocument(string document)
    {
        var (file, anchor) = LegalDocument.Split(document);
        var language = Olvane.Singleton<Localization>.Exists ? Localization.Instance.curLanguage : SystemLanguage.English;
        if (LegalDocument.Load(Engine, file, language) is not { } page) return false;
        _document = document;
        if (title is not null) title.Value = RibbonTitle(file, page.Title);
        _lines.Clear();
        _lines.AddRange(LegalLines.Layout(page, rowWidth, FontOf));
        int at = anchor is null ? 0 : _lines.FindIndex(l => l.Id == anchor);
        First = 0;
        Show();
        SetAsLast();
        ScrollTo(Math.Max(0, at));
        return true;
    }

    /// <summary>The language table's short name of the page where it has one, else the page's own heading.</summary>
    public static string RibbonTitle(string file, string heading) => GameText.Of(RibbonKeyPrefix + Path.GetFileNameWithoutExtension(file).Replace('-', '_'), heading);

    public const string RibbonKeyPrefix = "legal.ribbon.";

    public void ScrollBy(int lines) => ScrollTo(First + lines);

    public void ScrollTo(int first)
    {
        First = Math.Clamp(first, 0, Math.Max(0, _lines.Count - rows.Count));
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (First + i >= _lines.Count)
            {
                row.Value = "";
                continue;
            }
            var line = _lines[First + i];
            row.Value = line.Text;
            row.FontSize = FontOf(line.Kind);
            row.Color = line.Kind == LegalDocument.BlockKind.Paragraph ? UiTheme.TextDark : UiTheme.TextAccent;
        }
        ShowThumb();
        if (pageUpButton is not null) Skin.ShowEnabled(pageUpButton, First > 0);
        if (pageDownButton is not null) Skin.ShowEnabled(pageDownButton, First + rows.Count < _lines.Count);
    }

    /// <summary>The thumb's length is the share of the page in view, its place the share above it.</summary>
    private void ShowThumb()
    {
        if (track is null || thumb is null) return;
        float h = track.SizeDelta.Y;
        float share = _lines.Count <= rows.Count ? 1f : rows.Count / (float)_lines.Count;
        float length = Math.Max(40f, h * share);
        int scrollable = Math.Max(1, _lines.Count - rows.Count);
        float k = _lines.Count <= rows.Count ? 0f : First / (float)scrollable;
        thumb.SizeDelta = thumb.SizeDelta with { Y = length };
        thumb.AnchoredPosition = thumb.AnchoredPosition with { Y = -(h - length) * k };
    }
}
