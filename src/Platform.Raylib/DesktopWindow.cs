using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib.Drawing;
using Raylib_cs;

namespace Korvane.Platform.Raylib;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Korvane";

    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool Resizable { get; init; } = true;
}

/// <summary>How a window run ended.</summary>
public enum WindowExit
{
    /// <summary>The user closed the window.</summary>
    Closed,

    /// <summary>The application asked to quit.</summary>
    QuitRequested,

    /// <summary>The run drew the number of frames it was given.</summary>
    FrameLimit,
}

/// <summary>
/// The game's one window and its loop. Each drawn frame it polls the system, fills the input
/// state, tells the application platform about focus changes (pause and resume) and closing
/// (quit), ticks the frame callback with the frame time, and then draws. Escape is the back key
/// here, never a way to close the window.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static int openCount;

    private readonly AppPlatform platform;
    private readonly Canvas canvas = new();
    private string? screenshotPath;
    private bool focused;
    private bool disposed;

    private DesktopWindow(AppPlatform platform, WindowOptions options)
    {
        this.platform = platform;
        Options = options;
    }

    public WindowOptions Options { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    public InputState Input => platform.Input;

    /// <summary>
    /// Opens the window. Without a display this throws before raylib is touched (raylib would
    /// crash the process); only one window can be open at a time.
    /// </summary>
    public static DesktopWindow Open(WindowOptions options, AppPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(platform);
        if (!DisplayCheck.HasDisplay())
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }

        if (Interlocked.CompareExchange(ref openCount, 1, 0) != 0)
        {
            throw new InvalidOperationException("A window is already open; raylib has only one.");
        }

        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened (no usable OpenGL context).");
            }

            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetTargetFPS(options.TargetFrameRate);
        }
        catch
        {
            Interlocked.Exchange(ref openCount, 0);
            throw;
        }

        var window = new DesktopWindow(platform, options);
        window.focused = Raylib_cs.Raylib.IsWindowFocused();
        Log.Info($"Window opened: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
        return window;
    }

    /// <summary>Changes the frame rate the loop aims at; 0 or less runs unlimited.</summary>
    public void SetTargetFrameRate(int framesPerSecond)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));
    }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        screenshotPath = path;
    }

    /// <summary>
    /// Runs the loop until the window is closed, the application quits, or
    /// <paramref name="maxFrames"/> frames are drawn (0 for no limit). <paramref name="tick"/> gets
    /// the frame time in seconds; <paramref name="draw"/> draws the frame. With a frame limit,
    /// <paramref name="lastFrameScreenshot"/> names a PNG that the last frame is written to.
    /// </summary>
    public WindowExit Run(Action<float> tick, Action<Canvas> draw, long maxFrames = 0, string? lastFrameScreenshot = null)
    {
        ArgumentNullException.ThrowIfNull(tick);
        ArgumentNullException.ThrowIfNull(draw);
        ObjectDisposedException.ThrowIf(disposed, this);
        while (true)
        {
            if (Raylib_cs.Raylib.WindowShouldClose())
            {
                Log.Info("Window closed by the user");
                platform.NotifyQuitting();
                return WindowExit.Closed;
            }

            var nowFocused = Raylib_cs.Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                platform.NotifyPause(!nowFocused);
            }

            RaylibInput.Fill(platform.Input);
            tick(Raylib_cs.Raylib.GetFrameTime());

            Raylib_cs.Raylib.BeginDrawing();
            canvas.BeginFrame();
            draw(canvas);
            FrameCount++;
            if (maxFrames > 0 && FrameCount == maxFrames && lastFrameScreenshot is not null)
            {
                screenshotPath = lastFrameScreenshot;
            }

            if (screenshotPath is { } path)
            {
                screenshotPath = null;
                ScreenCapture.SavePng(path);
                Log.Info("Screenshot written: " + Path.GetFullPath(path));
            }

            Raylib_cs.Raylib.EndDrawing();

            if (platform.IsQuitRequested)
            {
                platform.NotifyQuitting();
                return WindowExit.QuitRequested;
            }

            if (maxFrames > 0 && FrameCount >= maxFrames)
            {
                platform.NotifyQuitting();
                return WindowExit.FrameLimit;
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib_cs.Raylib.CloseWindow();
        Interlocked.Exchange(ref openCount, 0);
    }
}
