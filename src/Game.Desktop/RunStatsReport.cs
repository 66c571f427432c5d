using Game.UI;
using Korvane.Boot;
using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Raylib;

namespace Game.Desktop;

/// <summary>
/// What a run tells about itself on standard output when it ends, however it ends: the
/// <c>--frame-stats</c> line, and with <c>--startup-steps</c> one line per timed step of the start
/// until the main menu stood alone on screen. While the frames draw it notes the first frame of the
/// main menu and the frame the preloader is gone, where the start's record ends.
/// </summary>
public sealed class RunStatsReport : IDisposable
{
    public const string MainMenuDrawnStep = "host/main_menu_drawn";
    public const string PreloaderGoneStep = "host/preloader_gone";

    private readonly DesktopWindow window;
    private readonly FrameStats? stats;
    private readonly bool printSteps;
    private bool menuDrawn;

    private RunStatsReport(DesktopWindow window, FrameStats? stats, bool printSteps)
    {
        this.window = window;
        this.stats = stats;
        this.printSteps = printSteps;
    }

    public static RunStatsReport Attach(DesktopWindow window, CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(options);
        var stats = options.FrameStats ? new FrameStats() : null;
        window.Stats = stats;
        return new RunStatsReport(window, stats, options.StartupSteps);
    }

    /// <summary>Called while a frame draws.</summary>
    public void NoteFrame(BootLoader boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        if (!StartupTimeline.IsRecording && menuDrawn)
        {
            return;
        }

        var showsGame = PreloaderScreen.ShowsGame(boot);
        if (!menuDrawn && showsGame && boot.RootNavigatorKey.CurrentState?.Routes is [{ Name: NavigatorRoutes.MainMenuRouteName }, ..])
        {
            menuDrawn = true;
            stats?.MenuDrawn();
            StartupTimeline.Mark(MainMenuDrawnStep);
        }

        if (menuDrawn && boot.PreloaderUi is null && StartupTimeline.IsRecording)
        {
            StartupTimeline.Mark(PreloaderGoneStep);
            StartupTimeline.Stop();
        }
    }

    public void Dispose()
    {
        window.Stats = null;
        if (printSteps)
        {
            foreach (var step in StartupTimeline.Steps().OrderBy(s => s.StartMilliseconds))
            {
                Console.Out.WriteLine(step.ToString());
            }
        }

        if (stats is not null)
        {
            Console.Out.WriteLine(stats.Format());
        }

        Console.Out.Flush();
    }
}
