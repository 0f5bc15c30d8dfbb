using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>Colours and sizes shared by every screen, so the look stays one look.</summary>
public static class UiTheme
{
    // colours
    public static readonly Color Green = Color.FromHex("#4cc35a");
    public static readonly Color Orange = Color.FromHex("#ff9a2e");
    public static readonly Color Blue = Color.FromHex("#3fa2f0");
    /// <summary>A blue that white captions read on at 4.5:1 without a stroke.</summary>
    public static readonly Color DeepBlue = Color.FromHex("#1a5fa8");
    public static readonly Color Red = Color.FromHex("#f0524f");
    public static readonly Color Gold = Color.FromHex("#ffd23f");
    public static readonly Color PanelFill = Color.FromHex("#fff7e8");
    public static readonly Color FrameFill = Color.FromHex("#ffe6bf");
    public static readonly Color Backdrop = Color.FromHex("#8fd3ff");
    /// <summary>Darkens what lies under a pop-up.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color TextDark = Color.FromHex("#5a3a1c");
    public static readonly Color TextLight = Color.White;
    public static readonly Color TextMuted = Color.FromHex("#6b4b2d");
    public static readonly Color ToastFill = new(0.16f, 0.12f, 0.1f, 0.85f);
    /// <summary>Captions over the play screen's light background: a dark pill keeps white text readable.</summary>
    public static readonly Color CaptionPill = new(0.2f, 0.13f, 0.07f, 0.82f);
    public static readonly Color LanguageRim = Color.FromHex("#c9a97a");
    public static readonly Color LanguageFace = Color.FromHex("#fffdf8");
    /// <summary>The current language's button: white reads on it without a stroke.</summary>
    public static readonly Color LanguageSelected = Color.FromHex("#236b23");

    // font sizes (canvas units, 750 x 1334 reference)
    public const float TitleSize = 64f;
    public const float HeadingSize = 48f;
    public const float BodySize = 36f;
    public const float ButtonSize = 40f;
    public const float SmallSize = 28f;
    /// <summary>The smallest caption: 14 px or more in a 540 x 960 window.</summary>
    public const float CaptionSize = 30f;

    // shapes
    public const float CornerRadius = 28f;
    public const float ButtonCornerRadius = 40f;
    public static readonly System.Numerics.Vector2 ButtonSizeDefault = new(300, 110);
    public static readonly System.Numerics.Vector2 IconButtonSizeDefault = new(110, 110);
    public const float BadgeSize = 44f;
    /// <summary>The win, lose and pause cards sit this far above the middle, where the eye goes first.</summary>
    public const float LevelDialogLift = 40f;

    /// <summary>The solid stroke round a button's white caption: the button's own dark shade (4.5:1 or more against white).</summary>
    public static Color StrokeOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Orange => Color.FromHex("#944a03"),
        ButtonStyle.Blue => Color.FromHex("#1d56a6"),
        ButtonStyle.Red => Color.FromHex("#a82821"),
        _ => Color.FromHex("#236b23"),
    };

    /// <summary>Links in running text on the cream cards (4.5:1 or more against the card).</summary>
    public static readonly Color Link = Color.FromHex("#1d5fb8");

    /// <summary>Deep orange for numbers on the cream cards (4.5:1 or more against the card).</summary>
    public static readonly Color TextAccent = Color.FromHex("#8a4300");
    /// <summary>Muted captions on the cream cards, still 4.5:1 or more against them.</summary>
    public static readonly Color TextSoft = Color.FromHex("#6b4b2d");

    public static Color Of(ButtonStyle style) => style switch
    {
        ButtonStyle.Orange => Orange,
        ButtonStyle.Blue => Blue,
        ButtonStyle.Red => Red,
        _ => Green,
    };
}
