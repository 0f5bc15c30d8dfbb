using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Builds the game's styled widgets for panel templates. Pictures come from "UI/..." in the resources; a
/// missing picture falls back to a rounded colour rectangle, so a template never fails for want of art.
/// Every widget is centred in its parent with the given size until <see cref="Anchor"/> or
/// <see cref="Stretch"/> places it.
/// </summary>
public static class Skin
{
    public const string ArtPath = "UI/";

    /// <summary>A bare UI element: a scene object with a rectangle.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(parent.Engine, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A stretched, invisible element filling its parent: the usual root of a panel template.</summary>
    public static RectTransform FullRect(SceneObject parent, string name)
    {
        var rect = Rect(parent, name, Vector2.Zero);
        Stretch(rect);
        return rect;
    }

    /// <summary>The cream card that carries a pop-up's content (nine-sliced panel art).</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size) =>
        Picture(parent, name, "Panel", size, UiTheme.PanelFill, UiTheme.CornerRadius);

    /// <summary>A soft inner box inside a panel, for grouping (a coin counter, a level label).</summary>
    public static Image Frame(SceneObject parent, string name, Vector2 size, Color? fill = null)
    {
        var image = Rect(parent, name, size).SceneObject.AddComponent<Image>();
        image.Color = fill ?? UiTheme.FrameFill;
        image.CornerRadius = UiTheme.CornerRadius * 0.6f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A coloured button with a centred label child named "Label".</summary>
    public static Button Button(SceneObject parent, string name, string label, ButtonStyle style = ButtonStyle.Green, Vector2? size = null)
    {
        var image = Picture(parent, name, "Button" + style, size ?? UiTheme.ButtonSizeDefault, UiTheme.Of(style), UiTheme.ButtonCornerRadius);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Label(image.SceneObject, "Label", label, UiTheme.ButtonSize, UiTheme.TextLight);
        // a solid stroke in the button's dark shade, not a soft black one: crisp, and 4.5:1 round every letter
        text.Outline = true;
        text.OutlineColor = UiTheme.StrokeOf(style);
        Stretch(text, 16f);
        // keep the caption clear of the pill's round ends; a small button gives up less of its width
        float ends = Math.Min(30f, (size ?? UiTheme.ButtonSizeDefault).X * 0.1f);
        text.Rect!.OffsetMin = new Vector2(ends, 16f);
        text.Rect!.OffsetMax = new Vector2(-ends, -16f);
        return button;
    }

    /// <summary>Gives a skinned button another colour: its face and its caption's stroke.</summary>
    public static void Restyle(Button button, ButtonStyle style)
    {
        if (button.TargetGraphic is Image face)
        {
            var sprite = LoadSprite(button.Engine, "Button" + style);
            if (sprite is not null) face.Sprite = sprite;
            else face.Color = UiTheme.Of(style);
        }
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label) label.OutlineColor = UiTheme.StrokeOf(style);
    }

    /// <summary>A round picture button (pause, settings, close...).</summary>
    public static Button IconButton(SceneObject parent, string name, string spriteName, Vector2? size = null)
    {
        var image = Picture(parent, name, spriteName, size ?? UiTheme.IconButtonSizeDefault, UiTheme.Orange, (size ?? UiTheme.IconButtonSizeDefault).Y / 2f);
        image.PreserveAspect = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    public static Text Label(SceneObject parent, string name, string text, float fontSize = UiTheme.BodySize, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var rect = Rect(parent, name, size ?? new Vector2(600, fontSize * 1.6f));
        var label = rect.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? UiTheme.TextDark;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A picture from "UI/" + spriteName; a plain white rounded rectangle if the file is missing.</summary>
    public static Image Image(SceneObject parent, string name, string spriteName, Vector2 size, bool raycastTarget = false)
    {
        var image = Picture(parent, name, spriteName, size, UiTheme.FrameFill, UiTheme.CornerRadius * 0.5f);
        image.PreserveAspect = image.Sprite is not null && !image.Sprite.HasBorder;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// A dark chip with a white count, like the captions' pills, for how many of a tool the player owns: it
    /// reads as a count, not as a red notification dot. Its first child is the count label "Count";
    /// <see cref="ShowChip"/> turns it into the green "+" of a tool to buy.
    /// </summary>
    public static Image Badge(SceneObject parent, string name)
    {
        var image = Frame(parent, name, new Vector2(UiTheme.BadgeSize, UiTheme.BadgeSize), UiTheme.CaptionPill);
        image.CornerRadius = UiTheme.BadgeSize / 2f;
        var count = Label(image.SceneObject, "Count", "0", UiTheme.BodySize, UiTheme.TextLight);
        // a count of a digit or two at full size: shrunk to the chip's height it would only blur
        count.BestFit = false;
        Stretch(count);
        return image;
    }

    /// <summary>The chip as a count (dark, white digits) or as a green "+" with a stroke.</summary>
    public static void ShowChip(SceneObject chip, string value, bool plus)
    {
        if (chip.GetComponent<Image>() is { } face) face.Color = plus ? UiTheme.Green : UiTheme.CaptionPill;
        if (chip.Transform.ChildCount == 0 || chip.Transform.GetChild(0).SceneObject.GetComponent<Text>() is not { } label) return;
        label.Value = value;
        label.Outline = plus;
        label.OutlineColor = UiTheme.StrokeOf(ButtonStyle.Green);
    }

    /// <summary>
    /// A button that can or cannot act now: a refused one is faded, and its press goes to its refused-click
    /// listeners (which say why).
    /// </summary>
    public static void ShowEnabled(Button button, bool enabled)
    {
        button.Interactable = enabled;
        var fade = new Color(1f, 1f, 1f, enabled ? 1f : 0.5f);
        if (button.TargetGraphic is { } face) face.Color = fade;
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label) label.Color = UiTheme.TextLight with { A = fade.A };
    }

    /// <summary>
    /// An on/off switch: its child 0 is the "on" picture and that picture's child 0 the "off" picture, drawn
    /// over it; the screen enables one of the two (<see cref="SettingPanel.ShowSwitch"/>).
    /// </summary>
    public static Button Switch(SceneObject parent, string name, Vector2 size)
    {
        var toggle = Rect(parent, name, size);
        var hit = toggle.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = toggle.SceneObject.AddComponent<Button>();
        var on = Stretch(Image(toggle.SceneObject, "On", "SwitchOn", size));
        var off = Stretch(Image(on.SceneObject, "Off", "SwitchOff", size));
        off.Enabled = false;
        button.TargetGraphic = on;
        return button;
    }

    /// <summary>A full-screen picture that catches every press; transparent unless a tint is given.</summary>
    public static Image FullScreenBlocker(SceneObject parent, string name = "Blocker", Color? tint = null)
    {
        var rect = FullRect(parent, name);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = tint ?? Color.Clear;
        image.RaycastTarget = true;
        return image;
    }

    // ---- pieces the screens share --------------------------------------------------------

    public const string BackTooltip = "Esc";

    /// <summary>The root of a panel template: a rectangle that fills whatever layer container it is put in.</summary>
    public static SceneObject StretchedRoot(Engine engine, string name)
    {
        var root = new SceneObject(engine, name);
        CanvasManager.SetFullScreenRectTsf(root.AddComponent<RectTransform>());
        return root;
    }

    /// <summary>
    /// The dimmed screen beneath and the card of a dialog, its title on a ribbon across the top edge. The dim
    /// catches every press, so nothing under the dialog can be tapped; <paramref name="y"/> lifts the card.
    /// </summary>
    public static Image DialogCard(SceneObject root, Vector2 size, string titleKey, string title, float y = 0f)
    {
        FullScreenBlocker(root, "Dim", UiTheme.Dim);
        var card = Anchor(Panel(root, "Card", size), UiAnchor.Center, new Vector2(0, y));
        card.RaycastTarget = true;
        // capped, so a wide card keeps its top corners free (the level grid's close button sits there)
        var ribbon = Anchor(Frame(card.SceneObject, "Ribbon", new Vector2(Math.Min(size.X * 0.72f, 480), 104), UiTheme.Orange),
            UiAnchor.Top, UiAnchor.Center, new Vector2(0, -6));
        var heading = Localized(Stretch(Label(ribbon.SceneObject, "Title", title, UiTheme.HeadingSize, UiTheme.TextLight), 10f), titleKey);
        heading.Outline = true;
        heading.OutlineColor = UiTheme.StrokeOf(ButtonStyle.Orange);
        return card;
    }

    /// <summary>A skinned button whose caption follows the language.</summary>
    public static Button CaptionButton(SceneObject parent, string name, string key, string caption, ButtonStyle style, Vector2 size)
    {
        var button = Button(parent, name, caption, style, size);
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label) LocalizedText.Attach(label, key);
        return button;
    }

    /// <summary>Lets the label follow the language by its key.</summary>
    public static Text Localized(Text text, string key)
    {
        LocalizedText.Attach(text, key);
        return text;
    }

    /// <summary>The current language's text of a key, for tooltips that are not labels.</summary>
    public static string Tr(string key, string fallback) =>
        Localization.Instance.TryGetString(key, out var value) ? value : fallback;

    /// <summary>The round close button in a card's top right corner, inside its rim and clear of the title ribbon.</summary>
    public static Button CornerClose(SceneObject card, string name)
    {
        var button = Anchor(IconButton(card, name, "BtnClose", new Vector2(84, 84)), UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-16, -16));
        button.Tooltip = BackTooltip;
        return button;
    }

    /// <summary>A coin picture and a count beside it, for balances and prices.</summary>
    public static Text CoinAmount(SceneObject parent, string name, string amount, float height, Vector2 position, Vector2 anchor)
    {
        var row = Anchor(Rect(parent, name, new Vector2(height * 3.2f, height)), anchor, position);
        Anchor(Image(row.SceneObject, "CoinIcon", "Coin", new Vector2(height, height)), UiAnchor.Left, new Vector2(0, 0));
        var text = Label(row.SceneObject, "Amount", amount, height * 0.72f, UiTheme.TextDark, TextAnchor.MiddleLeft,
            new Vector2(height * 2.1f, height));
        Anchor(text, UiAnchor.Right, new Vector2(0, 0));
        return text;
    }

    /// <summary>
    /// A row of the three language buttons. The current language's button is deep green with a white dot and a
    /// white caption; the others are plain white with a thin tan rim and a dark caption, so the choice reads at
    /// a glance and both captions keep their contrast.
    /// </summary>
    public static RectTransform LanguageRow(SceneObject parent, string name, Vector2 buttonSize, float gap)
    {
        var row = Rect(parent, name, new Vector2(buttonSize.X * 3 + gap * 2, buttonSize.Y));
        (string Name, SystemLanguage Language, string Caption)[] languages =
        {
            ("LangChinese", SystemLanguage.Chinese, "简体中文"),
            ("LangEnglish", SystemLanguage.English, "English"),
            ("LangChineseT", SystemLanguage.ChineseTraditional, "繁體中文"),
        };
        for (int i = 0; i < languages.Length; i++)
            LanguageButton(row.SceneObject, languages[i].Name, languages[i].Language, languages[i].Caption, buttonSize,
                (i - 1) * (buttonSize.X + gap));
        return row;
    }

    private static void LanguageButton(SceneObject row, string name, SystemLanguage language, string caption, Vector2 size, float x)
    {
        float radius = size.Y / 2f;
        var rim = Anchor(Frame(row, name, size, UiTheme.LanguageRim), UiAnchor.Center, new Vector2(x, 0));
        rim.CornerRadius = radius;
        rim.RaycastTarget = true;
        var button = rim.SceneObject.AddComponent<Button>();
        button.TargetGraphic = rim;
        var face = Stretch(Frame(rim.SceneObject, "Face", Vector2.Zero, UiTheme.LanguageFace), 3f);
        face.CornerRadius = radius - 3f;
        var label = Label(rim.SceneObject, "Label", caption, UiTheme.CaptionSize, UiTheme.TextDark);
        LanguageCaption(label, size, besideDot: false);
        // the mark covers the whole button with a deep green face, a white dot and its own white caption
        var mark = Stretch(Frame(rim.SceneObject, "Selected", Vector2.Zero, UiTheme.LanguageSelected), 0f);
        mark.CornerRadius = radius;
        // small and near the end, so that four Chinese characters still have room beside it
        var dot = Anchor(Frame(mark.SceneObject, "Dot", new Vector2(size.Y * 0.24f, size.Y * 0.24f), UiTheme.TextLight),
            UiAnchor.Left, new Vector2(size.Y * 0.16f, 0));
        dot.CornerRadius = size.Y * 0.12f;
        LanguageCaption(Label(mark.SceneObject, "Label", caption, UiTheme.CaptionSize, UiTheme.TextLight), size, besideDot: true);
        var lb = rim.SceneObject.AddComponent<LanguageBtn>();
        lb.languageBtn = button;
        lb.languageText = label;
        lb.selectImage = mark;
        lb.selectHide = false;
        lb.curSystemLanguage = language;
    }

    /// <summary>Centred on the button, or in the room right of the selected button's dot.</summary>
    private static void LanguageCaption(Text label, Vector2 size, bool besideDot)
    {
        label.BestFit = false;
        Stretch(label);
        float left = besideDot ? size.Y * 0.44f : size.Y * 0.15f;
        label.Rect!.OffsetMin = new Vector2(left, 0);
        label.Rect!.OffsetMax = new Vector2(-size.Y * 0.15f, 0);
    }

    // ---- placement --------------------------------------------------------------------

    /// <summary>Pins the element to a point of its parent: anchor, own pivot, and offset from the anchor.</summary>
    public static T Anchor<T>(T element, Vector2 anchor, Vector2 pivot, Vector2 position) where T : Component
    {
        var rect = RectOf(element);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        return element;
    }

    /// <summary>Pins the element with its pivot on the anchor point.</summary>
    public static T Anchor<T>(T element, Vector2 anchor, Vector2 position) where T : Component =>
        Anchor(element, anchor, anchor, position);

    /// <summary>Fills the parent, leaving an inset on every side.</summary>
    public static T Stretch<T>(T element, float inset = 0f) where T : Component
    {
        var rect = RectOf(element);
        rect.Transform.LocalScale = Vector3.One;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return element;
    }

    public static Sprite? LoadSprite(Engine engine, string spriteName) => engine.Resources.LoadSprite(ArtPath + spriteName);

    // ---- internals ----------------------------------------------------------------------

    private static RectTransform RectOf(Component element) =>
        element as RectTransform ?? element.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{element.Name}' has no rectangle.");

    private static Image Picture(SceneObject parent, string name, string spriteName, Vector2 size, Color fallback, float fallbackRadius)
    {
        var image = Rect(parent, name, size).SceneObject.AddComponent<Image>();
        var sprite = LoadSprite(parent.Engine, spriteName);
        if (sprite is not null)
        {
            image.Sprite = sprite;
            image.Type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        }
        else
        {
            image.Color = fallback;
            image.CornerRadius = fallbackRadius;
        }
        return image;
    }
}
