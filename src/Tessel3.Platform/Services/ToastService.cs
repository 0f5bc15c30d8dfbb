namespace Tessel3.Platform;

/// <summary>Short messages that the window shows for a moment.</summary>
public sealed class ToastService
{
    public sealed record Toast(string Text, float Duration)
    {
        public float Age { get; internal set; }
    }

    /// <summary>
    /// Where a window draws its toasts unless the screen asks for another place: the middle of the first one, as
    /// a share of the window's height from its top. High up, so a toast never lies over the buttons along the
    /// bottom (back, map, shop, the tools).
    /// </summary>
    public const float PlaceFromTop = 0.2f;

    /// <summary>How far a toast of up to three lines reaches above and below its place, as a share of the window's height.</summary>
    public const float Reach = 0.06f;

    /// <summary>The size of a toast's text in a window this tall, in pixels: never too small to read.</summary>
    public static float TextSize(float screenHeight) => Math.Max(14f, screenHeight * 0.024f);

    /// <summary>From one toast's middle to the next one's, in pixels: a pill of one line and a small gap.</summary>
    public static float Step(float screenHeight) => TextSize(screenHeight) * 2.4f;

    /// <summary>
    /// The middles of a stack of pills of these heights (the newest first), the first at <paramref name="first"/>
    /// and each next one a gap below the one before, however many lines each has; a stack that would pass the
    /// window's bottom edge moves up, as far as its top edge.
    /// </summary>
    public static float[] Stack(IReadOnlyList<float> heights, float first, float screenHeight)
    {
        var centres = new float[heights.Count];
        if (heights.Count == 0) return centres;
        float gap = TextSize(screenHeight) * 0.4f, y = first;
        for (int i = 0; i < heights.Count; i++)
        {
            if (i > 0) y += heights[i - 1] / 2 + gap + heights[i] / 2;
            centres[i] = y;
        }
        float top = centres[0] - heights[0] / 2, over = centres[^1] + heights[^1] / 2 + gap - screenHeight;
        float lift = Math.Min(Math.Max(0, over), Math.Max(0, top - gap));
        for (int i = 0; i < centres.Length; i++) centres[i] -= lift;
        return centres;
    }

    /// <summary>
    /// The place the screen on top asks for: the middle of the first toast in window pixels from the top, or
    /// null where it asks for none (then <see cref="PlaceFromTop"/>).
    /// </summary>
    public Func<float?>? Placement { get; set; }

    /// <summary>Where the first toast's middle lies now, in window pixels from the top.</summary>
    public float FirstCentre(float screenHeight) => Placement?.Invoke() ?? screenHeight * PlaceFromTop;

    private readonly List<Toast> _active = new();
    private readonly List<string> _history = new();

    internal ToastService(Engine engine) { _ = engine; }

    public IReadOnlyList<Toast> Active => _active;
    /// <summary>Every toast shown in this run, for tests and logs.</summary>
    public IReadOnlyList<string> History => _history;

    public void Show(string text, float seconds = 2f)
    {
        Log.Info("toast: " + text);
        _active.Add(new Toast(text, seconds));
        _history.Add(text);
    }

    internal void Advance(float dt)
    {
        foreach (var t in _active) t.Age += dt;
        _active.RemoveAll(t => t.Age >= t.Duration);
    }
}
