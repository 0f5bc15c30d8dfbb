using System.Runtime.InteropServices;

namespace Tessel3.Platform;

/// <summary>
/// SIGTERM, SIGINT, SIGHUP and SIGQUIT end a run as closing the window does: the frame loop stops, the
/// recording gets its end and the run's temporary folder is removed. A second signal, while the run is still
/// ending, removes the folder and lets the process end at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    private StopSignals(RunPlan plan)
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGQUIT, 3) })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (plan.StopRequested)
                    {
                        plan.Dispose();
                        return;
                    }
                    context.Cancel = true;
                    plan.RequestStop(number);
                }));
            }
            // a system without the signal (SIGQUIT on Windows) has nothing to listen to
            catch (PlatformNotSupportedException) { }
        }
    }

    public static StopSignals Listen(RunPlan plan) => new(plan);

    /// <summary>The exit code of a run a signal ended: 128 and the signal's number, as a shell reports it.</summary>
    public static int ExitCode(RunPlan plan, int code) => plan.StopRequested ? 128 + plan.StopSignal : code;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
