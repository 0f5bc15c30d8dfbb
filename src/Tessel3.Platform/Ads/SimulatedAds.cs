using System.Runtime.CompilerServices;

namespace Tessel3.Platform;

/// <summary>
/// The simulated ad networks of one running engine: the report queue (drained once a frame on the game
/// thread by <see cref="AdReportPump"/>), the networks by name, the advert on screen and the run's ad settings.
/// Settings: "adSeconds" (rewarded countdown), "adInterSeconds" (interstitial and full-screen countdown),
/// "adLoadSeconds" (load delay), "adLingerSeconds" (the end card of a rewarded video), "adFail" ("all", or
/// network names separated by commas, whose loads fail).
/// </summary>
public sealed class SimulatedAds
{
    private static readonly ConditionalWeakTable<Engine, SimulatedAds> ByEngine = new();

    private readonly Engine _engine;
    private readonly Dictionary<string, SimulatedAdNetwork> _networks = new(StringComparer.Ordinal);
    private SceneObject? _pump;
    private SceneObject? _canvas;
    private SimulatedAdOverlay? _overlay;
    private readonly Dictionary<SimulatedAd, SceneObject> _banners = new();

    private SimulatedAds(Engine engine) => _engine = engine;

    public static SimulatedAds For(Engine engine)
    {
        var hub = ByEngine.GetValue(engine, e => new SimulatedAds(e));
        hub.EnsurePump();
        return hub;
    }

    public MainThreadDispatcher Queue { get; } = new();

    /// <summary>Reports on the game clock rather than from other threads (recorded and replayed runs).</summary>
    public bool Deterministic => _engine.Services.Deterministic;
    internal double Now => _engine.Time.UnscaledTime;

    public float RewardSeconds => AdSettings.Seconds(_engine, "adSeconds", 5f);
    public float InterSeconds => AdSettings.Seconds(_engine, "adInterSeconds", 3f);
    public float LoadSeconds => AdSettings.Seconds(_engine, "adLoadSeconds", 0.5f);
    public float LingerSeconds => AdSettings.Seconds(_engine, "adLingerSeconds", 1f);

    /// <summary>The full-screen advert on screen, if any.</summary>
    public SimulatedAdOverlay? Overlay => _overlay is { IsDestroyed: false } ? _overlay : null;
    public bool IsBannerShown => _banners.Count > 0;

    public SimulatedAdNetwork Network(string name)
    {
        if (!_networks.TryGetValue(name, out var n)) _networks[name] = n = new SimulatedAdNetwork(this, name);
        return n;
    }

    internal bool SettingsFail(string network)
    {
        if (!_engine.Services.Settings.TryGetValue("adFail", out var text) || string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (t is "1" || t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.Equals("all", StringComparison.OrdinalIgnoreCase)) return true;
        return t.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Any(n => n.Equals(network, StringComparison.OrdinalIgnoreCase));
    }

    private void EnsurePump()
    {
        if (SceneObject.IsAlive(_pump)) return;
        _pump = new SceneObject(_engine, "SimulatedAds");
        _pump.AddComponent<AdReportPump>().Queue = Queue;
        _pump.DontDestroyOnLoad();
    }

    internal void Present(SimulatedAd ad)
    {
        Queue.Post(ad.MarkShown);
        if (ad.Kind == AdKind.Banner)
        {
            _banners[ad] = SimulatedAdOverlay.BuildBanner(Canvas(), ad);
            return;
        }
        // one advert at a time: a new one takes the place of the one on screen
        Overlay?.CloseNow();
        _overlay = SimulatedAdOverlay.Build(Canvas(), this, ad);
    }

    internal void Dismiss(SimulatedAd ad)
    {
        if (_banners.Remove(ad, out var banner))
        {
            banner.Destroy();
            Queue.Post(ad.MarkClosed);
            return;
        }
        if (Overlay is { } o && o.Ad == ad) o.CloseNow();
    }

    internal void OverlayClosed(SimulatedAdOverlay overlay)
    {
        if (_overlay == overlay) _overlay = null;
        var ad = overlay.Ad;
        // a reward already due comes from the answer thread; the close follows it there, so it can never overtake
        // the reward (the game drops the reward of a video closed before it)
        if (ad.RewardDue && !Deterministic) AnswerWorker.After(TimeSpan.Zero, Queue, ad.MarkClosed);
        else Queue.Post(ad.MarkClosed);
    }

    private SceneObject Canvas()
    {
        if (SceneObject.IsAlive(_canvas)) return _canvas!;
        _canvas = new SceneObject(_engine, "SimulatedAdCanvas");
        _canvas.AddComponent<RectTransform>();
        var scaler = _canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        // above every canvas of the game
        _canvas.AddComponent<Canvas>().SortOrder = 10000;
        _canvas.DontDestroyOnLoad();
        return _canvas;
    }
}
