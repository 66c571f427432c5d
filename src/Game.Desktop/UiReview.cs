/*
 * Builds one view by its address, puts it under a canvas node and runs it in a window until the
 * run ends. The address is checked and the view validated before the window opens, so a view with
 * faults ends in log lines and a failed exit code. After that the work sits in two callbacks
 * handed to the window: the update measures, lays out, polls input and flushes reactive changes,
 * and the draw renders the same node tree. They share the scale and canvas size through captured
 * variables.
 */
using System.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.Desktop;

/// <summary>
/// Shows one view asset for review (<c>--ui "ui/Samples/Review Card"</c>): a portrait window with
/// the asset laid out on the canvas, clickable, bound to its fixture when its view has one (a
/// plain view needs none). With <c>--frames N --screenshot file.png</c> it writes the last frame.
/// </summary>
public static class UiReview
{
    public static int Run(CommandLine options, QuitSignals signals)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(signals);
        var address = options.UiAddress ?? throw new ArgumentException("No view address to show", nameof(options));
        Game.UI.Views.GameViewTypes.Register();
        var content = DesktopHost.ContentFolder;
        var catalogue = DesktopHost.OpenContent();
        var loader = ViewAssetLoader.Over(catalogue);
        var faults = loader.Validate(address);
        // Each fault is logged before the exit below, so one run shows the whole list and not just
        // the first.
        foreach (var fault in faults)
        {
            Log.Error(fault);
        }

        if (faults.Count > 0)
        {
            return DesktopHost.ExitFailed;
        }

        using var window = DesktopWindow.Open(new WindowOptions { Title = "Korvane — " + address, Width = 540, Height = 960 });
        using var fonts = ScreenLayerView.LoadFonts(DesktopHost.FontFiles.Select(f => Path.Combine(content, f)).ToArray(), catalogue, DesktopHost.LocalizedTexts(content));
        using var renderer = new ScreenRenderer(fonts, sprite => ScreenLayerView.SpriteFile(content, sprite));

        var view = loader.CreateView(address);
        var canvasRoot = new ViewNode("Canvas");
        var scaler = canvasRoot.Add(new CanvasScaler());
        canvasRoot.AddChild(view.Node);
        view.OnCreated();
        if (view is AutoView<object>)
        {
            view.SetSource(new object(), link: false);
        }
        else
        {
            Log.Warning($"No fixture for '{address}': its view is shown unbound");
        }

        var router = new InputRouter(canvasRoot);
        using var input = new ScreenInput(router);
        var platform = new AppPlatform(new AppInfo(), new InputState());
        router.BackPressed += platform.Quit;
        signals.Route(platform);
        // Written by the update callback and read by the draw callback; they are worked out again
        // on each update because the window's size may have changed.
        var scale = 1f;
        var size = Vector2.Zero;
        window.Run(
            platform,
            _ =>
            {
                var screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                scale = scaler.Scale(screen);
                size = scaler.CanvasSize(screen);
                // Layout comes before the poll, so input meets the tree as laid out for the
                // current window size. What a click or the flush then changes waits for the next
                // update's layout pass.
                LayoutPass.Run(canvasRoot, size);
                input.Poll(scale, size.Y);
                Korvane.Platform.Reactive.Reactive.Flush();
            },
            canvas =>
            {
                canvas.Clear(Rgba.Black);
                renderer.Draw(canvas, canvasRoot, size, scale);
            },
            options.Frames,
            options.ScreenshotPath);
        // The view goes first, while the window, fonts, renderer and input are still alive; those
        // are released on return, in reverse order of their declaration.
        view.Unmount();
        view.Dispose();
        return DesktopHost.ExitOk;
    }
}
