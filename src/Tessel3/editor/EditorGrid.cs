using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The editor's board in the world: the grid of tile places, the tiles of every layer (the layer being edited
/// on top, the others dimmed) and the cursor, which is where the focus ring rests while keys draw. Presses on
/// the open board and Enter on the cursor go to the editor screen.
/// </summary>
public sealed class EditorGrid : Component, IFocusField
{
    public const string ObjectName = "EditorGrid";
    public const string CursorName = "EditorCursor";
    /// <summary>Below every tile; the tiles of layer i draw from 100 i, the edited layer above them all.</summary>
    public const int DotOrder = -100;
    public static readonly Color BelowTint = new(0.62f, 0.62f, 0.62f, 1f);
    public static readonly Color AboveTint = new(1f, 1f, 1f, 0.35f);
    public static readonly Color CursorTint = new(0.55f, 0.85f, 1f, 0.55f);
    public static readonly Color DotTint = new(0.25f, 0.35f, 0.5f, 0.45f);
    /// <summary>Tiles a file stacked on one place are drawn this far apart, up and right, so the stack shows.</summary>
    public const float StackStep = 0.12f;

    private readonly List<SceneObject> _tiles = new();
    private SceneObject _cursor = null!;
    private Sprite? _face;

    /// <summary>Called with the world point of a press on the board.</summary>
    public Action<Vector2>? Pressed;
    /// <summary>Called when Enter or Space presses the cursor's place.</summary>
    public Action<GridPoint>? Toggled;

    public GridPoint Cursor { get; private set; }
    public int Levels { get; private set; }
    public int TilesShown => _tiles.Count;

    public static EditorGrid Create(Engine engine)
    {
        var root = new SceneObject(engine, ObjectName);
        var grid = root.AddComponent<EditorGrid>();
        root.SetActive(false);
        return grid;
    }

    protected override void Wake()
    {
        _face = Engine.Resources.LoadSprite("Tile/Face");
        for (int x = BoardArea.Min.X; x <= BoardArea.Max.X; x++)
            for (int y = BoardArea.Min.Y; y <= BoardArea.Max.Y; y++)
            {
                var dot = Sprite("Dot", new GridPoint(x, y), DotOrder, DotTint);
                dot.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            }
        _cursor = Sprite(CursorName, default, 0, CursorTint);
    }

    protected override void OnEnable()
    {
        Levels++;
        Engine.Input.UnclaimedWorldPress += OnPress;
        KeyboardFocusOf(Engine)?.UseField(this);
    }

    protected override void OnDisable() => Engine.Input.UnclaimedWorldPress -= OnPress;

    private static KeyboardFocus? KeyboardFocusOf(Engine engine) => engine.FindObjectOfType<KeyboardFocus>();

    private void OnPress(Vector2 world)
    {
        var at = GridPoint.Nearest(world.X, world.Y);
        if (BoardArea.Contains(at)) MoveCursor(at);
        Pressed?.Invoke(world);
    }

    /// <summary>Draws the level: every layer's tiles, the edited one on top and whole, the others dimmed.</summary>
    public void Show(EditorLevel level, int edited)
    {
        foreach (var t in _tiles) t.Destroy();
        _tiles.Clear();
        for (int i = 0; i < level.Layers.Count; i++)
        {
            bool current = i == edited;
            int order = current ? 100 * level.Layers.Count : 100 * i;
            var tint = current ? Color.White : i < edited ? BelowTint : AboveTint;
            int k = 0;
            var seen = new Dictionary<GridPoint, int>();
            foreach (var p in level.Layers[i].Placed.OrderByDescending(p => p.Y).ThenBy(p => p.X))
            {
                int below = seen.GetValueOrDefault(p);
                seen[p] = below + 1;
                var tile = Sprite(current ? "EditedTile" : "LayerTile", p, order + k++, tint);
                tile.Transform.Position += new Vector3(below * StackStep, below * StackStep, 0);
                _tiles.Add(tile);
            }
        }
        _cursor.GetComponent<SpriteRenderer>()!.SortingOrder = 100 * (level.Layers.Count + 1);
    }

    public void MoveCursor(GridPoint at)
    {
        Cursor = new GridPoint(Math.Clamp(at.X, BoardArea.Min.X, BoardArea.Max.X), Math.Clamp(at.Y, BoardArea.Min.Y, BoardArea.Max.Y));
        _cursor.Transform.Position = new Vector3(Cursor.WorldX, Cursor.WorldY, 0);
    }

    private SceneObject Sprite(string name, GridPoint at, int order, Color tint)
    {
        var o = new SceneObject(Engine, name, SceneObject);
        o.Transform.Position = new Vector3(at.WorldX, at.WorldY, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = _face;
        r.SortingOrder = order;
        r.Color = tint;
        return o;
    }

    // ---- the focus ring ------------------------------------------------------------------

    public SceneObject? Current => IsActiveAndEnabled ? _cursor : null;

    public List<SceneObject> FreeTiles() => Current is { } c ? new List<SceneObject> { c } : new List<SceneObject>();

    /// <summary>A tile's width a step, half of it with Shift; false at the edge, so the ring goes on to the buttons there.</summary>
    public bool Move(FocusDirection direction)
    {
        int step = Engine.Input.GetKey(Key.LeftShift) || Engine.Input.GetKey(Key.RightShift) ? 1 : 2;
        var d = FocusGeometry.Axis(direction);
        var to = Cursor + new GridPoint((int)d.X * step, (int)d.Y * step);
        if (!BoardArea.Contains(to)) return false;
        MoveCursor(to);
        return true;
    }

    public bool FocusOn(SceneObject tile) => ReferenceEquals(tile, _cursor);

    public bool Tap()
    {
        if (!IsActiveAndEnabled) return false;
        Toggled?.Invoke(Cursor);
        return true;
    }
}
