using Korvane.Boot;
using Korvane.Platform.Application;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib;

namespace Game.Desktop;

/// <summary>
/// The game's way out of its window loop, taken once whichever way the loop ended: the quit notice
/// (on which the saved data is written), the line that says how the loop ended, then the boot taken
/// down. Disposing it takes the same way, so an error thrown out of the loop loses no progress.
/// </summary>
internal sealed class QuitPath(AppPlatform platform, BootLoader boot, QuitSignals signals, DesktopWindow window) : IDisposable
{
    private bool closed;

    /// <param name="exit">How the loop ended, or null when an error ended it.</param>
    public void Close(WindowExit? exit)
    {
        if (closed)
        {
            return;
        }

        closed = true;
        platform.NotifyQuitting();
        if (signals.Received is { } signal)
        {
            Log.Info($"Quit on {signal}, as on closing the window");
        }

        Log.Info($"Window loop ended ({(exit is { } how ? how.ToString() : "by an error")}) after {window.FrameCount} frames");
        boot.Dispose();
    }

    public void Dispose() => Close(null);
}
