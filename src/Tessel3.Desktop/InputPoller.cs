using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// Turns raylib's input state into events. Raylib compares states once per poll, so a press and release that
/// fall between two polls would vanish; the host therefore samples every few milliseconds while it waits for
/// the next frame, and every change becomes an event in the engine's queue.
/// </summary>
internal sealed class InputPoller
{
    private static readonly (KeyboardKey Native, Key Key)[] KeyMap = BuildKeyMap();

    private readonly InputRouter _input;
    private readonly bool[] _held = new bool[KeyMap.Length];
    private bool _pointerDown;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private Vector2? _pendingMove;
    private readonly List<int> _quick = new();

    public InputPoller(InputRouter input) => _input = input;

    /// <summary>Where the pointer was at the last sample, in render pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Asks the window system for new events, then samples.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Compares the state raylib holds now with the last sample.</summary>
    public void Sample()
    {
        var pos = PointerPixel();
        Position = pos;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != _pointerDown)
        {
            _pendingMove = null;
            _pointerDown = down;
            _input.Enqueue(new InputEvent(down ? InputKind.PointerDown : InputKind.PointerUp, pos));
        }
        else if (down && pos != _lastPosition)
        {
            // Moves only matter for leaving a button the mouse holds down; one per frame is enough. A free mouse
            // that seems to move (the window mapped or moved under it) must not cancel a scripted press.
            _pendingMove = pos;
        }
        _lastPosition = pos;

        // Keys pressed and released inside one poll still reach raylib's pressed queue.
        _quick.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _quick.Add(code);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool isDown = Raylib.IsKeyDown(KeyMap[i].Native);
            bool tapped = !_held[i] && !isDown && _quick.Contains((int)KeyMap[i].Native);
            if (tapped)
            {
                _input.Enqueue(new InputEvent(InputKind.KeyDown, pos, KeyMap[i].Key));
                _input.Enqueue(new InputEvent(InputKind.KeyUp, pos, KeyMap[i].Key));
                continue;
            }
            if (isDown == _held[i]) continue;
            _held[i] = isDown;
            _input.Enqueue(new InputEvent(isDown ? InputKind.KeyDown : InputKind.KeyUp, pos, KeyMap[i].Key));
        }
    }

    /// <summary>Queues the last pointer move of the frame; called just before the frame starts.</summary>
    public void FlushMove()
    {
        if (_pendingMove is { } p) _input.Enqueue(new InputEvent(InputKind.PointerMove, p));
        _pendingMove = null;
    }

    /// <summary>The mouse in render pixels (y down), which is what the screen size and the drawing use.</summary>
    public static Vector2 PointerPixel()
    {
        var m = Raylib.GetMousePosition();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return m;
        return new Vector2(m.X * Raylib.GetRenderWidth() / sw, m.Y * Raylib.GetRenderHeight() / sh);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        // Raylib's key codes follow GLFW: letters and digits are their ASCII codes.
        var list = new List<(KeyboardKey, Key)>
        {
            ((KeyboardKey)256, Key.Escape), ((KeyboardKey)257, Key.Enter), ((KeyboardKey)32, Key.Space),
            ((KeyboardKey)259, Key.Backspace), ((KeyboardKey)258, Key.Tab),
            ((KeyboardKey)263, Key.Left), ((KeyboardKey)262, Key.Right), ((KeyboardKey)265, Key.Up), ((KeyboardKey)264, Key.Down),
            ((KeyboardKey)290, Key.F1), ((KeyboardKey)291, Key.F2), ((KeyboardKey)292, Key.F3), ((KeyboardKey)293, Key.F4),
            ((KeyboardKey)294, Key.F5), ((KeyboardKey)300, Key.F11), ((KeyboardKey)301, Key.F12),
            ((KeyboardKey)340, Key.LeftShift), ((KeyboardKey)341, Key.LeftControl), ((KeyboardKey)342, Key.LeftAlt),
            ((KeyboardKey)344, Key.RightShift), ((KeyboardKey)345, Key.RightControl), ((KeyboardKey)346, Key.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)('A' + i), Key.A + i));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)('0' + i), Key.Digit0 + i));
        return list.ToArray();
    }
}
