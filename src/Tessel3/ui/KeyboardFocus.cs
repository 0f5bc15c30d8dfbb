using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Play without a mouse. The arrow keys move a focus ring to the nearest target in their direction, Tab and
/// Shift+Tab through the targets in reading order, Enter or Space presses the focused one; Escape keeps its
/// meaning on every screen. The targets are what a click could reach now: the buttons whose middle a press
/// would land on, and on the play screen the free tiles of the board (see <see cref="BoardFocus"/>). A
/// screen's focus starts on its <see cref="DefaultFocus"/> button, else its largest one; a screen that comes
/// back finds its focus where it was. The ring hides when the pointer is used, and the next key only shows it.
/// It lies on a canvas of its own above everything, the simulated adverts included.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const string ObjectName = "KeyboardFocus";
    public const string RingName = "FocusRing";
    /// <summary>Above every canvas of the game and of the simulated adverts.</summary>
    public const int CanvasOrder = 20000;
    /// <summary>How far the ring stands out around its target, in canvas units.</summary>
    public const float Margin = 10f;

    private readonly List<object> _covered = new();
    private readonly List<RingCover> _messages = new();
    private Canvas _canvas = null!;
    private CanvasScaler _scaler = null!;
    private Image _ring = null!;
    private BoardFocus? _board;
    private IFocusField? _field;
    private Button? _button;
    private bool _onBoard;
    private bool _shown = true;
    private int _pointerPresses;
    private int _levels;

    /// <summary>The focused button; null when the focus is on the board or nowhere.</summary>
    public Button? FocusedButton => _onBoard ? null : _button;

    /// <summary>The focused tile; null when the focus is on a button or nowhere.</summary>
    public SceneObject? FocusedTile => _onBoard ? Board?.Current : null;

    /// <summary>Whether the ring is drawn this frame.</summary>
    public bool RingShown => _ring.Enabled;

    public Image Ring => _ring;

    /// <summary>The focus ring's canvas and the navigator on it.</summary>
    public static KeyboardFocus Create(Engine engine)
    {
        var root = new SceneObject(engine, ObjectName);
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var ring = Skin.Image(root, RingName, "FocusRing", new Vector2(100, 100));
        ring.Type = ImageType.Sliced;
        ring.PreserveAspect = false;
        ring.Enabled = false;
        var rect = ring.Rect!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        return root.AddComponent<KeyboardFocus>();
    }

    protected override void Wake()
    {
        _canvas = GetComponent<Canvas>()!;
        _scaler = GetComponent<CanvasScaler>()!;
        _ring = SceneObject.FindChild(RingName)!.GetComponent<Image>()!;
        _pointerPresses = Engine.Input.PointerPresses;
        FollowGameCanvas();
    }

    /// <summary>A field that takes the board's place while its component is enabled (the editor's grid).</summary>
    public void UseField(IFocusField? field) => _field = field;

    private IFocusField? Board => _field is Component { IsDestroyed: false, IsActiveAndEnabled: true } ? _field
        : _board is { IsDestroyed: false } ? _board : _board = BoardFocus.Instance;

    // ---- keys ---------------------------------------------------------------------------

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPresses != _pointerPresses)
        {
            _pointerPresses = input.PointerPresses;
            _shown = false;
        }
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        FocusDirection? direction = input.ConsumeKey(Key.Up) ? FocusDirection.Up
            : input.ConsumeKey(Key.Down) ? FocusDirection.Down
            : input.ConsumeKey(Key.Left) ? FocusDirection.Left
            : input.ConsumeKey(Key.Right) ? FocusDirection.Right : null;
        bool tab = input.ConsumeKey(Key.Tab);
        // Alt+Enter belongs to the window (full screen)
        bool press = !alt && (input.ConsumeKey(Key.Enter) | input.ConsumeKey(Key.Space));
        if (direction is null && !tab && !press) return;
        // a page being read takes Up and Down for itself
        if (direction is FocusDirection.Up or FocusDirection.Down && ReadingPage.Shown(Engine) is { Scroll: { } scroll })
        {
            scroll(direction == FocusDirection.Up ? -1 : 1);
            return;
        }
        if (!_shown)
        {
            // after the pointer, the first key shows where the focus is
            _shown = true;
            Settle();
            return;
        }
        Settle();
        if (direction is { } d) Move(d);
        else if (tab) Step(shift ? -1 : 1);
        else Press();
    }

    protected override void LateUpdate()
    {
        FollowGameCanvas();
        // while the pointer is in use the ring is away: the focus is settled again at the next key
        if (!_shown)
        {
            _ring.Enabled = false;
            return;
        }
        PlaceRing(Settle());
    }

    /// <summary>Presses the focused target: taps its tile, or clicks its button.</summary>
    public void Press()
    {
        if (_onBoard)
        {
            // under a cover the press would reach nothing
            if (IsOpen()) Board?.Tap();
            return;
        }
        if (_button is null || Locate(_button) is not { } rect || !Reachable(_button, rect)) return;
        var pixel = ToPixel(rect.Centre);
        var canvas = _button.SceneObject.GetComponentInParent<Canvas>();
        var e = new PointerEvent(pixel, canvas?.ScreenToCanvas(pixel) ?? pixel);
        foreach (var h in _button.SceneObject.GetComponents<IPointerClickHandler>())
            Engine.SafeCall(() => h.OnPointerClick(e), h, "OnPointerClick");
    }

    /// <summary>To the nearest target in the direction: on the board the board's nearest tile first.</summary>
    public void Move(FocusDirection direction)
    {
        if (_onBoard && Board is { } board && board.Move(direction)) return;
        var targets = Targets();
        var from = Current(targets);
        if (from is null)
        {
            Choose(targets);
            return;
        }
        var others = targets.Where(t => !t.Same(from)).ToList();
        int i = FocusGeometry.Nearest(from.Rect.Centre, others.Select(t => t.Rect.Centre).ToList(), direction, 1f);
        if (i >= 0) Take(others[i]);
    }

    /// <summary>The next (or, with −1, the previous) target in reading order, round the end.</summary>
    public void Step(int delta)
    {
        var targets = Targets();
        if (targets.Count == 0) return;
        var order = FocusGeometry.ReadingOrder(targets.Select(t => t.Rect.Centre).ToList(), RowHeight(targets));
        var sorted = order.Select(i => targets[i]).ToList();
        var from = Current(targets);
        int at = from is null ? -1 : sorted.FindIndex(t => t.Same(from));
        int next = at < 0 ? (delta > 0 ? 0 : sorted.Count - 1) : ((at + delta) % sorted.Count + sorted.Count) % sorted.Count;
        Take(sorted[next]);
    }

    /// <summary>
    /// Moves the focus from one button to another where it is on the first, or the first waits under a cover
    /// for it to come back (a screen's better choice has just opened, as a buy the player can now pay for).
    /// </summary>
    public void Retarget(Button from, Button to)
    {
        if (!_onBoard && ReferenceEquals(_button, from)) _button = to;
        int at = _covered.FindIndex(c => ReferenceEquals(c, from));
        if (at >= 0) _covered[at] = to;
    }

    // ---- where the focus is --------------------------------------------------------------

    /// <summary>
    /// A place the focus can be: a button, or a free tile, with its rectangle in the ring canvas's units.
    /// </summary>
    private sealed record Target(Button? Button, SceneObject? Tile, Box Rect)
    {
        public bool Same(Target other) => Button is not null ? ReferenceEquals(Button, other.Button) : ReferenceEquals(Tile, other.Tile);
    }

    /// <summary>A rectangle by its centre and size.</summary>
    private readonly record struct Box(Vector2 Centre, Vector2 Size)
    {
        public float Area => Size.X * Size.Y;
    }

    /// <summary>
    /// Keeps the focus on a target that is there: a target that went away, or that something else now lies
    /// over while other targets are open, gives way to the screen's own focus (the last one it had, else its
    /// default). Under a cover that leaves nothing open the focus waits where it is.
    /// </summary>
    private bool Settle()
    {
        var board = Board;
        var tile = board?.Current;
        if (board is not null && tile is not null && board.Levels != _levels)
        {
            // a level opens: the focus goes to its board, whatever screens came before
            _levels = board.Levels;
            _covered.Clear();
            _button = null;
            _onBoard = false;
        }
        bool alive = _onBoard ? tile is not null : _button is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true };
        if (alive && IsOpen(tile)) return true;
        // the last tiles are on their way and the end card comes next: an Enter meant for a tile must not
        // press a button (a pause or a tool dialog the card would then lie over)
        if (_onBoard && board is BoardFocus { Waiting: true }) return false;
        var targets = Targets();
        if (alive && targets.Count == 0) return false;
        if (alive)
        {
            // something lies over the focus: remember it for when that goes
            _covered.Remove(_onBoard ? board! : _button!);
            _covered.Add(_onBoard ? board! : _button!);
        }
        Choose(targets);
        // what is chosen is open: it came from the targets
        return _onBoard || _button is not null;
    }

    /// <summary>The focus is on something a click could reach now.</summary>
    private bool IsOpen() => IsOpen(_onBoard ? Board?.Current : null);

    private bool IsOpen(SceneObject? tile)
    {
        // a tile in flight (home after an undo, or in the shuffle) keeps the focus until it lands
        if (_onBoard)
            return tile is not null && (Moving(tile) || (TileBox(tile) is { } box && OnCanvas(box) && NothingOver(box)));
        return _button is not null && Locate(_button) is { } rect && Reachable(_button, rect);
    }

    /// <summary>The focus a screen starts with, or finds again.</summary>
    private void Choose(List<Target> targets)
    {
        _button = null;
        _onBoard = false;
        if (targets.Count == 0) return;
        var boardTile = Board?.Current;
        var tile = targets.FirstOrDefault(t => t.Tile is not null && ReferenceEquals(t.Tile, boardTile)) ?? targets.FirstOrDefault(t => t.Tile is not null);
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var was = _covered[i];
            var back = was is IFocusField ? tile : targets.FirstOrDefault(t => ReferenceEquals(t.Button, was));
            if (back is null)
            {
                if (was is Button { IsDestroyed: true }) _covered.RemoveAt(i);
                continue;
            }
            _covered.RemoveAt(i);
            Take(back);
            return;
        }
        if (tile is not null)
        {
            Take(tile);
            return;
        }
        var buttons = targets.Where(t => t.Button is not null).ToList();
        var marked = buttons.FirstOrDefault(t => t.Button!.GetComponent<DefaultFocus>() is not null);
        if (marked is not null)
        {
            Take(marked);
            return;
        }
        var order = FocusGeometry.ReadingOrder(buttons.Select(t => t.Rect.Centre).ToList(), RowHeight(buttons));
        float largest = buttons.Max(t => t.Rect.Area);
        Take(order.Select(i => buttons[i]).First(t => t.Rect.Area >= largest * 0.999f));
    }

    private void Take(Target target)
    {
        if (target.Tile is not null)
        {
            _onBoard = Board?.FocusOn(target.Tile) == true || Board?.Current is not null;
            _button = null;
        }
        else
        {
            _onBoard = false;
            _button = target.Button;
        }
    }

    private Target? Current(List<Target> targets)
    {
        if (_onBoard)
        {
            var tile = Board?.Current;
            return targets.FirstOrDefault(t => t.Tile is not null && ReferenceEquals(t.Tile, tile));
        }
        return targets.FirstOrDefault(t => ReferenceEquals(t.Button, _button));
    }

    /// <summary>Every button a press on its middle would reach, and the free tiles a press would reach.</summary>
    private List<Target> Targets()
    {
        var list = new List<Target>();
        UiTree.RefreshLayout(Engine);
        foreach (var button in Engine.FindObjectsOfType<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.Interactable || Locate(button) is not { } rect) continue;
            if (Reachable(button, rect)) list.Add(new Target(button, null, rect));
        }
        if (Board is { } board)
            foreach (var tile in board.FreeTiles())
                if (!Moving(tile) && TileBox(tile) is { } box && OnCanvas(box) && NothingOver(box))
                    list.Add(new Target(null, tile, box));
        return list;
    }

    /// <summary>A press on the button's middle would land on the button itself.</summary>
    private bool Reachable(Button button, Box rect)
    {
        if (UiTree.Raycast(Engine, ToPixel(rect.Centre)) is not { } hit) return false;
        for (var o = hit.Graphic.SceneObject; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IPointerClickHandler && c.IsActiveAndEnabled) return ReferenceEquals(c, button);
        return false;
    }

    private static bool Moving(SceneObject tile) => tile.GetComponent<TileInGame>() is { isMoving: true };

    private bool OnCanvas(Box box) => box.Centre.X >= 0 && box.Centre.Y >= 0 && box.Centre.X <= _canvas.Size.X && box.Centre.Y <= _canvas.Size.Y;

    /// <summary>No UI element takes a press on the point, so it reaches the world.</summary>
    private bool NothingOver(Box box) => UiTree.Raycast(Engine, ToPixel(box.Centre)) is null;

    /// <summary>The button's rectangle in this canvas's units.</summary>
    private Box? Locate(Button button) => Locate(button.Transform.Rect);

    private Box? Locate(RectTransform? rect)
    {
        var canvas = rect?.SceneObject.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) return null;
        var r = rect.WorldRect;
        var a = _canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(r.MinX, r.MinY)));
        var b = _canvas.ScreenToCanvas(canvas.CanvasToScreen(new Vector2(r.MaxX, r.MaxY)));
        return new Box((a + b) / 2, Vector2.Abs(b - a));
    }

    /// <summary>Where the tile is drawn now, in this canvas's units.</summary>
    private Box? TileBox(SceneObject tile)
    {
        if (Camera.Main is not { } camera || tile.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite }) return null;
        var screen = Engine.Screen;
        var centre = _canvas.ScreenToCanvas(camera.WorldToScreen(tile.Transform.Position, screen));
        float pixels = 1f / camera.UnitsPerPixel(screen);
        var scale = tile.Transform.LossyScale;
        var size = new Vector2(sprite.WorldWidth * MathF.Abs(scale.X), sprite.WorldHeight * MathF.Abs(scale.Y)) * pixels / _canvas.ScaleFactor;
        return new Box(centre, size);
    }

    private Vector2 ToPixel(Vector2 canvasPoint) => _canvas.CanvasToScreen(canvasPoint);

    private static float RowHeight(List<Target> targets) => targets.Count == 0 ? 1f : targets.Min(t => t.Rect.Size.Y);

    // ---- the ring ---------------------------------------------------------------------

    private void PlaceRing(bool open)
    {
        Box? at = null;
        if (open)
            at = _onBoard ? (Board?.Current is { } tile && !Moving(tile) ? TileBox(tile) : null) : _button is not null ? Locate(_button) : null;
        // the ring would be drawn over a message that lies on its target
        if (at is { } target && UnderMessage(target)) at = null;
        _ring.Enabled = at is not null;
        if (at is not { } box) return;
        var rect = _ring.Rect!;
        rect.AnchoredPosition = box.Centre;
        rect.SizeDelta = box.Size + new Vector2(2 * Margin, 2 * Margin);
    }

    internal void AddCover(RingCover cover)
    {
        if (!_messages.Contains(cover)) _messages.Add(cover);
    }

    internal void RemoveCover(RingCover cover) => _messages.Remove(cover);

    private bool UnderMessage(Box target)
    {
        _messages.RemoveAll(m => m.IsDestroyed);
        foreach (var message in _messages)
        {
            if (!message.IsActiveAndEnabled || Locate(message.Transform.Rect) is not { } m) continue;
            var gap = Vector2.Abs(m.Centre - target.Centre) - (m.Size + target.Size) / 2 - new Vector2(Margin, Margin);
            if (gap.X < 0 && gap.Y < 0) return true;
        }
        return false;
    }

    /// <summary>The same scale as the game's canvas, so canvas units mean the same on both.</summary>
    private void FollowGameCanvas()
    {
        if (CanvasManager.UICanvas?.GetComponent<CanvasScaler>() is not { } game) return;
        _scaler.ReferenceResolution = game.ReferenceResolution;
        _scaler.MatchWidthOrHeight = game.MatchWidthOrHeight;
        _canvas.Refresh();
    }
}
