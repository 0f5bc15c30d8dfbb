using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A text whose registered substrings are links: the first occurrence of each is drawn in the link's colour,
/// underlined, and a press on it calls the link's callback with the string. The text is laid out in lines of
/// pieces (a plain piece is a label, a link piece a label with a button), wrapped at the rectangle's width.
/// </summary>
public sealed class PrivacyHyperText : Component
{
    public sealed class Entry
    {
        public string ClickStr = "";
        public Color Color;
        public Action<string> Callback = _ => { };
    }

    public readonly List<Entry> entries = new();
    public float fontSize = 30f;
    public float lineSpacing = 1.5f;
    public Color color = new(0.35f, 0.23f, 0.11f);

    private string _text = "";
    private readonly List<SceneObject> _pieces = new();
    private readonly List<(Entry Entry, int Start)> _links = new();

    public string text
    {
        get => _text;
        set { _text = value ?? ""; Rebuild(); }
    }

    /// <summary>The links as laid out: each entry with the index of the occurrence it marks.</summary>
    public IReadOnlyList<(Entry Entry, int Start)> Links => _links;

    public void OnClick(string clickStr, Color linkColor, Action<string>? callback)
    {
        if (string.IsNullOrEmpty(clickStr) || callback is null) return;
        entries.Add(new Entry { ClickStr = clickStr, Color = linkColor, Callback = callback });
        Rebuild();
    }

    public void OnClick(string clickStr, Action<string>? callback) => OnClick(clickStr, color, callback);

    public void RemoveListeners()
    {
        entries.Clear();
        Rebuild();
    }

    /// <summary>Advance of a character in ems, from the window's font when there is one.</summary>
    public static float Advance(char c) => TextMetrics.Advance(c);

    public void Rebuild()
    {
        foreach (var p in _pieces) if (!p.IsDestroyed) p.Destroy();
        _pieces.Clear();
        _links.Clear();
        _placed.Clear();
        if (IsDestroyed) return;

        // which link (if any) owns each character: the first occurrence of each string, earlier entries first
        var owner = new Entry?[_text.Length];
        foreach (var e in entries)
        {
            int at = _text.IndexOf(e.ClickStr, StringComparison.Ordinal);
            if (at < 0) continue;
            bool free = true;
            for (int i = at; i < at + e.ClickStr.Length; i++) if (owner[i] is not null) { free = false; break; }
            if (!free) continue;
            for (int i = at; i < at + e.ClickStr.Length; i++) owner[i] = e;
            _links.Add((e, at));
        }

        var rect = GetComponent<RectTransform>();
        float width = rect is null ? 600f : MathF.Max(fontSize * 2, rect.Size.X);
        float lineHeight = fontSize * lineSpacing;
        float x = 0, y = 0;
        var sb = new System.Text.StringBuilder();
        Entry? pieceOwner = null;

        void Flush()
        {
            if (sb.Length == 0) return;
            float w = 0;
            foreach (var ch in sb.ToString()) w += Advance(ch) * fontSize;
            MakePiece(sb.ToString(), pieceOwner, x - w, y, w, lineHeight);
            sb.Clear();
        }

        for (int i = 0; i < _text.Length; i++)
        {
            char c = _text[i];
            var o = owner[i];
            if (c == '\n')
            {
                Flush();
                x = 0; y += lineHeight; pieceOwner = null;
                continue;
            }
            float adv = Advance(c) * fontSize;
            // a Latin word moves to the next line whole; CJK may break before any character
            float need = IsWordStart(i) ? WordWidth(i) : adv;
            if (x + need > width && x > 0 && (IsWordStart(i) || !InWord(c)))
            {
                Flush();
                x = 0; y += lineHeight;
                if (c == ' ') continue;
            }
            else if (x + adv > width && x > 0)
            {
                // a word longer than the line breaks where it must
                Flush();
                x = 0; y += lineHeight;
            }
            if (o != pieceOwner || sb.Length == 0)
            {
                Flush();
                pieceOwner = o;
            }
            sb.Append(c);
            x += adv;
        }
        Flush();
    }

    private static bool InWord(char c) => c != ' ' && c != '\n' && c < 0x2E80;

    private bool IsWordStart(int i) => InWord(_text[i]) && (i == 0 || !InWord(_text[i - 1]));

    private float WordWidth(int i)
    {
        float w = 0;
        for (int k = i; k < _text.Length && InWord(_text[k]); k++) w += Advance(_text[k]) * fontSize;
        return w;
    }

    private readonly HashSet<Entry> _placed = new();

    private void MakePiece(string value, Entry? link, float x, float y, float w, float h)
    {
        // a link split over two lines keeps its name on the first piece
        string name = link is null ? "HyperText" : _placed.Add(link) ? "Link" + link.ClickStr : "Link" + link.ClickStr + "+";
        var piece = new SceneObject(Engine, name, SceneObject);
        var r = piece.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w + 2, h);
        _pieces.Add(piece);
        if (link is not null)
        {
            // an invisible picture makes the piece hit-testable
            var hit = piece.AddComponent<Image>();
            hit.Color = Color.Clear;
            var entry = link;
            // the first piece is the link's one button (one Tab stop); a piece on the next line only takes clicks
            if (!name.EndsWith('+')) piece.AddComponent<Button>().OnClick.AddListener(() => entry.Callback(entry.ClickStr));
            else piece.AddComponent<LinkContinuation>().Entry = entry;
        }

        var labelObj = new SceneObject(Engine, "Label", piece);
        labelObj.AddComponent<RectTransform>().Stretch();
        var label = labelObj.AddComponent<Text>();
        label.Value = value;
        label.FontSize = fontSize;
        label.BestFit = false;
        label.Wrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = link?.Color ?? color;
        if (link is null) return;

        var line = new SceneObject(Engine, "Underline", piece);
        var lr = line.AddComponent<RectTransform>();
        lr.AnchorMin = new Vector2(0, 0);
        lr.AnchorMax = new Vector2(1, 0);
        lr.Pivot = new Vector2(0.5f, 0);
        lr.SizeDelta = new Vector2(-2, 2);
        lr.AnchoredPosition = new Vector2(0, h * 0.12f);
        var lineImage = line.AddComponent<Image>();
        lineImage.Color = link.Color;
        lineImage.RaycastTarget = false;
    }

    /// <summary>The rest of a link wrapped onto the next line: a click there opens the link too.</summary>
    private sealed class LinkContinuation : Component, IPointerClickHandler
    {
        public Entry? Entry;

        public void OnPointerClick(PointerEvent e)
        {
            if (IsActiveAndEnabled && Entry is { } entry) entry.Callback(entry.ClickStr);
        }
    }
}
