using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;

namespace Korvane.Bench.Screens;

/// <summary>
/// One frame in the window drawing a screen of 500 nodes, 100 of them texts, laid out on a
/// 540 × 960 window. Needs a display: run under xvfb-run. <see cref="SubmitFrame"/> sends the same
/// draws through a one-pixel viewport: what the CPU and the renderer's vertex work cost without
/// filling pixels, so the two together split a draw's cost between submission and fill.
/// </summary>
[MemoryDiagnoser]
public class ScreenDrawBenchmarks
{
    private DesktopWindow window = null!;
    private FontSet fonts = null!;
    private ScreenRenderer renderer = null!;
    private ViewNode canvasRoot = null!;
    private AppPlatform platform = null!;
    private Action<Canvas> draw = null!;
    private Action<float> tick = null!;
    private static readonly string[] Glyphs = { "Row 0123456789 coins" };
    private readonly Vector2 size = new(540f, 960f);
    private bool withoutPixels;

    /// <summary>Screen draws in the one frame: the difference between 1 and 11 is ten draws without the frame's own cost.</summary>
    [Params(1, 11)]
    public int DrawsPerFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay())
        {
            throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        }

        window = DesktopWindow.Open(new WindowOptions { Width = 540, Height = 960, Title = "bench", TargetFrameRate = 0, Resizable = false });
        window.SetTargetFrameRate(0);
        var fontFolder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        fonts = FontSet.Load(new[] { Path.Combine(fontFolder, "Inter-Regular.ttf") }, 32, new CodepointSet().AddRange(Glyphs));
        renderer = new ScreenRenderer(fonts, _ => null);
        canvasRoot = new ViewNode("Canvas");
        for (var row = 0; row < 100; row++)
        {
            var cell = canvasRoot.AddChild(new ViewNode("Row" + row));
            cell.Rect.AnchorMin = cell.Rect.AnchorMax = new Vector2(0f, 1f);
            cell.Rect.Pivot = new Vector2(0f, 1f);
            cell.Rect.AnchoredPosition = new Vector2(10f, -9.5f * row);
            cell.Rect.SizeDelta = new Vector2(520f, 9f);
            cell.Add(new ImageComponent { Color = new Color(0.2f, 0.3f, 0.4f) });
            for (var part = 0; part < 3; part++)
            {
                var box = cell.AddChild(new ViewNode("Box" + part));
                box.Rect.AnchorMin = box.Rect.AnchorMax = new Vector2(0.2f + (0.2f * part), 0.5f);
                box.Rect.SizeDelta = new Vector2(40f, 8f);
                box.Add(new ImageComponent { Color = new Color(0.9f, 0.6f, 0.1f), Sprite = part == 0 ? "kit/button" : null, FillMethod = part == 2 ? FillMethod.Horizontal : FillMethod.None, FillAmount = 0.5f });
            }

            var label = cell.AddChild(new ViewNode("Label"));
            label.Rect.Stretch();
            label.Add(new TextComponent { Text = "Row " + row + " coins", FontSize = 8f, Color = Color.White, Alignment = TextAlignment.Start });
        }

        LayoutPass.Run(canvasRoot, size);
        platform = new AppPlatform(new AppInfo(), new InputState());
        draw = canvas =>
        {
            canvas.Clear(Rgba.Black);
            if (withoutPixels)
            {
                // The batch drawn so far goes out first: only the screen's draws meet the small viewport.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                Raylib_cs.Rlgl.Viewport(0, 0, 1, 1);
            }

            for (var i = 0; i < DrawsPerFrame; i++)
            {
                renderer.Draw(canvas, canvasRoot, size, 1f);
            }

            if (withoutPixels)
            {
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                Raylib_cs.Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            }
        };
        tick = _ => { };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        fonts.Dispose();
        window.Dispose();
    }

    [Benchmark]
    public void DrawFrame() => window.Run(platform, tick, draw, maxFrames: 1);

    /// <summary>The same frame with the screen's draws sent through a one-pixel viewport.</summary>
    [Benchmark]
    public void SubmitFrame()
    {
        withoutPixels = true;
        try
        {
            window.Run(platform, tick, draw, maxFrames: 1);
        }
        finally
        {
            withoutPixels = false;
        }
    }
}
