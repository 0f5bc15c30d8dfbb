using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Chooses whether the UI canvas scales with the screen's width or height: a screen longer than 16:9 scales
/// by its short side, a shorter one by its long side. Chosen again after a window resize.
/// </summary>
public class UICanvasScaler : Component
{
    public const float ScreenMiddleRate = 1.778f;

    /// <summary>Set by the game scene: its layouts are portrait, so a landscape window scales by the height.</summary>
    public bool portraitLayouts;

    public CanvasScaler? canvasScaler;
    public RectTransform? canvasRectTransform;
    private int fittedScreenVersion = -1;

    protected override void Start() => SetCanvasScaler();

    // Update, not LateUpdate: background fitters refit in LateUpdate and must see the new canvas size.
    protected override void Update()
    {
        if (Engine.Screen.Version != fittedScreenVersion) SetCanvasScaler();
    }

    public void SetCanvasScaler()
    {
        fittedScreenVersion = Engine.Screen.Version;
        canvasScaler = GetComponent<CanvasScaler>();
        canvasRectTransform = GetComponent<RectTransform>();
        if (canvasScaler is null) return;
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        bool portraitReference = portraitLayouts && canvasScaler.ReferenceResolution.X < canvasScaler.ReferenceResolution.Y;
        if (h > w) canvasScaler.MatchWidthOrHeight = h / w >= ScreenMiddleRate ? 0f : 1f;
        // portrait layouts in a landscape window keep their whole height
        else if (w > h && portraitReference) canvasScaler.MatchWidthOrHeight = 1f;
        else if (w > h) canvasScaler.MatchWidthOrHeight = w / h >= ScreenMiddleRate ? 1f : 0f;
        // The canvas recomputes its size only when the frame lays out; readers this frame need it now.
        GetComponent<Canvas>()?.Refresh();
    }

    public float CanvasWidth() => canvasRectTransform?.Size.X ?? 0f;

    public float CanvasHeight() => canvasRectTransform?.Size.Y ?? 0f;
}
