using System.Numerics;
using Korvane.Boot;
using Korvane.Platform.Logging;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.Desktop;

/// <summary>
/// The boot's screen tree in the window: each frame, before the game's input runs, the canvas is
/// sized to the window and the mouse and keys go to the tree's input router (not while a dialog is
/// open or the preloader covers the window); the canvas is sized again before the tree's layout,
/// for a tree that started in between; the draw call draws the tree in window pixels.
/// </summary>
internal sealed class ScreenLayerView : IFrameStep, IDisposable
{
    private readonly BootScreenLayer screens;
    private readonly Func<bool> inputBlocked;
    private readonly FontSet fonts;
    private readonly ScreenRenderer renderer;
    private ScreenTree? tree;
    private ScreenInput? input;
    private readonly FitStep fit;
    private FrameLoop? loop;
    private float scale = 1f;

    // The window as the safe-area filters see it: on a desktop the whole window is safe.
    private readonly FixedScreenInfo window = new(new Vector2(1280f, 720f));

    private ScreenLayerView(BootScreenLayer screens, FontSet fonts, string contentFolder, Func<bool> inputBlocked)
    {
        this.screens = screens;
        this.inputBlocked = inputBlocked;
        this.fonts = fonts;
        renderer = new ScreenRenderer(fonts, sprite => SpriteFile(contentFolder, sprite));
        fit = new FitStep(this);
    }

    /// <summary>
    /// Makes the boot's screens bind their view assets from <paramref name="catalogue"/> and opens
    /// the fonts with the glyphs of every view asset and of <paramref name="localizedTexts"/>.
    /// </summary>
    public static ScreenLayerView Open(BootLoader boot, DesktopDialogs dialogs, IReadOnlyList<string> fontFiles, string contentFolder, FolderAssetCatalogue catalogue, IEnumerable<string> localizedTexts) =>
        Open(boot, dialogs, LoadFonts(fontFiles, catalogue, localizedTexts), contentFolder, catalogue);

    /// <summary>As the other <c>Open</c>, over <paramref name="fonts"/> loaded already (the view takes them over).</summary>
    public static ScreenLayerView Open(BootLoader boot, DesktopDialogs dialogs, FontSet fonts, string contentFolder, FolderAssetCatalogue catalogue)
    {
        boot.Engine.Screens.Views = new AutoViewBinder(ViewAssetLoader.Over(catalogue).CreateView);
        var view = new ScreenLayerView(boot.Engine.Screens, fonts, contentFolder, () => dialogs.Open is not null || boot.PreloaderUi is not null);

        // A tree that starts in this frame is drawn in it, so it is sized to the window before its
        // layout: this step goes in before the boot starts, ahead of the tree's own.
        view.loop = boot.Engine.Loop;
        view.loop.AddStep(FramePhase.Render, view.fit);
        return view;
    }

    /// <summary>The font chain with the glyphs of every view asset of the catalogue and of <paramref name="localizedTexts"/>.</summary>
    public static FontSet LoadFonts(IReadOnlyList<string> fontFiles, FolderAssetCatalogue catalogue, IEnumerable<string> localizedTexts)
    {
        using var prepared = PrepareFonts(fontFiles, Codepoints(catalogue, localizedTexts));
        return Checked(prepared.Upload(), fontFiles);
    }

    /// <summary>Every character the screens may draw: those of the view assets and of <paramref name="localizedTexts"/>.</summary>
    public static CodepointSet Codepoints(FolderAssetCatalogue catalogue, IEnumerable<string> localizedTexts)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var texts = catalogue.Locations
            .Where(l => l.PrimaryKey.StartsWith("ui/", StringComparison.Ordinal))
            .Select(l => catalogue.Load(l, typeof(TextAsset)).Value is TextAsset text ? text.Text : string.Empty);
        return new CodepointSet().AddRange(texts.Concat(localizedTexts));
    }

    /// <summary>Rasterises the screens' fonts without a window, on any thread.</summary>
    public static PreparedFontSet PrepareFonts(IReadOnlyList<string> fontFiles, CodepointSet codepoints) => PreparedFontSet.Prepare(fontFiles, 48, codepoints);

    /// <summary>Uploads the screens' prepared fonts and names any character no font of the chain draws.</summary>
    public static FontSet Checked(FontSet fonts, IReadOnlyList<string> fontFiles)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        ArgumentNullException.ThrowIfNull(fontFiles);
        if (fonts.Missing.Count > 0)
        {
            // A text of some language would show gaps: name the characters so the font chain can be mended.
            Log.Error("No font of " + string.Join(", ", fontFiles.Select(Path.GetFileName)) + " draws "
                + string.Join(" ", fonts.Missing.Take(20).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))
                + (fonts.Missing.Count > 20 ? " and " + (fonts.Missing.Count - 20) + " more" : string.Empty)
                + ", used by the localization tables or the view assets");
        }

        return fonts;
    }

    /// <summary>The PNG file of a sprite name ("icons/coins") under the content's sprites, or null.</summary>
    public static string? SpriteFile(string contentFolder, string sprite)
    {
        var file = Path.Combine(contentFolder, "sprites", sprite + ".png");
        return File.Exists(file) ? file : null;
    }

    public void Run(in FrameTime time)
    {
        if (Fit() && !inputBlocked())
        {
            input!.Poll(scale, tree!.CanvasSize.Y);
        }
    }

    /// <summary>Once the boot is through, pushes the view asset at <paramref name="address"/> on the root navigator.</summary>
    public static void ShowAfterBoot(BootLoader boot, string address)
    {
        var shown = false;
        boot.Engine.Loop.AddStep(FramePhase.Navigation, new ShowStep(() =>
        {
            if (!shown && boot.IsStarted && boot.RootNavigatorKey.CurrentState is { } root)
            {
                shown = true;
                if (!ReviewRoutes.TryShow(root, address))
                {
                    _ = root.Push(new PageRoute(new RouteSettings(address), () => ScreenSamples.Find(address) ?? new ReviewScreen(address)));
                }
            }
        }));
    }

    /// <summary>
    /// Selects <paramref name="code"/> once the boot is through (the start-up selects English first);
    /// a code without tables is refused with an error naming the codes there are.
    /// </summary>
    public static void SelectLanguageAfterBoot(BootLoader boot, string code)
    {
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(code);
        var selected = false;
        boot.Engine.Loop.AddStep(FramePhase.Navigation, new ShowStep(() =>
        {
            if (selected || !boot.IsStarted)
            {
                return;
            }

            selected = true;
            if (Korvane.Localization.LocalizationService.Languages.Contains(code, StringComparer.Ordinal))
            {
                Korvane.Localization.LocalizationService.SelectedLang = code;
            }
            else
            {
                Log.Error("--lang " + code + ": the tables have no such language (" + string.Join(", ", Korvane.Localization.LocalizationService.Languages) + ")");
            }
        }));
    }

    /// <summary>The running tree's canvas, or null before the boot made one.</summary>
    public Korvane.Platform.Screens.ViewNode? Canvas => tree?.Canvas;

    /// <summary>Window pixels per canvas unit, as last fitted.</summary>
    public float Scale => scale;

    /// <summary>Draws the running tree over what the window shows so far.</summary>
    public void Draw(Canvas canvas)
    {
        if (Follow())
        {
            renderer.Draw(canvas, tree!.Canvas, tree.CanvasSize, scale);
        }
    }

    public void Dispose()
    {
        loop?.RemoveStep(FramePhase.Render, fit);
        input?.Dispose();
        renderer.Dispose();
        fonts.Dispose();
    }

    /// <summary>Sizes the tree's canvas to the window; false while there is no tree.</summary>
    private bool Fit()
    {
        if (!Follow())
        {
            return false;
        }

        var screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (window.Size != screen)
        {
            window.Size = screen;
            window.SafeArea = new CanvasRect(0f, 0f, screen.X, screen.Y);
        }

        ScreenSafeArea.Screen = window;
        var scaler = tree!.Canvas.Get<CanvasScaler>() ?? throw new InvalidOperationException("The screen tree's canvas has no scaler");
        scale = scaler.Scale(screen);
        tree.CanvasSize = scaler.CanvasSize(screen);
        return true;
    }

    // The tree comes with the boot's start-up and goes with the boot; the input router follows it.
    private bool Follow()
    {
        if (!ReferenceEquals(screens.Tree, tree))
        {
            tree = screens.Tree;
            input?.Dispose();
            input = screens.Input is { } router ? new ScreenInput(router) : null;
        }

        return tree is not null;
    }

    private sealed class FitStep(ScreenLayerView view) : IFrameStep
    {
        public void Run(in FrameTime time) => view.Fit();
    }

    private sealed class ShowStep(Action step) : IFrameStep
    {
        public void Run(in FrameTime time) => step();
    }

    /// <summary>A screen that is nothing but its view asset.</summary>
    private sealed class ReviewScreen(string address) : StatefulWidget
    {
        public string Address => address;

        public override State CreateState() => new ReviewState();
    }

    private sealed class ReviewState : ViewState<ReviewScreen>
    {
        public override string View => Widget.Address;
    }
}
