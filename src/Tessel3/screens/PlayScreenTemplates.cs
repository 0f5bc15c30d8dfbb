using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The templates of the play screen and of the win, lose and pause dialogs over it.</summary>
public static class PlayScreenTemplates
{
    public static void Register(ResourceStore store)
    {
        store.Register(UConst.UIDefaultPath + UConst.GamePlayPanel, new Template(UConst.GamePlayPanel, PlayPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.WinPanel, new Template(UConst.WinPanel, WinPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.LosePanel, new Template(UConst.LosePanel, LosePanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.PausePanel, new Template(UConst.PausePanel, PausePanelTemplate.Build));
    }

    // ---- shared pieces of the dialogs ---------------------------------------------------------

    /// <summary>A root that fills its layer container.</summary>
    internal static SceneObject StretchedRoot(Engine engine, string name)
    {
        var root = new SceneObject(engine, name);
        CanvasManager.SetFullScreenRectTsf(root.AddComponent<RectTransform>());
        return root;
    }

    /// <summary>
    /// The dimmed board and the card of a dialog. The dim catches every press, so nothing on the board can be
    /// tapped under a dialog. The card sits a little above the middle, where the eye goes first.
    /// </summary>
    internal static Image DialogCard(SceneObject root, Vector2 size, string titleKey, string title)
    {
        Skin.FullScreenBlocker(root, "Dim", UiTheme.Dim);
        var card = Skin.Anchor(Skin.Panel(root, "Card", size), UiAnchor.Center, new Vector2(0, 40));

        // the title sits on a ribbon across the card's top edge
        var ribbon = Skin.Anchor(Skin.Frame(card.SceneObject, "Ribbon", new Vector2(size.X * 0.78f, 104), UiTheme.Orange),
            UiAnchor.Top, UiAnchor.Center, new Vector2(0, -6));
        var caption = Skin.Stretch(Skin.Label(ribbon.SceneObject, "Title", title, UiTheme.HeadingSize, UiTheme.TextLight), 10f);
        caption.Outline = true;
        LocalizedText.Attach(caption, titleKey);
        return card;
    }

    /// <summary>A skinned button with a localized caption.</summary>
    internal static Button CaptionButton(SceneObject parent, string name, string key, string caption, ButtonStyle style, Vector2 size)
    {
        var button = Skin.Button(parent, name, caption, style, size);
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label) LocalizedText.Attach(label, key);
        return button;
    }

    /// <summary>The current language's text of a key, for tooltips that are not labels.</summary>
    internal static string Tr(string key, string fallback) =>
        Localization.Instance.TryGetString(key, out var value) ? value : fallback;
}
