using System.Collections;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>A press event, and a flag that is true only in the frame of a press.</summary>
public class ButtonDown : Component, IPointerDownHandler, IPointerUpHandler
{
    public List<Action> onButtonDown = new();
    public bool isButtonDown;
    public bool isButtonUp = true;

    public void OnPointerDown(PointerEvent e)
    {
        Log.Info("OnPointerDown");
        // A second press before a release runs the event again but does not raise the flag again.
        if (isButtonUp)
        {
            isButtonDown = true;
            isButtonUp = false;
            StartRoutine(LowerAtEndOfFrame());
        }
        Run(onButtonDown, "onButtonDown");
    }

    public void OnPointerUp(PointerEvent e)
    {
        isButtonDown = false;
        isButtonUp = true;
    }

    // Deactivation ends the routine that would lower the flag.
    protected override void OnDisable() => isButtonDown = false;

    private IEnumerator LowerAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        isButtonDown = false;
    }

    // One failing listener does not stop the rest.
    private void Run(List<Action> listeners, string what)
    {
        foreach (var listener in listeners.ToArray()) Engine.SafeCall(listener, this, what);
    }
}
