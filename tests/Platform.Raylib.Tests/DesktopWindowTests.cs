/*
 * Exercises the desktop window through short runs and checks how they end, what they draw, the
 * order of a frame, text measurement, allocation and input. The tests draw into one shared window,
 * because a second cannot be opened beside it, so each run gets a fresh AppPlatform and anything
 * set on the window has to be taken off again. A run is driven by a tick callback or a FrameLoop,
 * calls the draw callback once per frame and returns the reason it ended. Two tests send real
 * input from an external script and quit some frames after that script has exited.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using StbImageSharp;
using Xunit;

namespace Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class DesktopWindowTests(SharedWindow shared)
{
    /// <summary>
    /// Differs from Marker in every channel, so one pixel is enough to tell which of the two was
    /// drawn.
    /// </summary>
    private static readonly Rgba Background = new(10, 20, 30);
    private static readonly Rgba Marker = new(200, 40, 120);

    private static AppPlatform NewPlatform() => new(new AppInfo(), new InputState());

    // One folder per test run, so that two runs on one machine never clear each other's files.
    private static string TempFolder(string test)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(DesktopWindowTests)}-{Environment.ProcessId}", test);
        // Process ids are reused, so a folder may be left from an earlier run; an old screenshot
        // in it could satisfy a test that wrote none.
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }

        Directory.CreateDirectory(path);
        return path;
    }

    [WindowFact]
    public void The_last_frame_is_written_as_an_opaque_png_of_what_was_drawn()
    {
        // The "sub" folder does not exist yet, so the run has to create it before it can write the
        // file.
        var shot = Path.Combine(TempFolder(nameof(The_last_frame_is_written_as_an_opaque_png_of_what_was_drawn)), "sub", "frame.png");
        var platform = NewPlatform();
        var ticks = new List<float>();
        var window = shared.Window;
        using var fonts = FontSet.Load(Fonts.Chain, 24, new CodepointSet().AddRange(Fonts.SevenLanguages));

        var exit = window.Run(
            platform,
            ticks.Add,
            canvas =>
            {
                canvas.Clear(Background);
                canvas.FillRect(10, 10, 50, 40, Marker);
                canvas.DrawText(fonts, Fonts.SevenLanguages[4], 10, 100, 24, Rgba.White);
            },
            maxFrames: 5,
            lastFrameScreenshot: shot);

        Assert.Equal(WindowExit.FrameLimit, exit);
        Assert.Equal(5, ticks.Count);
        // Running out of frames quits the platform too, not only a call to Quit.
        Assert.True(platform.HasQuit);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((320, 200), (image.Width, image.Height));
        // (30, 30) lies inside the rectangle, which spans x 10 to 60 and y 10 to 50. (300, 20)
        // lies to the right of it and above the text.
        Assert.Equal(Marker with { A = 255 }, Pixel(image, 30, 30));
        Assert.Equal(Background, Pixel(image, 300, 20));
        // Alpha is the last of four bytes per pixel: pixel 2 has it at index 11.
        Assert.All(Enumerable.Range(0, image.Width * image.Height), i => Assert.Equal(255, image.Data[(i * 4) + 3]));

        // Counts the pixels that differ from the background in the band where a 24-pixel line
        // drawn at (10, 100) has to land. Blended glyph edges count as well, so no exact text
        // colour is needed.
        var inked = 0;
        for (var y = 100; y < 130; y++)
        {
            for (var x = 10; x < 300; x++)
            {
                inked += Pixel(image, x, y) != Background ? 1 : 0;
            }
        }

        Assert.True(inked > 200, $"the Japanese line left only {inked} pixels");
    }

    /// <summary>
    /// Turns a callback into a frame step, so that a test can record or act in a chosen phase. The
    /// time passed in is ignored; callbacks read the loop they captured.
    /// </summary>
    private sealed class Probe(Action run) : IFrameStep
    {
        public void Run(in FrameTime time) => run();
    }

    [WindowFact]
    public void The_frame_loop_ticks_once_per_drawn_frame_with_input_first_and_drawing_last()
    {
        var platform = NewPlatform();
        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        var seen = new List<string>();
        // Both counters are read while the step runs, so an entry such as "ui 2 input 2" shows
        // that input had already advanced for this frame. Input polled after this phase would lag
        // by one.
        loop.AddStep(FramePhase.UiInput, new Probe(() => seen.Add($"ui {loop.FrameCount} input {platform.Input.Frame}")));
        loop.AddStep(FramePhase.Components, new Probe(() => seen.Add($"components {loop.FrameCount}")));
        var exit = shared.Window.Run(loop, platform, _ => seen.Add($"draw {loop.FrameCount}"), maxFrames: 3);

        Assert.Equal(WindowExit.FrameLimit, exit);
        Assert.Equal(3, loop.FrameCount);
        Assert.Equal(
            new[] { "ui 1 input 1", "components 1", "draw 1", "ui 2 input 2", "components 2", "draw 2", "ui 3 input 3", "components 3", "draw 3" },
            seen);
        Assert.True(loop.Time.UnscaledTime > 0);

        // The window's own steps leave with the run: a later tick draws nothing.
        loop.Tick(0.01f);
        // The probes belong to the loop and still run in tick 4. Had the window's drawing step
        // stayed behind, the last entry would be "draw 4".
        Assert.Equal("components 4", seen[^1]);
    }

    [WindowFact]
    public void A_screen_attached_during_the_run_is_laid_out_before_the_same_frame_draws()
    {
        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        using var tree = new ScreenTree { CanvasSize = new Vector2(320f, 200f) };
        var panel = new ViewNode("Panel");
        panel.Rect.SizeDelta = new Vector2(100f, 50f);
        var drawn = new List<string>();

        // The screen arrives in frame 2, as a screen pushed once the boot is through does.
        loop.AddStep(FramePhase.Navigation, new Probe(() =>
        {
            if (loop.FrameCount == 2)
            {
                tree.AttachTo(loop);
                tree.Canvas.SetChildren(panel);
            }
        }));
        shared.Window.Run(loop, NewPlatform(), _ => drawn.Add($"{loop.FrameCount}: {panel.ComputedRect.Width}x{panel.ComputedRect.Height}"), maxFrames: 2);

        // Frame 1 draws while the panel is in no tree, so its rectangle is still empty. Frame 2
        // has to attach, lay out and draw in that order; with layout before navigation it would
        // report 0x0 again.
        Assert.Equal(new[] { "1: 0x0", "2: 100x50" }, drawn);
    }

    [WindowFact]
    public void Every_language_finds_a_font_and_cjk_comes_from_its_own_fonts()
    {
        // Read only to have the window open: raylib keeps glyphs in GPU textures, which need its
        // graphics context.
        _ = shared.Window;
        using var fonts = FontSet.Load(Fonts.Chain, 24, new CodepointSet().AddRange(Fonts.SevenLanguages));

        Assert.Empty(fonts.Missing);
        Assert.Equal(3, fonts.FontCount);
        Assert.True(fonts.Measure("鉱山", 24).X > fonts.Measure("鉱", 24).X);
        Assert.Equal(0, fonts.Measure("", 24).X);

        // A line across fonts measures as its parts, and drawing it covers what was measured; a
        // character no font loaded still takes the fallback's width.
        const string mixed = "Шахта 鉱山 광산 mine";
        // The sum holds only if no width is added or lost where one font gives way to the next. It
        // is compared to 3 decimals because adding the parts rounds differently from measuring the
        // whole line.
        Assert.Equal(fonts.Measure("Шахта ", 24).X + fonts.Measure("鉱山", 24).X + fonts.Measure(" 광산 mine", 24).X, fonts.Measure(mixed, 24).X, 3);
        Assert.True(fonts.Measure("☃", 24).X > 0f);
        var drawn = 0f;
        // DrawText returns the width it covered; it is carried out of the callback to be compared
        // with Measure once the run is over.
        shared.Window.Run(NewPlatform(), _ => { }, canvas => drawn = canvas.DrawText(fonts, mixed, 10, 10, 24, Rgba.White), maxFrames: 1);
        Assert.Equal(fonts.Measure(mixed, 24).X, drawn, 3);
    }

    [WindowFact]
    public void A_missing_font_file_is_an_error_not_the_built_in_font()
    {
        _ = shared.Window;
        var missing = Path.Combine(Fonts.Folder, "Nope.ttf");
        // The first font is a valid one, so a loader that skipped the bad entry and carried on
        // would not throw and would fail here.
        var error = Assert.Throws<FileNotFoundException>(() => FontSet.Load([Fonts.Latin, missing], 24, new CodepointSet()));
        Assert.Contains("Nope.ttf", error.Message);
    }

    [WindowFact]
    public void Quit_ends_the_run_after_the_frame_and_raises_quitting_once()
    {
        var platform = NewPlatform();
        var quitting = 0;
        platform.Quitting += () => quitting++;
        var frames = 0;
        // Quit is called inside the third tick. The count staying at 3 shows that no further tick
        // followed, and the limit of 100 only ends a run that ignores the request.
        var exit = shared.Window.Run(platform, _ => { if (++frames == 3) { platform.Quit(); } }, c => c.Clear(Background), maxFrames: 100);

        Assert.Equal(WindowExit.QuitRequested, exit);
        Assert.Equal(3, frames);
        Assert.Equal(1, quitting);
    }

    [WindowFact]
    public void The_frame_count_leaves_out_what_quitting_does()
    {
        // The game saves when it quits; that garbage is the run's end, not a frame's.
        var window = shared.Window;
        var platform = NewPlatform();
        var kept = new List<byte[]>();
        // Even spread over the 30 frames past the warm-up, this array would add more than 3,000
        // bytes a frame, so it could not be lost in rounding.
        platform.Quitting += () => kept.Add(new byte[100_000]);
        Action<float> tick = _ => { };
        Action<Canvas> draw = canvas => canvas.Clear(Background);
        window.Stats = new FrameStats();
        try
        {
            window.Run(platform, tick, draw, maxFrames: FrameStats.WarmUpFrames + 30);
            // Shows that the quitting handler ran; without it the zero below would prove nothing.
            Assert.Single(kept);
            Assert.Equal(0, window.Stats.AllocatedBytesPerFrame);
        }
        finally
        {
            // Other tests use the same window, so the statistics come off even when an assertion
            // throws.
            window.Stats = null;
        }
    }

    [WindowFact]
    public void Frames_in_the_window_allocate_nothing()
    {
        var window = shared.Window;
        // Both delegates are created before anything is measured, so their own allocation is not
        // counted.
        Action<float> tick = _ => { };
        Action<Canvas> draw = canvas => canvas.Clear(Background);
        // Takes the one-time allocations of the first frames, which would otherwise fall into the
        // measured run.
        window.Run(NewPlatform(), tick, draw, maxFrames: 3);

        // A whole run of one frame, as the draw benchmark makes it.
        var platform = NewPlatform();
        // Counts the current thread only, so work on other threads cannot disturb the result. The
        // platform is created before this reading to stay out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        window.Run(platform, tick, draw, maxFrames: 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Frames of the game's frame loop, past the first ones.
        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        // Both readings are taken at the same point of a frame, so their difference covers exactly
        // 30 whole frames, drawing included.
        long atFrame10 = 0, atFrame40 = 0;
        loop.AddStep(FramePhase.Components, new Probe(() =>
        {
            if (loop.FrameCount == 10)
            {
                atFrame10 = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (loop.FrameCount == 40)
            {
                atFrame40 = GC.GetAllocatedBytesForCurrentThread();
            }
        }));
        window.Run(loop, NewPlatform(), draw, maxFrames: 40);
        Assert.Equal(0, atFrame40 - atFrame10);
    }

    [WindowFact]
    public void Only_one_window_is_open_at_a_time()
    {
        _ = shared.Window;
        // The shared window has to be open by now, or this call would have nothing to collide
        // with.
        var error = Assert.Throws<InvalidOperationException>(() => DesktopWindow.Open(new WindowOptions()));
        Assert.Contains("already open", error.Message);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Escape_is_the_back_key_and_does_not_close_the_window()
    {
        // xdotool takes the name as a regular expression, so it is anchored with ^ and $ below to
        // keep windows with longer titles from matching.
        const string title = SharedWindow.Title;
        var platform = NewPlatform();
        var window = shared.Window;
        var frames = 0;
        var backFrames = 0;
        var clicks = 0;
        var framesAfterScript = 0;
        Process? xdotool = null;
        try
        {
            var exit = window.Run(
                platform,
                _ =>
                {
                    if (++frames == 10)
                    {
                        // Held for 150 ms each: a press and release inside one frame would be lost.
                        xdotool = Process.Start(new ProcessStartInfo("xdotool")
                        {
                            ArgumentList =
                            {
                                // Raised first: another test process may have a window over ours on the same screen.
                                "search", "--sync", "--name", $"^{title}$", "windowraise", "windowfocus", "--sync",
                                "mousemove", "--window", "%1", "50", "50",
                                "keydown", "Escape", "sleep", "0.15", "keyup", "Escape",
                                "mousedown", "1", "sleep", "0.15", "mouseup", "1",
                            },
                            RedirectStandardError = true,
                            RedirectStandardOutput = true,
                        });
                    }

                    // Counts frames, not presses: Escape stays down for many frames but may be
                    // reported in just one of them.
                    backFrames += platform.BackKeyPressed ? 1 : 0;
                    // The mouse button arrives as touch 0. Checking for Began counts the press
                    // once, however many frames it is held.
                    if (platform.Input.TryGetTouch(0, out var touch) && touch.Phase == TouchPhase.Began)
                    {
                        clicks++;
                    }

                    QuitSomeFramesAfter(xdotool, platform, ref framesAfterScript);
                },
                c => c.Clear(Background),
                maxFrames: SafetyFrameLimit);

            // Reaching the safety limit would give FrameLimit, so this also shows that the script
            // ran to its end.
            Assert.Equal(WindowExit.QuitRequested, exit);
        }
        finally
        {
            if (xdotool is not null)
            {
                // Gives a script that is still running up to 5 seconds to end, so that its input
                // does not reach the next test's run.
                xdotool.WaitForExit(5000);
                xdotool.Dispose();
            }
        }

        Assert.Equal(1, backFrames);
        Assert.Equal(1, clicks);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Losing_and_regaining_focus_are_pause_and_resume()
    {
        var platform = NewPlatform();
        var pauses = new List<bool>();
        platform.PauseChanged += pauses.Add;
        var frames = 0;
        var framesAfterScript = 0;
        Process? xdotool = null;
        // Focus goes to the window, then to the root window, then back, with 0.3 s between the
        // changes so that frames are drawn in each state. The root serves as the other target, so
        // no second window is needed.
        var script =
            $"w=$(xdotool search --sync --name '^{SharedWindow.Title}$' | head -1); " +
            "root=$(xdotool search --maxdepth 0 --name '' | head -1); " +
            "xdotool windowfocus --sync $w sleep 0.3 windowfocus $root sleep 0.3 windowfocus --sync $w";
        try
        {
            var exit = shared.Window.Run(
                platform,
                _ =>
                {
                    if (++frames == 5)
                    {
                        // Run through bash because the script uses variables, pipes and command
                        // substitution.
                        xdotool = Process.Start(new ProcessStartInfo("bash") { ArgumentList = { "-c", script }, RedirectStandardOutput = true, RedirectStandardError = true });
                    }

                    QuitSomeFramesAfter(xdotool, platform, ref framesAfterScript);
                },
                c => c.Clear(Background),
                maxFrames: SafetyFrameLimit);
            Assert.Equal(WindowExit.QuitRequested, exit);
        }
        finally
        {
            xdotool?.WaitForExit(5000);
            xdotool?.Dispose();
        }

        // Exactly one pause and one resume: the script's first focus call only sets the starting
        // state and must not raise an event.
        Assert.Equal(new[] { true, false }, pauses);
        Assert.False(platform.IsPaused);
    }

    // On a loaded machine (CI runs several test processes on one virtual screen) the input script can
    // take far longer than a fixed frame budget; the runs wait for it to finish instead, then draw a few
    // frames so the window sees the last events, and stop. The limit only ends a run that hangs.
    private const long SafetyFrameLimit = 60 * 60;

    /// <summary>
    /// Called from every tick. The conditions short-circuit, so framesAfter stands still until the
    /// script has been started and has exited; the 15th tick after that quits. The counter belongs
    /// to the caller, which keeps it across ticks.
    /// </summary>
    private static void QuitSomeFramesAfter(Process? script, AppPlatform platform, ref int framesAfter)
    {
        if (script is not null && script.HasExited && ++framesAfter >= 15)
        {
            platform.Quit();
        }
    }

    /// <summary>
    /// Pixels are stored row by row in four bytes each. In an image 320 wide, (30, 30) starts at
    /// byte (30 * 320 + 30) * 4 = 38520.
    /// </summary>
    private static Rgba Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return new Rgba(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }
}
