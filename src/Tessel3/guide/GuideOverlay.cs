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

    /// <summary>The line of a step, the bubble centred on <paramref name="centre"/> (canvas units from the bottom left).</summary>
    public void Show(string key, Vector2 centre)
    {
        FollowGameCanvas();
        if (bubble is null || line is null) return;
        bubble.SceneObject.SetActive(true);
        if (line.SceneObject.GetComponent<LocalizedText>()?.key != key) LocalizedText.Attach(line, key);
        bubble.AnchoredPosition = centre;
    }

    /// <summary>The canvas's size, as it follows the game's canvas.</summary>
    public Vector2 Size
    {
        get
        {
            FollowGameCanvas();
            return canvas?.Size ?? Vector2.Zero;
        }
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

    /// <summary>Hides the bubble alone; the pointer stays where it is.</summary>
    public void HideBubble() => bubble?.SceneObject.SetActive(false);

    /// <summary>The bubble, centred on <paramref name="centre"/> (canvas units), meets the band where the window draws its toasts.</summary>
    public bool UnderToasts(Vector2 centre)
    {
        if (canvas is null) return false;
        int toasts = Engine.Toasts.Active.Count;
        if (toasts == 0) return false;
        float h = Engine.Screen.Height, at = Engine.Toasts.FirstCentre(h), reach = h * ToastService.Reach;
        // window pixels count from the top: the bubble's upper edge has the smaller number
        float top = canvas.CanvasToScreen(centre + BubbleSize / 2f).Y, bottom = canvas.CanvasToScreen(centre - BubbleSize / 2f).Y;
        // each further toast stacks about a reach below the one before
        return top < at + reach * toasts && bottom > at - reach;
    }

    public void Hide()
    {
        bubble?.SceneObject.SetActive(false);
        arrow?.SceneObject.SetActive(false);
    }

    /// <summary>Where the arrow is drawn with its tip on a point, bobbing included.</summary>
    public static Aabb ArrowBox(Vector2 tip) =>
        new(tip.X - PointerSize.X / 2f, tip.Y - PointerSize.Y * PointerTip, tip.X + PointerSize.X / 2f, tip.Y + PointerSize.Y + BobHeight);

    /// <summary>
    /// The bubble's middle, between the tray's top and the top bar's bottom: in the room above or below the tiles,
    /// or beside them where the window is wide, pressed against the bar or the tray, whichever lies over the least
    /// of the tiles; over what must be seen (<paramref name="avoid"/>) only when nothing else is left.
    /// </summary>
    public static Vector2 BestCentre(IReadOnlyList<Aabb> tiles, IReadOnlyList<Aabb> avoid, float trayTop, float barBottom, float width)
    {
        var half = BubbleSize / 2f;
        float low = trayTop + half.Y, high = Math.Max(low, barBottom - half.Y);
        float left = half.X, right = Math.Max(left, width - half.X);
        var board = tiles.Count == 0 ? new Aabb(width / 2f, trayTop, width / 2f, barBottom)
            : new Aabb(tiles.Min(t => t.MinX), tiles.Min(t => t.MinY), tiles.Max(t => t.MaxX), tiles.Max(t => t.MaxY));
        // the larger room first, so that it wins a tie; the middle of the window before its sides
        var ys = new[] { (barBottom - board.MaxY, (barBottom + board.MaxY) / 2f), (board.MinY - trayTop, (board.MinY + trayTop) / 2f) }
            .OrderByDescending(r => r.Item1).Select(r => r.Item2).Concat(new[] { high, low, (board.MinY + board.MaxY) / 2f });
        var xs = new[] { width / 2f, board.MinX / 2f, (board.MaxX + width) / 2f };
        var best = new Vector2(width / 2f, low);
        float bestCost = float.MaxValue;
        foreach (float x in xs)
            foreach (float y in ys)
            {
                var at = new Vector2(Math.Clamp(x, left, right), Math.Clamp(y, low, high));
                var box = new Aabb(at.X - half.X, at.Y - half.Y, at.X + half.X, at.Y + half.Y);
                float cost = tiles.Sum(t => Overlap(box, t)) + 100f * avoid.Sum(a => Overlap(box, a));
                if (cost < bestCost) (best, bestCost) = (at, cost);
            }
        return best;
    }

    private static float Overlap(Aabb a, Aabb b) =>
        Math.Max(0f, Math.Min(a.MaxX, b.MaxX) - Math.Max(a.MinX, b.MinX)) * Math.Max(0f, Math.Min(a.MaxY, b.MaxY) - Math.Max(a.MinY, b.MinY));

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
