namespace Tessel3.Platform;

public enum SimulatedAdState { Idle, Loading, Ready, Failed, Showing, Closed }

/// <summary>
/// One ad object of a simulated network, shaped like the objects of the outside SDKs: made for a slot with a
/// listener, loaded, asked whether it is ready, shown. State changes only on the game thread, when the network's
/// reports are drained.
/// </summary>
public sealed class SimulatedAd
{
    private int _loadGeneration;

    internal SimulatedAd(SimulatedAdNetwork network, AdKind kind, string slotId, SimulatedAdListener listener, bool muted)
    {
        Network = network;
        Kind = kind;
        SlotId = slotId;
        Listener = listener;
        Muted = muted;
    }

    public SimulatedAdNetwork Network { get; }
    public AdKind Kind { get; }
    public string SlotId { get; }
    public bool Muted { get; }
    public SimulatedAdListener Listener { get; }
    public SimulatedAdState State { get; private set; }
    public bool IsReady => State == SimulatedAdState.Ready;
    public bool IsShowing => State == SimulatedAdState.Showing;
    /// <summary>Set after a rewarded video ran to its end.</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>Starts a load; it completes on a background thread after the network's load delay.</summary>
    public void Load()
    {
        if (State is SimulatedAdState.Loading or SimulatedAdState.Showing) return;
        State = SimulatedAdState.Loading;
        int generation = ++_loadGeneration;
        Network.BeginLoad(this, generation);
    }

    /// <summary>Shows a ready ad in the window; an ad that is not ready reports a failure instead.</summary>
    public void Show()
    {
        if (!IsReady)
        {
            Network.Post(() => Listener.Failed?.Invoke("ad not ready: " + State));
            return;
        }
        State = SimulatedAdState.Showing;
        RewardEarned = false;
        RewardDue = false;
        Network.Present(this);
    }

    /// <summary>Takes a shown ad (a banner, or an advert on screen) away.</summary>
    public void Close() => Network.Dismiss(this);

    internal void FinishLoad(int generation, bool ok, string error)
    {
        // a newer load (or a show) has overtaken this one
        if (generation != _loadGeneration || State != SimulatedAdState.Loading) return;
        if (ok)
        {
            State = SimulatedAdState.Ready;
            Listener.Loaded?.Invoke();
        }
        else
        {
            State = SimulatedAdState.Failed;
            Listener.Failed?.Invoke(error);
        }
    }

    internal void MarkShown() => Listener.Shown?.Invoke();

    /// <summary>Set on the game thread when the countdown ran out; the reward report may arrive after the close.</summary>
    internal bool RewardDue { get; set; }

    internal void MarkRewarded()
    {
        if (!RewardDue || RewardEarned) return;
        RewardEarned = true;
        Listener.Rewarded?.Invoke();
    }

    internal void MarkClosed()
    {
        if (State != SimulatedAdState.Showing) return;
        State = SimulatedAdState.Closed;
        Listener.Closed?.Invoke();
    }
}
