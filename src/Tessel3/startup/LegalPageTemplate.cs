using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The legal page panel: a tall card with the page's title on its ribbon, a reading window of rows with a
/// scroll bar and page buttons beside it, and "open in browser" and "close" below.
/// </summary>
public static class LegalPageTemplate
{
    public static readonly Vector2 CardSize = new(700, 1140);
    public const int Rows = 19;
    public const float RowHeight = 42f;
    private const float WindowTop = -130f;

    public static SceneObject Build(Engine engine)
    {
        var panelObj = new SceneObject(engine, LegalPageUI.TemplateName);
        panelObj.AddComponent<RectTransform>().Stretch();
        var panel = panelObj.AddComponent<LegalPageUI>();

        // hidden until a document is shown; the dim takes every press, so nothing beneath reacts
        var root = Skin.FullRect(panelObj, "Root");
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent<ReadingPage>();
        var card = Skin.DialogCard(root.SceneObject, CardSize, "legal.title", "", y: 0).SceneObject;
        panel.title = card.Find("Ribbon/Title")?.GetComponent<Text>();
        if (panel.title?.SceneObject.GetComponent<LocalizedText>() is { } follows) follows.Enabled = false;
        // a toast ("no browser found") over the title, not over the text being read
        card.Find("Ribbon")?.AddComponent<ToastPlace>();

        var window = Skin.Anchor(Skin.Frame(card, "Window", new Vector2(640, Rows * RowHeight + 24), UiTheme.LanguageFace), UiAnchor.Top, new Vector2(-10, WindowTop));
        panel.rowWidth = 560f;
        for (int i = 0; i < Rows; i++)
        {
            var row = Skin.Anchor(Skin.Label(window.SceneObject, "Row" + (i + 1), "", UiTheme.CaptionSize, UiTheme.TextDark, TextAnchor.MiddleLeft,
                new Vector2(panel.rowWidth, RowHeight)), UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(20, -12 - i * RowHeight));
            row.BestFit = false;
            row.Wrap = false;
            panel.rows.Add(row);
        }

        // the scroll bar between the page buttons, right of the window
        var bar = Skin.Anchor(Skin.Rect(card, "ScrollBar", new Vector2(48, Rows * RowHeight + 24)), UiAnchor.Top, new Vector2(320, WindowTop));
        panel.pageUpButton = Skin.Anchor(Skin.Button(bar.SceneObject, "PageUp", "▲", ButtonStyle.Blue, new Vector2(48, 64)), UiAnchor.Top, Vector2.Zero);
        panel.pageDownButton = Skin.Anchor(Skin.Button(bar.SceneObject, "PageDown", "▼", ButtonStyle.Blue, new Vector2(48, 64)), UiAnchor.Bottom, Vector2.Zero);
        foreach (var b in new[] { panel.pageUpButton, panel.pageDownButton })
            if (b.SceneObject.Find("Label")?.GetComponent<Text>() is { } arrow)
            {
                arrow.FontSize = UiTheme.CaptionSize;
                Skin.Stretch(arrow, 4f);
            }
        var track = Skin.Anchor(Skin.Frame(bar.SceneObject, "Track", new Vector2(14, Rows * RowHeight + 24 - 160), UiTheme.FrameFill), UiAnchor.Center, Vector2.Zero);
        track.CornerRadius = 7;
        panel.track = track.Rect;
        var thumb = Skin.Anchor(Skin.Frame(track.SceneObject, "Thumb", new Vector2(14, 80), UiTheme.Orange), UiAnchor.Top, Vector2.Zero);
        thumb.CornerRadius = 7;
        panel.thumb = thumb.Rect;

        panel.browserButton = Skin.Anchor(Skin.CaptionButton(card, "LegalBrowser", "legal.browser", "Open in browser", ButtonStyle.Blue,
            new Vector2(300, 100)), UiAnchor.Bottom, new Vector2(-160, 40));
        var close = Skin.Anchor(Skin.CaptionButton(card, "LegalClose", "legal.close", "Close", ButtonStyle.Green, new Vector2(260, 100)),
            UiAnchor.Bottom, new Vector2(160, 40));
        close.Tooltip = Skin.BackTooltip;
        close.SceneObject.AddComponent<DefaultFocus>();
        panel.closeBtn = close;
        panel.rootRect = root;
        return panelObj;
    }
}
