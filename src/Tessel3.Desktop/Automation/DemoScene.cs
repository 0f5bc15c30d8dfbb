/*
 * Builds a fixed test scene in code from the engine's scene objects and components. Load registers
 * Build under Name and then loads that name; Build makes the camera, board, marker, tray and
 * canvas, then marks the app idle. Missing pictures do not stop it: the board, marker or tray is
 * left out, and a canvas image is tinted grey unless its caller sets another colour. The canvas
 * parts go through Panel, which places a rectangle, and through Sprite and Label, which fill one.
 * What changes later is kept in the two toggle components and in the click count captured by the
 * button's listener.
 */
using System.Numerics;

namespace Tessel3.Desktop;

/// <summary>
/// A scene of the host's own, to see and test the window without the game: a board of tile pictures,
/// a marker tile that changes colour when pressed, and a canvas with a top bar, sliced and rounded
/// buttons, tools with badges, wrapped text in both scripts. Escape changes the background and shows a toast.
/// The positions and colours are public so that the window test knows what to look for.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// Twice this is 14.22, the view height in tiles that BaselineScene uses, so the two scenes can
    /// be compared at a like tile size.
    /// </summary>
    public const float CameraSize = 7.11f;
    public static readonly Color Background = new(0.20f, 0.45f, 0.62f);
    public static readonly Color EscapeBackground = new(0.45f, 0.20f, 0.55f);

    /// <summary>The marker tile: world centre, size in world units, tint before and after a press.</summary>
    public static readonly Vector2 MarkerPosition = new(0f, 4.85f);
    public const float MarkerSize = 1.3f;
    public static readonly Color MarkerTint = new(1f, 0.35f, 0.35f);
    public static readonly Color MarkerPressedTint = new(0.35f, 1f, 0.35f);

    /// <summary>The demo button: canvas centre and size, colour before and after a click.</summary>
    public const string ButtonName = "DemoButton";
    /// <summary>
    /// Measured from the canvas's lower left corner, because the button is anchored at (0, 0) with
    /// its pivot in the middle. 375 is half the reference width of 750; with ButtonSize the button
    /// covers x 185 to 565 and y 170 to 290.
    /// </summary>
    public static readonly Vector2 ButtonCentre = new(375f, 230f);
    public static readonly Vector2 ButtonSize = new(380f, 120f);
    public static readonly Color ButtonColor = new(0.96f, 0.55f, 0.10f);
    public static readonly Color ButtonClickedColor = new(0.15f, 0.40f, 0.95f);
    /// <summary>
    /// Names the label object inside the button. Its text reads "Clicks: 1" after the first click,
    /// so it tells how many clicks arrived where the colour tells only odd from even.
    /// </summary>
    public const string ClickCounterName = "ClickCounter";

    public static readonly Vector2 ReferenceResolution = new(750, 1334);

    public static void Load(Engine engine, int tiles)
    {
        // The name must be registered before it is loaded. The lambda carries the tile count into
        // Build, since the scene callback receives just the engine.
        engine.RegisterScene(Name, e => Build(e, tiles));
        engine.LoadSceneNow(Name);
    }

    public static void Build(Engine engine, int tiles)
    {
        var cam = new SceneObject(engine, "Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Background = Background;
        // Must sit on the camera's own object: it looks up the Camera there to change the
        // background.
        cam.AddComponent<EscapeToggle>();

        BuildBoard(engine, tiles);
        BuildMarker(engine);
        var bar = engine.Resources.LoadSprite("Board/Bar");
        if (bar is not null)
        {
            var tray = new SceneObject(engine, "Bar");
            tray.Transform.Position = new Vector3(0, -5.4f, 0);
            tray.AddComponent<SpriteRenderer>().Sprite = bar;
        }
        BuildCanvas(engine);
        // nothing here moves on its own: frame timing may start at once
        engine.App.Idle = true;
    }

    /// <summary>
    /// Fills layers of 56 tiles until the count is reached. Zero or fewer tiles leave an empty
    /// Board object; with no icon loaded there is no Board at all.
    /// </summary>
    private static void BuildBoard(Engine engine, int tiles)
    {
        // Icons that fail to load are dropped, so the modulo below runs over those present and a
        // gap in the numbering leaves no blank tile.
        var icons = Enumerable.Range(1, 20).Select(i => engine.Resources.LoadSprite("Icon/" + i)).Where(s => s is not null).ToList();
        if (icons.Count == 0) return;
        var board = new SceneObject(engine, "Board");
        // Layers of 7 x 8 tiles, each layer shifted by half a tile, as a level board stacks them.
        int placed = 0;
        for (int layer = 0; placed < tiles; layer++)
        {
            // Odd layers move half a tile right and down, even ones sit straight over layer 0.
            // Tile 56 is the first of layer 1: its shift is 0.5 and its place (-2.5, 2.7), against
            // (-3, 3.2) for tile 0.
            float shift = (layer % 2) * 0.5f;
            for (int row = 0; row < 8 && placed < tiles; row++)
                for (int col = 0; col < 7 && placed < tiles; col++)
                {
                    var t = new SceneObject(engine, "Tile" + placed, board);
                    t.Transform.Position = new Vector3(-3f + col + shift, 3.2f - row - shift, 0);
                    var r = t.AddComponent<SpriteRenderer>();
                    r.Sprite = icons[placed % icons.Count];
                    // Rises with every tile, so no two share an order and a later layer sorts
                    // above an earlier one: tile 55 gets 55, tile 56 gets 156. The tint below
                    // darkens layer 0 alone, and only above 56 tiles, when a second layer exists
                    // to cover it.
                    r.SortingOrder = layer * 100 + placed;
                    // Lower layers are shaded, as covered tiles are in the game.
                    r.Color = layer == 0 && tiles > 56 ? new Color(0.6f, 0.6f, 0.6f) : Color.White;
                    placed++;
                }
        }
    }

    private static void BuildMarker(Engine engine)
    {
        var face = engine.Resources.LoadSprite("Tile/Face");
        if (face is null) return;
        var marker = new SceneObject(engine, "Marker");
        marker.Transform.Position = new Vector3(MarkerPosition, 0);
        // Width and height are scaled separately, so a face of any proportions ends up MarkerSize
        // square: one 2 units wide gets 0.65. At y 4.85 its lower edge is 4.2, above the top row's
        // centres at 3.2.
        marker.Transform.LocalScale = new Vector3(MarkerSize / face.WorldWidth, MarkerSize / face.WorldHeight, 1);
        var r = marker.AddComponent<SpriteRenderer>();
        r.Sprite = face;
        r.Color = MarkerTint;
        // Far above the tiles' orders, which reach 156 at the start of layer 1 and grow by 156 a
        // layer.
        r.SortingOrder = 100000;
        // Takes the face's unscaled size, not MarkerSize, because the scale is already on this
        // object's transform; giving MarkerSize here would count the scaling twice.
        marker.AddComponent<TriggerBox>().Size = new Vector2(face.WorldWidth, face.WorldHeight);
        marker.AddComponent<PressTint>();
    }

    private static void BuildCanvas(Engine engine)
    {
        var root = new SceneObject(engine, "UI");
        root.AddComponent<RectTransform>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0;
        root.AddComponent<Canvas>();

        // Top bar: level, coins, pause.
        var top = Panel(root, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 130));
        var topImage = top.AddComponent<Image>();
        topImage.Color = new Color(0.08f, 0.12f, 0.2f, 0.85f);
        topImage.RaycastTarget = false;
        Label(top, "LevelLabel", "Level 2 - 15", 52, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(360, 90), outline: true);

        var coins = Panel(top, "Coins", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(190, 84));
        // The colour set here replaces the grey that Sprite gives when the picture is missing.
        Sprite(coins, engine, "UI/Panel", sliced: true).Color = new Color(1, 1, 1, 0.9f);
        var coinIcon = Panel(coins, "CoinIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64));
        Sprite(coinIcon, engine, "UI/Coin", preserveAspect: true).RaycastTarget = false;
        Label(coins, "CoinText", "1280", 40, new Color(0.35f, 0.2f, 0.05f), TextAnchor.MiddleRight, new Vector2(-16, 0), new Vector2(110, 70), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f));

        var pause = Panel(top, "PauseButton", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(96, 96));
        Sprite(pause, engine, "UI/BtnPause", preserveAspect: true);
        pause.AddComponent<Button>().Tooltip = "Pause (Esc)";

        // A message in both scripts, wrapped inside its box.
        var note = Panel(root, "Note", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 560), new Vector2(640, 150));
        var noteBg = note.AddComponent<Image>();
        noteBg.Color = new Color(1, 1, 1, 0.92f);
        noteBg.CornerRadius = 24;
        noteBg.RaycastTarget = false;
        Label(note, "NoteText", "金币不足! Watch a short video to get 100 coins, 或者明天再来领取免费金币。", 34, new Color(0.15f, 0.15f, 0.2f), TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(600, 130));

        // Tools with count badges, as the play screen has them.
        string[] tools = { "UI/ToolUndo", "UI/ToolShuffle", "UI/ToolHint" };
        for (int i = 0; i < tools.Length; i++)
        {
            // The three tools stand at x -200, 0 and 200 from the canvas's middle, 370 above its
            // bottom edge.
            var tool = Panel(root, "Tool" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-200 + 200 * i, 370), new Vector2(120, 120));
            Sprite(tool, engine, tools[i], preserveAspect: true);
            tool.AddComponent<Button>().Tooltip = i switch { 0 => "Undo", 1 => "Shuffle", _ => "Hint" };
            var badge = Panel(tool, "Badge", new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -10), new Vector2(48, 48));
            var badgeImage = badge.AddComponent<Image>();
            badgeImage.Color = new Color(0.9f, 0.15f, 0.15f);
            // Half the badge's 48 units, which rounds the square into a circle.
            badgeImage.CornerRadius = 24;
            // The badge lies over the button's corner; as it takes no pointer hits, it does not
            // keep a click there from the tool.
            badgeImage.RaycastTarget = false;
            Label(badge, "Count", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(48, 48));
        }

        // The known button: a rounded colour rectangle that turns blue when clicked.
        var button = Panel(root, ButtonName, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), ButtonCentre, ButtonSize);
        var image = button.AddComponent<Image>();
        image.Color = ButtonColor;
        image.CornerRadius = 30;
        var counter = Label(button, ClickCounterName, "金币不足!", 48, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(300, 100), outline: true);
        var b = button.AddComponent<Button>();
        // Captured by the listener, so the count lives as long as the button and starts at 0 with
        // each Build.
        int clicks = 0;
        b.OnClick.AddListener(() =>
        {
            clicks++;
            // Odd counts show the clicked colour and even counts the first one, so a second click
            // turns the button back to orange.
            image.Color = clicks % 2 == 1 ? ButtonClickedColor : ButtonColor;
            counter.Value = "Clicks: " + clicks;
            Log.Info("demo button clicked " + clicks);
        });

        // A sliced picture button.
        var play = Panel(root, "PlayButton", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(375, 90), new Vector2(300, 100));
        Sprite(play, engine, "UI/ButtonGreen", sliced: true);
        play.AddComponent<Button>();
        Label(play, "PlayText", "继续 Play", 44, Color.White, TextAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(260, 80), outline: true);
    }

    /// <summary>
    /// The position is the offset of the pivot from the anchor. With equal anchors the size is the
    /// rectangle's own; with anchors apart it is added to the span between them.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    private static Image Sprite(SceneObject o, Engine engine, string path, bool sliced = false, bool preserveAspect = false)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = engine.Resources.LoadSprite(path);
        // Keeps a missing picture visible as a grey rectangle. Callers that want another colour
        // must set it on the returned image afterwards.
        if (image.Sprite is null) image.Color = new Color(0.5f, 0.5f, 0.5f);
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = preserveAspect;
        return image;
    }

    /// <summary>
    /// One anchor serves as both minimum and maximum, so the box keeps its given size. Anchor and
    /// pivot are nullable because a default must be a constant; null means the centre. The coin
    /// text passes (1, 0.5) for both with x -16, which puts its right edge 16 units inside the
    /// panel's.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, float size, Color colour, TextAnchor alignment, Vector2 position, Vector2 box,
        bool outline = false, Vector2? anchor = null, Vector2? pivot = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var o = Panel(parent, name, a, a, pivot ?? new Vector2(0.5f, 0.5f), position, box);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = alignment;
        t.Outline = outline;
        return t;
    }

    /// <summary>The marker tile changes its tint on every press.</summary>
    private sealed class PressTint : Component
    {
        private bool _pressed;

        protected override void OnPointerPress()
        {
            _pressed = !_pressed;
            // Relies on the SpriteRenderer that BuildMarker puts on the same object. The first
            // press gives the pressed tint, the second restores the first one.
            GetComponent<SpriteRenderer>()!.Color = _pressed ? MarkerPressedTint : MarkerTint;
            Log.Info("demo marker pressed");
        }
    }

    /// <summary>Escape switches the background colour and shows a toast.</summary>
    private sealed class EscapeToggle : Component
    {
        private bool _on;

        protected override void Update()
        {
            if (!Engine.Input.GetKeyDown(Key.Escape)) return;
            _on = !_on;
            // The plain Background on the right is the scene's constant colour, not the camera's
            // current one, so switching back restores the exact starting value.
            GetComponent<Camera>()!.Background = _on ? EscapeBackground : Background;
            Engine.Toasts.Show(_on ? "返回键 Escape" : "Escape again", 3f);
        }
    }
}
