using System.Collections;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>Press, hold and release events: the hold event runs once in every frame the element is held.</summary>
public class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public List<Action> m_voidEvent = new();
    public List<Action> m_ExitEvent = new();
    public List<Action> OnDownEvent = new();
    private bool isDown;
    private bool isPress;

    public bool IsDown => isDown;
    public bool IsPress => isPress;

    public void OnPointerDown(PointerEvent e)
    {
        isDown = true;
        isPress = true;
        StartRoutine(LowerAtEndOfFrame());
        Run(OnDownEvent, "OnDownEvent");
    }

    // A release after the pointer has left runs the exit event a second time.
    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerExit(PointerEvent e) => Release();

    private void Release()
    {
        isPress = false;
        Run(m_ExitEvent, "m_ExitEvent");
    }

    protected override void LateUpdate()
    {
        if (isPress) Run(m_voidEvent, "m_voidEvent");
    }

    // Deactivation ends the routine that would lower the flag.
    protected override void OnDisable() => isDown = false;

    private IEnumerator LowerAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        isDown = false;
    }

    // One failing listener does not stop the rest.
    private void Run(List<Action> listeners, string what)
    {
        foreach (var listener in listeners.ToArray()) Engine.SafeCall(listener, this, what);
    }
}
