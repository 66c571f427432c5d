using Game.UI;
using Korvane.Boot;
using Korvane.Platform.Frame;
using Korvane.Platform.Raylib;

namespace Game.Desktop;

/// <summary>
/// The <c>--frame-stats</c> line: counts the window's frames while the run lasts and prints one
/// line on standard output when the run ends, however it ends. Without the switch it does nothing.
/// </summary>
public sealed class FrameStatsReport : IDisposable
{
    private readonly DesktopWindow? window;
    private readonly FrameStats? stats;

    private FrameStatsReport(DesktopWindow? window, FrameStats? stats)
    {
        this.window = window;
        this.stats = stats;
    }

    public static FrameStatsReport Attach(DesktopWindow window, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!enabled)
        {
            return new FrameStatsReport(null, null);
        }

        var stats = new FrameStats();
        window.Stats = stats;
        return new FrameStatsReport(window, stats);
    }

    /// <summary>Called while a frame draws: notes the first frame on which the main menu shows.</summary>
    public void NoteFrame(BootLoader boot)
    {
        if (stats is null || stats.FirstMenuFrame != 0)
        {
            return;
        }

        if (PreloaderScreen.ShowsGame(boot) && boot.RootNavigatorKey.CurrentState?.Routes is [{ Name: NavigatorRoutes.MainMenuRouteName }, ..])
        {
            stats.MenuDrawn();
        }
    }

    public void Dispose()
    {
        if (stats is null || window is null)
        {
            return;
        }

        window.Stats = null;
        Console.Out.WriteLine(stats.Format());
        Console.Out.Flush();
    }
}
