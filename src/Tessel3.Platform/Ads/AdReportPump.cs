namespace Tessel3.Platform;

/// <summary>Hands the ad networks' reports to the game thread, once a frame.</summary>
public sealed class AdReportPump : Component
{
    public MainThreadDispatcher? Queue { get; set; }

    protected internal override void Update() => Queue?.Drain(Time.UnscaledTime);
}
