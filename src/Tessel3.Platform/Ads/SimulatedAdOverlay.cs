/*
 * Builds the full-screen panel that plays the part of an advert, and the plain banner, which gets
 * no behaviour of its own here. SimulatedAds calls Build, which creates the object tree, fills the
 * component's private fields and writes the first countdown text; from then on Update counts down
 * frame by frame. At zero a rewarded video sends its reward report and lingers for a moment, while
 * other kinds close at once. The timer, the close button and the hub all close the panel through
 * CloseNow, which tells the hub, so that it queues the ad's closed report, and then destroys the
 * object tree.
 */
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// The simulated advert in the window: a full-screen panel marked "Simulated advert" with the network's
/// name, a countdown and a close button. A rewarded video reports its reward only when the countdown runs
/// out; closing it earlier gives nothing. Counts in real time, so a paused game does not stop it.
/// </summary>
public sealed class SimulatedAdOverlay : Component
{
    private SimulatedAds? _hub;
    private Text? _countdown;
    private RectTransform? _progress;
    private float _barWidth;
    private float _left;
    /// <summary>
    /// Negative while the countdown runs; zero or more once a rewarded video has ended, when it
    /// holds the seconds its end card still stays.
    /// </summary>
    private float _linger = -1f;
    /// <summary>
    /// Lets the close go through once, whichever of the button, the timer or the hub comes first,
    /// so the ad gets a single closed report from here.
    /// </summary>
    private bool _closed;

    public SimulatedAd Ad { get; private set; } = null!;
    public float Duration { get; private set; }
    public float Remaining => _left;
    public bool Finished => _left <= 0f;

    protected internal override void Update()
    {
        if (_closed) return;
        float dt = Time.UnscaledDeltaTime;
        // This branch returns before the countdown code, so the reward is not sent a second time
        // and Refresh does not write over "Reward earned".
        if (_linger >= 0f)
        {
            _linger -= dt;
            if (_linger < 0f) CloseNow();
            return;
        }
        _left = MathF.Max(0f, _left - dt);
        Refresh();
        if (_left > 0f) return;
        if (Ad.Kind == AdKind.RewardVideo)
        {
            // Must be set before the report goes out: MarkRewarded ignores a report while this is
            // false, and OverlayClosed reads it to send the closed report behind the reward.
            Ad.RewardDue = true;
            var queue = _hub!.Queue;
            var ad = Ad;
            // the network reports the reward from its own thread, or at the next drain in a recorded run
            if (_hub.Deterministic) queue.Post(ad.MarkRewarded);
            else AnswerWorker.After(TimeSpan.Zero, queue, ad.MarkRewarded);
            _countdown!.Value = "Reward earned";
            // The setting is never negative, so the linger phase is entered even at 0; the panel
            // then closes on the next update in which time has passed.
            _linger = _hub.LingerSeconds;
        }
        else CloseNow();
    }

    /// <summary>Takes the advert away; a rewarded video closed before its end earns nothing.</summary>
    public void CloseNow()
    {
        if (_closed) return;
        _closed = true;
        // Clears the hub's reference if it still points here and queues the closed report.
        _hub!.OverlayClosed(this);
        SceneObject.Destroy();
    }

    private void Refresh()
    {
        // Rounds up, so 2.5 s left shows 3 and 0 shows only at the end. The small subtraction
        // absorbs float error: 2.00005 left shows 2, not 3.
        int secs = (int)MathF.Ceiling(_left - 1e-4f);
        _countdown!.Value = Ad.Kind == AdKind.RewardVideo ? $"Reward in {secs} s" : $"Ad ends in {secs} s";
        // A duration of 0 is a valid setting, hence the guard before dividing. With 5 s in all and
        // 2 s left, the bar is 600 * (1 - 0.4) = 360 units wide.
        if (_progress is not null && Duration > 0)
            _progress.SizeDelta = new Vector2(_barWidth * (1f - _left / Duration), _progress.SizeDelta.Y);
    }

    internal static SimulatedAdOverlay Build(SceneObject canvas, SimulatedAds hub, SimulatedAd ad)
    {
        var engine = canvas.Engine;
        var root = new SceneObject(engine, "SimulatedAd", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var shade = root.AddComponent<Image>();
        shade.Color = new Color(0.07f, 0.08f, 0.12f, 1f);
        shade.RaycastTarget = true;

        Label(root, "SimulatedAdTitle", "Simulated advert", new Vector2(0.5f, 0.80f), new Vector2(680, 96), 64, new Color(1f, 0.85f, 0.3f));
        Label(root, "SimulatedAdNetwork", "Network: " + ad.Network.Name, new Vector2(0.5f, 0.72f), new Vector2(680, 60), 40, Color.White);
        Label(root, "SimulatedAdKind", KindName(ad.Kind) + "  ·  slot " + ad.SlotId, new Vector2(0.5f, 0.67f), new Vector2(680, 48), 30, new Color(0.75f, 0.78f, 0.85f));

        var screen = Box(root, "SimulatedAdScreen", new Vector2(0.5f, 0.48f), new Vector2(600, 338), new Color(0.18f, 0.22f, 0.34f));
        screen.GetComponent<Image>()!.CornerRadius = 18;
        Label(screen, "SimulatedAdBody", "No real advert is shown in this build.\nThis panel stands in for one.",
            new Vector2(0.5f, 0.5f), new Vector2(560, 200), 30, new Color(0.9f, 0.92f, 1f));

        const float barWidth = 600f;
        var track = Box(root, "SimulatedAdTrack", new Vector2(0.5f, 0.32f), new Vector2(barWidth, 16), new Color(0.25f, 0.27f, 0.33f));
        var fill = new SceneObject(engine, "SimulatedAdProgress", track);
        var fillRect = fill.AddComponent<RectTransform>();
        // Pinned to the track's left edge and stretched over its height, so the bar grows
        // rightwards as Refresh changes only the width.
        fillRect.AnchorMin = new Vector2(0, 0);
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        fillRect.SizeDelta = new Vector2(0, 0);
        fill.AddComponent<Image>().Color = new Color(1f, 0.85f, 0.3f);

        var countdown = Label(root, "SimulatedAdCountdown", "", new Vector2(0.5f, 0.26f), new Vector2(680, 64), 44, Color.White);

        var close = new SceneObject(engine, "SimulatedAdClose", root);
        var closeRect = close.AddComponent<RectTransform>();
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1, 1);
        closeRect.Pivot = new Vector2(1, 1);
        closeRect.AnchoredPosition = new Vector2(-28, -28);
        closeRect.SizeDelta = new Vector2(190, 80);
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = new Color(0.92f, 0.93f, 0.96f);
        closeImage.CornerRadius = 40;
        var button = close.AddComponent<Button>();
        Label(close, "SimulatedAdCloseText", "Close", new Vector2(0.5f, 0.5f), new Vector2(170, 70), 36, new Color(0.1f, 0.1f, 0.15f));

        var overlay = root.AddComponent<SimulatedAdOverlay>();
        overlay._hub = hub;
        overlay.Ad = ad;
        // Read once here, so a later change of the setting does not alter an advert already on
        // screen.
        overlay.Duration = ad.Kind == AdKind.RewardVideo ? hub.RewardSeconds : hub.InterSeconds;
        overlay._left = overlay.Duration;
        overlay._countdown = countdown;
        overlay._progress = fillRect;
        overlay._barWidth = barWidth;
        // Needs the ad, the duration and the countdown label, so it comes after they are set.
        overlay.Refresh();
        // Also works while the end card lingers; the reward is already due by then and is still
        // reported.
        button.OnClick.AddListener(overlay.CloseNow);
        Log.Info($"simulated advert shown: {ad.Network.Name} {ad.Kind} for {overlay.Duration:0.##} s");
        return overlay;
    }

    /// <summary>
    /// The hub keeps the returned object by its ad and destroys it in Dismiss; no timer closes it.
    /// </summary>
    internal static SceneObject BuildBanner(SceneObject canvas, SimulatedAd ad)
    {
        var root = new SceneObject(canvas.Engine, "SimulatedBanner", canvas);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // the banner slot is 375 by 60 points; the canvas has two units a point
        rect.SizeDelta = new Vector2(750, 120);
        var image = root.AddComponent<Image>();
        image.Color = new Color(0.07f, 0.08f, 0.12f, 0.92f);
        image.RaycastTarget = false;
        Label(root, "SimulatedBannerText", "Simulated banner  ·  " + ad.Network.Name, new Vector2(0.5f, 0.5f), new Vector2(700, 60), 34, new Color(1f, 0.85f, 0.3f));
        return root;
    }

    private static string KindName(AdKind kind) => kind switch
    {
        AdKind.RewardVideo => "Rewarded video",
        AdKind.Interstitial => "Interstitial",
        AdKind.FullScreenVideo => "Full-screen video",
        _ => "Banner",
    };

    /// <summary>
    /// The anchor is a single point given as a fraction of the parent, so the size is absolute and
    /// does not stretch with the parent.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Color color)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Returns the text component rather than its object, so that Build can keep the countdown
    /// label for Refresh to rewrite.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, Vector2 anchor, Vector2 size, float fontSize, Color color)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }
}
