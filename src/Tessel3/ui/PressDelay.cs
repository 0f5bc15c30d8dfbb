using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// The buttons of a card that opens at the end of a move take no press for a moment: a player still hammering
/// Enter, or clicking, for the tile that ended the level must not skip the card. Each waiting button lies under
/// a pale veil in the card's colour that catches the pointer and keeps the keyboard focus off it, and lifts when
/// the wait is over (a quick fade; at once with reduced motion). A key or button held through the wait does
/// nothing when it ends: only a press that starts later counts.
/// </summary>
public sealed class PressDelay : Component
{
    public const float Seconds = 0.4f;
    /// <summary>The last part of the wait, in which the veil fades out.</summary>
    public const float FadeSeconds = 0.15f;
    public const float VeilAlpha = 0.6f;
    public const string VeilName = "PressVeil";

    private readonly List<(Button Button, Image Veil)> _veils = new();
    private float _left;

    /// <summary>True while the card's buttons ignore presses.</summary>
    public bool Waiting => _left > 0f;

    public float SecondsLeft => _left;

    /// <summary>Starts the wait; called as the card opens, once its buttons are shown or hidden for this opening.</summary>
    public void Begin()
    {
        _left = Seconds;
        foreach (var button in SceneObject.GetComponentsInChildren<Button>())
            if (_veils.All(v => !ReferenceEquals(v.Button, button)) && button.SceneObject.Parent is { } parent)
                _veils.Add((button, MakeVeil(parent, button)));
        Apply();
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left = Math.Max(0f, _left - Time.UnscaledDeltaTime);
        Apply();
    }

    protected override void OnDisable()
    {
        _left = 0f;
        Apply();
    }

    private static Image MakeVeil(SceneObject parent, Button button)
    {
        var rect = Skin.Rect(parent, VeilName, default);
        var veil = rect.SceneObject.AddComponent<Image>();
        veil.CornerRadius = UiTheme.ButtonCornerRadius;
        // catches the pointer: a press on the button's place reaches no button while the veil is up
        veil.RaycastTarget = true;
        rect.SceneObject.SetActive(false);
        return veil;
    }

    private void Apply()
    {
        bool reduced = Motion.Reduced(Engine);
        float alpha = VeilAlpha * (reduced ? 1f : Math.Clamp(_left / FadeSeconds, 0f, 1f));
        foreach (var (button, veil) in _veils)
        {
            if (veil.IsDestroyed || button.IsDestroyed) continue;
            bool up = _left > 0f && button.SceneObject.ActiveInHierarchy;
            veil.SceneObject.SetActive(up);
            if (!up) continue;
            // drawn over the button and its caption, in the same place, whatever the opening moved it to
            int after = button.SceneObject.SiblingIndex + 1;
            if (veil.SceneObject.SiblingIndex != after) veil.SceneObject.SetSiblingIndex(after);
            var from = button.Transform.Rect!;
            var to = veil.Rect!;
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.AnchoredPosition = from.AnchoredPosition;
            to.SizeDelta = from.SizeDelta;
            veil.Transform.LocalScale = button.Transform.LocalScale;
            veil.Color = UiTheme.PanelFill with { A = alpha };
        }
    }
}
