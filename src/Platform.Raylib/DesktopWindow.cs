using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib.Drawing;
using Raylib_cs;

namespace Korvane.Platform.Raylib;

/// <summary>
/// The game's one window and its loop. Each drawn frame it polls the system, fills the input
/// state, tells the application platform about focus changes (pause and resume) and closing
/// (quit), ticks the frame callback with the frame time, and then draws. Escape is the back key
/// here, never a way to close the window. Open it once per process: closing raylib's window and
/// opening another in the same process crashes now and then inside the GL driver.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static int openCount;

    private readonly Canvas canvas = new();
    private string? screenshotPath;
    private bool disposed;

    private DesktopWindow(WindowOptions options)
    {
        Options = options;
    }

    public WindowOptions Options { get; }

    /// <summary>Frames drawn so far, over every run.</summary>
    public long FrameCount { get; private set; }

    /// <summary>When set, counts each frame's work and allocation (<c>--frame-stats</c>).</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>
    /// Opens the window. Without a display this throws before raylib is touched (raylib would
    /// crash the process); only one window can be open at a time.
    /// </summary>
    public static DesktopWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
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

        var window = new DesktopWindow(options);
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
    /// Runs the game's frame loop in the window for <paramref name="platform"/> until the window is
    /// closed, the application quits, or <paramref name="maxFrames"/> frames are drawn (0 for no
    /// limit): one <see cref="FrameLoop.Tick"/> per drawn frame with the frame time. The window fills the input state in the loop's input
    /// phase and calls <paramref name="draw"/> in its render phase after the phase's other steps, so
    /// every frame keeps the loop's order and a screen tree attached later is laid out before it is drawn. The loop's target frame rate is applied as it changes (-1 keeps the window's own).
    /// With a frame limit, <paramref name="lastFrameScreenshot"/> names a PNG for the last frame.
    /// </summary>
    public WindowExit Run(FrameLoop loop, AppPlatform platform, Action<Canvas> draw, long maxFrames = 0, string? lastFrameScreenshot = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(draw);
        ObjectDisposedException.ThrowIf(disposed, this);
        var input = new InputStep(platform.Input);
        var render = new RenderStep(canvas, draw);
        loop.AddStep(FramePhase.Input, input);
        loop.AddStep(FramePhase.Render, render, last: true);
        try
        {
            var frame = new LoopFrame(this, loop);
            return RunFrames(platform, ref frame, maxFrames, lastFrameScreenshot);
        }
        finally
        {
            loop.RemoveStep(FramePhase.Input, input);
            loop.RemoveStep(FramePhase.Render, render);
        }
    }

    /// <summary>
    /// Runs the window without a frame loop: each frame fills the input state, calls
    /// <paramref name="tick"/> with the frame time in seconds, then <paramref name="draw"/>.
    /// Ends as <see cref="Run(FrameLoop, AppPlatform, Action{Canvas}, long, string?)"/> does.
    /// </summary>
    public WindowExit Run(AppPlatform platform, Action<float> tick, Action<Canvas> draw, long maxFrames = 0, string? lastFrameScreenshot = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(tick);
        ArgumentNullException.ThrowIfNull(draw);
        ObjectDisposedException.ThrowIf(disposed, this);
        var frame = new CallbackFrame(canvas, platform.Input, tick, draw);
        return RunFrames(platform, ref frame, maxFrames, lastFrameScreenshot);
    }

    // The frame's work is a struct the loop below is compiled for, so running the window makes no
    // closure or delegate: a run of one frame, as the draw benchmark makes, allocates nothing.
    private WindowExit RunFrames<TFrame>(AppPlatform platform, ref TFrame frame, long maxFrames, string? lastFrameScreenshot)
        where TFrame : struct, IWindowFrame
    {
        try
        {
            return RunFramesCounted(platform, ref frame, maxFrames, lastFrameScreenshot);
        }
        finally
        {
            Stats?.Stop();
        }
    }

    private WindowExit RunFramesCounted<TFrame>(AppPlatform platform, ref TFrame frame, long maxFrames, string? lastFrameScreenshot)
        where TFrame : struct, IWindowFrame
    {
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        var frames = 0L;
        while (true)
        {
            Stats?.FrameStarted();
            if (Raylib_cs.Raylib.WindowShouldClose())
            {
                Log.Info("Window closed by the user");
                Quit(platform);
                return WindowExit.Closed;
            }

            var nowFocused = Raylib_cs.Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                platform.NotifyPause(!nowFocused);
            }

            // Game code runs inside the drawing bracket so that the render phase can draw.
            Raylib_cs.Raylib.BeginDrawing();
            var dt = Raylib_cs.Raylib.GetFrameTime();
            frame.Run(dt);

            // The buffer swap below waits for the next frame: it is not the game's work.
            Stats?.WorkEnded();
            FrameCount++;
            frames++;
            if (maxFrames > 0 && frames == maxFrames && lastFrameScreenshot is not null)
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
                Quit(platform);
                return WindowExit.QuitRequested;
            }

            if (maxFrames > 0 && frames >= maxFrames)
            {
                Quit(platform);
                return WindowExit.FrameLimit;
            }
        }
    }

    // What quitting does (the game saves on it) is the end of the run, not a frame: the count of the
    // last frame is closed first, or the save's garbage would be taken for a frame's.
    private void Quit(AppPlatform platform)
    {
        Stats?.Stop();
        platform.NotifyQuitting();
    }

    private interface IWindowFrame
    {
        void Run(float deltaSeconds);
    }

    /// <summary>One tick of the frame loop; the loop's target frame rate is applied as it changes.</summary>
    private struct LoopFrame(DesktopWindow window, FrameLoop loop) : IWindowFrame
    {
        private int appliedRate = int.MinValue;

        public void Run(float deltaSeconds)
        {
            if (loop.TargetFrameRate != appliedRate)
            {
                appliedRate = loop.TargetFrameRate;
                Raylib_cs.Raylib.SetTargetFPS(appliedRate < 0 ? window.Options.TargetFrameRate : appliedRate);
            }

            loop.Tick(deltaSeconds);
        }
    }

    /// <summary>Input, the caller's tick, then the caller's draw.</summary>
    private readonly struct CallbackFrame(Canvas canvas, InputState input, Action<float> tick, Action<Canvas> draw) : IWindowFrame
    {
        public void Run(float deltaSeconds)
        {
            RaylibInput.Fill(input);
            tick(deltaSeconds);
            canvas.BeginFrame();
            draw(canvas);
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
