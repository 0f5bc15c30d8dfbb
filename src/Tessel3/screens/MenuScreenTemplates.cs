using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The templates of the start screen, the chapter map, the level grid, the store and the settings.</summary>
public static class MenuScreenTemplates
{
    public const string BackTooltip = "Esc";

    public static void Register(ResourceStore store)
    {
        store.Register(UConst.UIDefaultPath + UConst.StartPanel, new Template(UConst.StartPanel, StartPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.MapPanel, new Template(UConst.MapPanel, MapPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.MainPanel, new Template(UConst.MainPanel, MainPanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.StorePanel, new Template(UConst.StorePanel, StorePanelTemplate.Build));
        store.Register(UConst.UIDefaultPath + UConst.SettingPanel, new Template(UConst.SettingPanel, SettingPanelTemplate.Build));
    }

    // ---- shared pieces ----------------------------------------------------------------------

    /// <summary>A root that fills its layer container.</summary>
    internal static SceneObject StretchedRoot(Engine engine, string name)
    {
        var root = new SceneObject(engine, name);
        CanvasManager.SetFullScreenRectTsf(root.AddComponent<RectTransform>());
        return root;
    }

    /// <summary>
    /// The dimmed screen beneath and the card of a dialog with its title on a ribbon. The dim catches every
    /// press, so the screen under the dialog cannot be tapped.
    /// </summary>
    internal static Image DialogCard(SceneObject root, Vector2 size, string titleKey, string title, float y = 0f)
    {
        Skin.FullScreenBlocker(root, "Dim", UiTheme.Dim);
        var card = Skin.Anchor(Skin.Panel(root, "Card", size), UiAnchor.Center, new Vector2(0, y));
        card.RaycastTarget = true;
        var ribbon = Skin.Anchor(Skin.Frame(card.SceneObject, "Ribbon", new Vector2(Math.Min(size.X * 0.72f, 480), 104), UiTheme.Orange),
            UiAnchor.Top, UiAnchor.Center, new Vector2(0, -6));
        Localized(Skin.Stretch(Skin.Label(ribbon.SceneObject, "Title", title, UiTheme.HeadingSize, UiTheme.TextLight), 10f), titleKey).Outline = true;
        return card;
    }

    /// <summary>A skinned button whose caption follows the language.</summary>
    internal static Button CaptionButton(SceneObject parent, string name, string key, string caption, ButtonStyle style, Vector2 size)
    {
        var button = Skin.Button(parent, name, caption, style, size);
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label) LocalizedText.Attach(label, key);
        return button;
    }

    internal static Text Localized(Text text, string key)
    {
        LocalizedText.Attach(text, key);
        return text;
    }

    /// <summary>The round close button on a card's top right corner.</summary>
    internal static Button CornerClose(SceneObject card, string name)
    {
        var button = Skin.Anchor(Skin.IconButton(card, name, "BtnClose", new Vector2(96, 96)), UiAnchor.TopRight, UiAnchor.Center, new Vector2(-44, -30));
        button.Tooltip = BackTooltip;
        return button;
    }

    /// <summary>A coin picture and a count beside it, for balances and prices.</summary>
    internal static Text CoinAmount(SceneObject parent, string name, string amount, float height, Vector2 position, Vector2 anchor)
    {
        var row = Skin.Anchor(Skin.Rect(parent, name, new Vector2(height * 3.2f, height)), anchor, position);
        Skin.Anchor(Skin.Image(row.SceneObject, "CoinIcon", "Coin", new Vector2(height, height)), UiAnchor.Left, new Vector2(0, 0));
        var text = Skin.Label(row.SceneObject, "Amount", amount, height * 0.72f, UiTheme.TextDark, TextAnchor.MiddleLeft,
            new Vector2(height * 2.1f, height));
        Skin.Anchor(text, UiAnchor.Right, new Vector2(0, 0));
        return text;
    }

    /// <summary>True on the frame Escape goes down while this panel is the top screen.</summary>
    internal static bool EscapePressed(BaseUIPanel panel) =>
        panel.Engine.Input.GetKeyDown(Key.Escape) && CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) == panel;
}
