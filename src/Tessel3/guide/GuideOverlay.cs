using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// What the guide draws over the play screen, on a canvas of its own: a dark bubble with one line and a skip
/// button, and a pointer arrow. Only the skip button takes presses, so taps reach the tiles under the rest.
/// </summary>
public sealed class GuideOverlay : Component
{
    public const string ObjectName = "Guide";
    public const string BubbleName = "GuideBubble";
    public const string LineName = "GuideLine";
    public const string SkipName = "GuideSkip";
    public const string PointerName = "GuidePointer";
    /// <summary>Over the game's screens, under the simulated adverts and the focus ring.</summary>
    public const int CanvasOrder = 5000;
    public static readonly Vector2 BubbleSize = new(700, 150);
    public static readonly Vector2 PointerSize = new(84, 84);
    /// <summary>The arrow's tip, as a share of the picture from its bottom edge.</summary>
    public const float PointerTip = 8f / 96f;
    public const float BobHeight = 14f;
    public const float BobSeconds = 0.9f;

    public Canvas? canvas;
    public RectTransform? bubble;
    public Text? line;
    public Button? skip;
    public Image? arrow;

    private CanvasScaler? _scaler;

    public static GuideOverlay Build(Engine engine)
    {
        var root = new SceneObject(engine, ObjectName);
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        var overlay = root.AddComponent<GuideOverlay>();
        overlay.canvas = canvas;
        overlay._scaler = scaler;

        var bubble = Skin.Frame(root, BubbleName, BubbleSize, UiTheme.CaptionPill);
        bubble.CornerRadius = 36;
        var rect = bubble.Rect!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        overlay.bubble = rect;
        var text = Skin.Label(bubble.SceneObject, LineName, "", UiTheme.CaptionSize + 2, UiTheme.TextLight, TextAnchor.MiddleLeft);
        text.Wrap = true;
        text.BestFit = true;
        var textRect = text.Rect!;
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.OffsetMin = new Vector2(28, 12);
        textRect.OffsetMax = new Vector2(-224, -12);
        overlay.line = text;
        overlay.skip = Skin.Anchor(Skin.CaptionButton(bubble.SceneObject, SkipName, "guide.skip", "Skip guide", ButtonStyle.Blue,
            new Vector2(190, 96)), UiAnchor.Right, new Vector2(-18, 0));

        overlay.arrow = Skin.Image(root, PointerName, "Pointer", PointerSize);
        var p = overlay.arrow.Rect!;
        p.AnchorMin = p.AnchorMax = Vector2.Zero;
        p.Pivot = new Vector2(0.5f, PointerTip);
        overlay.Hide();
        return overlay;
    }

    public bool Shown => bubble is not null && bubble.SceneObject.ActiveSelf;

    /// <summary>The line of a step, centred at <paramref name="centreY"/> (canvas units from the bottom).</summary>
    public void Show(string key, float centreY)
    {
        FollowGameCanvas();
        if (bubble is null || line is null || canvas is null) return;
        bubble.SceneObject.SetActive(true);
        if (line.SceneObject.GetComponent<LocalizedText>()?.key != key) LocalizedText.Attach(line, key);
        float half = BubbleSize.Y / 2f;
        bubble.AnchoredPosition = new Vector2(canvas.Size.X / 2f, Math.Clamp(centreY, half, Math.Max(half, canvas.Size.Y - half)));
    }

    /// <summary>The pointer's tip on a point (canvas units), bobbing unless motion is reduced; hidden for none.</summary>
    public void PointAt(Vector2? tip)
    {
        if (arrow is null) return;
        arrow.SceneObject.SetActive(tip is not null);
        if (tip is not { } at) return;
        float bob = Motion.Reduced(Engine) ? 0f
            : BobHeight * (0.5f - 0.5f * MathF.Cos((float)(Time.UnscaledTime % BobSeconds / BobSeconds * 2 * Math.PI)));
        arrow.Rect!.AnchoredPosition = at + new Vector2(0, bob);
    }

    public void Hide()
    {
        bubble?.SceneObject.SetActive(false);
        arrow?.SceneObject.SetActive(false);
    }

    /// <summary>A pixel of the window in this canvas's units.</summary>
    public Vector2 ToCanvas(Vector2 pixel) => canvas?.ScreenToCanvas(pixel) ?? pixel;

    // the same scale as the game's canvas, so the bubble and the tools have one size
    private void FollowGameCanvas()
    {
        if (CanvasManager.UICanvas?.GetComponent<CanvasScaler>() is not { } game || _scaler is null || canvas is null) return;
        _scaler.ReferenceResolution = game.ReferenceResolution;
        _scaler.MatchWidthOrHeight = game.MatchWidthOrHeight;
        canvas.Refresh();
    }
}
