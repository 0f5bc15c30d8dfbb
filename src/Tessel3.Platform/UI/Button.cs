namespace Tessel3.Platform;

/// <summary>A clickable element: a press and release over it calls the click listeners.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public ClickEvent OnClick { get; } = new();
    /// <summary>Runs on a click while the button is not interactable, so a screen can say why.</summary>
    public ClickEvent OnRefusedClick { get; } = new();
    /// <summary>The picture that shows the pressed and disabled states; the own picture when unset.</summary>
    public Graphic? TargetGraphic { get; set; }
    public bool IsPressed { get; private set; }
    /// <summary>A tooltip or shortcut hint, shown by the desktop host while the pointer rests on the button.</summary>
    public string? Tooltip { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    protected internal override void Wake() => ApplyState();
    protected internal override void OnDisable() { IsPressed = false; ApplyState(); }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        ApplyState();
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        ApplyState();
    }

    public void OnPointerExit(PointerEvent e)
    {
        IsPressed = false;
        ApplyState();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        if (!Interactable)
        {
            OnRefusedClick.Invoke();
            return;
        }
        OnClick.Invoke();
        Engine.Input.RaiseButtonClicked(this);
    }

    private void ApplyState()
    {
        var g = TargetGraphic ?? SceneObjectOrNull?.GetComponent<Graphic>();
        if (g is null) return;
        g.StateTint = !Interactable ? new Color(0.6f, 0.6f, 0.6f, 1f) : IsPressed ? new Color(0.82f, 0.82f, 0.82f, 1f) : Color.White;
        g.StateScale = IsPressed ? 0.94f : 1f;
    }
}
