using System.Reflection;
using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Audio;

namespace Game.Desktop;

/// <summary>
/// Starts the game on a desktop: the data folder and its log, the application platform, the
/// window, sound and fonts, then the frame loop until the window closes.
/// </summary>
public static class DesktopHost
{
    public const string ProductName = "Korvane";

    /// <summary>Logged once the window, fonts and first frame are up; the CI smoke test looks for it.</summary>
    public const string StartCompleteMessage = "Desktop start complete";

    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    /// <summary>The fonts in fallback order: Latin and Cyrillic first, then Japanese, then Korean.</summary>
    public static readonly IReadOnlyList<string> FontFiles =
    [
        "fonts/Inter-Regular.ttf",
        "fonts/NotoSansJP-Regular.ttf",
        "fonts/NotoSansKR-Regular.ttf",
    ];

    public static int Run(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Log.Error(e.Message);
            Log.Error(CommandLine.Usage);
            return ExitUsage;
        }

        // Checked before anything else: raylib kills the process when it opens a window with no display.
        if (!DisplayCheck.HasDisplay())
        {
            Log.Error(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        FileLogSink? fileLog = null;
        try
        {
            var dataFolder = DataFolder.Ensure();
            fileLog = FileLogSink.Open(dataFolder);
            Log.AddSink(fileLog);
            Log.Info($"{ProductName} {Version} starting; data folder: {dataFolder}");
            if (options.LaunchAddress.Length > 0)
            {
                // The address may carry tokens, so only its presence is logged.
                Log.Info("Launched with an address");
            }

            return RunWindow(options);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("The game stopped because of an error");
            return ExitFailed;
        }
        finally
        {
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    public static string Version =>
        typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private static int RunWindow(CommandLine options)
    {
#if DEBUG
        const bool debugBuild = true;
#else
        const bool debugBuild = false;
#endif
        var input = new InputState();
        var platform = new AppPlatform(AppInfo.FromProcess(ProductName, Version, options.LaunchAddress, debugBuild), input);
        platform.PauseChanged += paused => Log.Info(paused ? "Application paused (window lost focus)" : "Application resumed (window has focus)");
        platform.Quitting += () => Log.Info("Application quitting");

        using var window = DesktopWindow.Open(new WindowOptions { Title = ProductName });
        using var audio = new RaylibAudio();
        if (audio.IsReady)
        {
            Log.Info("Audio device ready");
        }

        var fonts = FontFiles.Select(f => Path.Combine(ContentFolder, f)).ToArray();
        using var preloader = PreloaderScreen.Load(fonts);
        Log.Info($"Fonts loaded; device language {platform.DeviceLanguage}, culture {(platform.CurrentCulture.Name.Length == 0 ? "invariant" : platform.CurrentCulture.Name)}");

        // Until the boot exists the preloader stand-in is the loop's only per-frame component.
        var loop = new FrameLoop();
        using var loopScope = loop.MakeCurrent();
        loop.AddStep(FramePhase.Components, preloader);
        loop.AddStep(FramePhase.Components, new BackKeyLog(platform));

        var started = false;
        var exit = window.Run(
            loop,
            platform,
            canvas =>
            {
                preloader.Draw(canvas);
                if (!started)
                {
                    started = true;
                    Log.Info(StartCompleteMessage);
                }
            },
            options.Frames,
            options.ScreenshotPath);

        Log.Info($"Window loop ended ({exit}) after {window.FrameCount} frames");
        return ExitOk;
    }
}

/// <summary>Notes the back key in the log until the boot's own back handling takes over.</summary>
internal sealed class BackKeyLog(IAppPlatform platform) : IFrameStep
{
    public void Run(in FrameTime time)
    {
        if (platform.BackKeyPressed)
        {
            Log.Info("Back key");
        }
    }
}
