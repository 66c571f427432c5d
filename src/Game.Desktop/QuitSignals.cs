using System.Runtime.InteropServices;
using Korvane.Platform.Application;

namespace Game.Desktop;

/// <summary>
/// Turns the system's requests to end the process (SIGTERM, an interrupt, a closed terminal) into
/// the game's own quit, so that they take the same path as closing the window: the quit flow ends
/// the window loop, the quit save runs and the log is closed. A second request while the first is
/// still being served is left to the system, so a game that hangs on its way out can still be ended.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly object gate = new();
    private AppPlatform? platform;
    private volatile string? received;

    private QuitSignals()
    {
    }

    /// <summary>The first signal that asked the game to quit, or null.</summary>
    public string? Received => received;

    /// <summary>Starts listening; a signal before <see cref="Route"/> is kept and handed on there.</summary>
    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no hang-up signal; the ones it has are still heard.
            }
        }

        return signals;
    }

    /// <summary>Sends the signals to <paramref name="target"/> from now on, and one that came before.</summary>
    public void Route(AppPlatform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (gate)
        {
            platform = target;
            if (received is not null)
            {
                target.Quit();
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }

    // Runs on a thread of the runtime's, not the game's: it only asks for the quit, which the
    // window loop takes up on its own thread at the end of the frame.
    private void OnSignal(PosixSignalContext context)
    {
        lock (gate)
        {
            if (received is not null)
            {
                return;
            }

            received = context.Signal.ToString();
            context.Cancel = true;
            platform?.Quit();
        }
    }
}
