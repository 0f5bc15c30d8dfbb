using System.Globalization;

namespace Tessel3.Platform;

/// <summary>
/// A stand-in for an outside ad network: ad objects that load after a delay, answered from a background thread
/// (or fail, when the run's settings say so), and show as a clearly marked simulated advert in the window. Every
/// report goes through the game's report queue and so reaches the game thread.
/// </summary>
public sealed class SimulatedAdNetwork
{
    private readonly SimulatedAds _hub;

    internal SimulatedAdNetwork(SimulatedAds hub, string name)
    {
        _hub = hub;
        Name = name;
    }

    public string Name { get; }
    public bool Initialised { get; private set; }
    public string AppId { get; private set; } = "";
    /// <summary>Forces loads to fail (true) or succeed (false); null follows the run's settings.</summary>
    public bool? FailLoads { get; set; }
    /// <summary>Every load started, for logs and tests.</summary>
    public int LoadsStarted { get; private set; }
    /// <summary>Slots with a load waiting for its answer from the background thread.</summary>
    public int SlotsLoading => _pending.Count;
    public int Shows { get; private set; }

    public void Init(string appId)
    {
        AppId = appId;
        Initialised = true;
        Log.Info($"simulated ad network {Name} init, app id {appId}");
    }

    public SimulatedAd Create(AdKind kind, string slotId, SimulatedAdListener listener, bool muted = false) =>
        new(this, kind, slotId, listener, muted);

    internal void Post(Action report) => _hub.Queue.Post(report);

    // loads waiting for their answer, by kind and slot; game thread only
    private readonly Dictionary<(AdKind, string), List<(SimulatedAd Ad, int Generation)>> _pending = new();

    internal void BeginLoad(SimulatedAd ad, int generation)
    {
        LoadsStarted++;
        var delay = TimeSpan.FromSeconds(Math.Max(0f, _hub.LoadSeconds));
        bool fail = FailLoads ?? _hub.SettingsFail(Name);
        var queue = _hub.Queue;
        string error = $"simulated {Name} {ad.Kind} load failed (slot {ad.SlotId})";
        if (_hub.Deterministic)
        {
            // a recorded run: the answer comes after the same delay of game time in every host
            queue.PostAt(_hub.Now + delay.TotalSeconds, () => ad.FinishLoad(generation, !fail, error));
            return;
        }
        // a load of the same slot already under way is not started again: the new ad object has its answer
        var key = (ad.Kind, ad.SlotId);
        if (_pending.TryGetValue(key, out var waiting))
        {
            waiting.Add((ad, generation));
            return;
        }
        waiting = new List<(SimulatedAd, int)> { (ad, generation) };
        _pending[key] = waiting;
        AnswerWorker.After(delay, queue, () =>
        {
            _pending.Remove(key);
            foreach (var (each, g) in waiting) each.FinishLoad(g, !fail, error);
        });
    }

    internal void Present(SimulatedAd ad)
    {
        Shows++;
        _hub.Present(ad);
    }

    internal void Dismiss(SimulatedAd ad) => _hub.Dismiss(ad);

    public override string ToString() => Name;
}

/// <summary>Reads numbers and switches from the run's free-form settings.</summary>
internal static class AdSettings
{
    public static float Seconds(Engine engine, string key, float fallback) =>
        engine.Services.Settings.TryGetValue(key, out var text)
        && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
}
