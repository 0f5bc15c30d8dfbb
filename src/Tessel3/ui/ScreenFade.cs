using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Softens the change of screen: when the start screen, the map or the play screen opens, a light veil over
/// everything clears in a fifth of a second instead of a hard cut. It takes no presses, so nothing waits for
/// it; with reduced motion the change is instant.
/// </summary>
public sealed class ScreenFade : Component
{
    public const float Seconds = 0.2f;
    public static readonly Color Veil = Color.FromHex("#fff8ec");
    private static readonly HashSet<string> Screens = new() { UConst.StartPanel, UConst.MapPanel, UConst.GamePlayPanel };

    private Image? _veil;
    private float _left;

    /// <summary>The veil on the top layer of the panel stack, stretched over the screen.</summary>
    public static ScreenFade? Create(Engine engine)
    {
        var top = CanvasManager.UIRootTsf?.SceneObject.FindChild(nameof(eUILayer.AlwaysOnTop));
        if (top is null) return null;
        var veil = Skin.FullScreenBlocker(top, "ScreenFade", Veil with { A = 0f });
        veil.RaycastTarget = false;
        var fade = veil.SceneObject.AddComponent<ScreenFade>();
        fade._veil = veil;
        return fade;
    }

    public bool Fading => _left > 0f;

    protected override void OnEnable() => CanvasManager.EventOnMenuPushed += OnPushed;

    protected override void OnDisable() => CanvasManager.EventOnMenuPushed -= OnPushed;

    private void OnPushed(BaseUIPanel panel)
    {
        if (panel.UITemplateName is not { } name || !Screens.Contains(name) || Motion.Reduced(Engine)) return;
        _left = Seconds;
        Show();
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left = Math.Max(0f, _left - Time.UnscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        if (_veil is null) return;
        float k = _left / Seconds;
        // eases out: most of the veil is gone in the first half
        _veil.Color = Veil with { A = k * k * 0.9f };
    }
}
