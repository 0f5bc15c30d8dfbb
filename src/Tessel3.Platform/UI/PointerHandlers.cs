/*
 * Carries a pointer position in screen and canvas coordinates to components that opt into presses,
 * releases, clicks or exits by implementing the matching interface, as Button does with all four.
 */
using System.Numerics;

namespace Tessel3.Platform;

public sealed class PointerEvent
{
    public PointerEvent(Vector2 screen, Vector2 canvas)
    {
        ScreenPosition = screen;
        CanvasPosition = canvas;
    }

    public Vector2 ScreenPosition { get; }
    public Vector2 CanvasPosition { get; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
