using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// Scales a full-screen background picture to the UI canvas, keeping its proportions; refits whenever the
/// canvas changes size (a window resize, or a scaler that chose its match weight after this started).
/// </summary>
public class BackgroundFitter : Component
{
    public RectTransform? m_uiCanvasRect;
    public RectTransform? m_painting;
    public Image? m_image;
    private Vector2 fittedCanvasSize;
    private int fittedScreenVersion = -1;

    protected override void Wake() => m_painting = GetComponent<RectTransform>();

    protected override void Start()
    {
        m_painting ??= GetComponent<RectTransform>();
        if (m_painting is null) return;
        // Asked only when there is one: asking would make a bare dialog manager, with no rectangle, just to fall back.
        m_uiCanvasRect = (UIManager.Exists ? UIManager.Instance.GetRectTransform() : null)
            ?? Engine.Find("UIRootCanvas")?.GetComponent<RectTransform>();
        if (m_uiCanvasRect is null) return;
        m_image = m_painting.GetComponent<Image>();
        SetImageSize(null);
    }

    protected override void LateUpdate()
    {
        if (m_uiCanvasRect is null || m_uiCanvasRect.IsDestroyed) return;
        if (Engine.Screen.Version != fittedScreenVersion || m_uiCanvasRect.Size != fittedCanvasSize) SetImageSize(null);
    }

    public void SetImageSize(Sprite? _sprite)
    {
        if (m_image is null || m_uiCanvasRect is null || m_painting is null) return;
        if (_sprite is not null) m_image.Sprite = _sprite;
        m_image.SetNativeSize();
        var picture = m_painting.Size;
        var canvas = m_uiCanvasRect.Size;
        fittedCanvasSize = canvas;
        fittedScreenVersion = Engine.Screen.Version;
        float pw = picture.X, ph = picture.Y, cw = canvas.X, ch = canvas.Y;
        if (pw <= 0 || ph <= 0 || cw <= 0 || ch <= 0) return;
        var centre = new Vector2(0.5f, 0.5f);
        if (cw > ch)
        {
            if (pw / ph > cw / ch)
            {
                Place(centre, new Vector2(pw * ch / ph, ch));
            }
            else
            {
                Place(new Vector2(0.5f, 1f), new Vector2(cw, ph * cw / pw));
                m_painting.AnchoredPosition = Vector2.Zero;
            }
        }
        else
        {
            Place(centre, new Vector2(cw, ph * cw / pw));
        }
    }

    private void Place(Vector2 anchor, Vector2 size)
    {
        m_painting!.AnchorMin = anchor;
        m_painting.AnchorMax = anchor;
        m_painting.Pivot = anchor;
        m_painting.Size = size;
    }
}
