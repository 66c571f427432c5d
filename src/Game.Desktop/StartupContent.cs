using Korvane.Boot;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Raylib.Text;

namespace Game.Desktop;

/// <summary>
/// What the first screens need from the content, read on worker threads while the main thread opens
/// the window: the catalogue with its localized texts, then the fonts of the preloader and of the
/// screens rasterised (each beside the other). The main thread takes each when it gets to it, in the
/// order it always did, and only puts the fonts' atlases on the graphics card. A failure on the way
/// is thrown where the main thread takes the result, as if it had done the work itself.
/// </summary>
internal sealed class StartupContent
{
    private readonly Task<Read> catalogue;
    private readonly Task<PreloaderScreen.PreparedFonts> preloaderFonts;
    private readonly Task<PreparedFontSet> screenFonts;

    private StartupContent(Task<Read> catalogue, Task<PreloaderScreen.PreparedFonts> preloaderFonts, Task<PreparedFontSet> screenFonts)
    {
        this.catalogue = catalogue;
        this.preloaderFonts = preloaderFonts;
        this.screenFonts = screenFonts;
    }

    public static StartupContent Begin(string contentFolder, IReadOnlyList<string> fontFiles)
    {
        var catalogue = Task.Run(() =>
        {
            using (StartupTimeline.Step("background/catalogue"))
            {
                var kinds = DesktopHost.CreateContentKinds();
                var opened = kinds.Open(registry => FolderAssetCatalogue.Open(contentFolder, registry));
                var texts = DesktopHost.LocalizedTexts(opened, kinds).ToList();

                // The screens' characters are gathered here too: the catalogue is the main thread's once it takes it.
                return new Read(kinds, opened, texts, ScreenLayerView.Codepoints(opened, texts));
            }
        });
        var preloader = Task.Run(async () =>
        {
            var read = await catalogue.ConfigureAwait(false);
            using (StartupTimeline.Step("background/preloader_fonts"))
            {
                return PreloaderScreen.Prepare(fontFiles, read.LocalizedTexts);
            }
        });
        var screens = Task.Run(async () =>
        {
            var read = await catalogue.ConfigureAwait(false);
            using (StartupTimeline.Step("background/screen_fonts"))
            {
                return ScreenLayerView.PrepareFonts(fontFiles, read.ScreenCodepoints);
            }
        });
        return new StartupContent(catalogue, preloader, screens);
    }

    /// <summary>The content kinds, the catalogue and every localized text; waits for them.</summary>
    public (ContentKinds Kinds, FolderAssetCatalogue Catalogue, List<string> LocalizedTexts) Catalogue()
    {
        var read = catalogue.GetAwaiter().GetResult();
        return (read.Kinds, read.Catalogue, read.LocalizedTexts);
    }

    /// <summary>The preloader with its fonts on the graphics card; waits for their glyphs. Main thread, window open.</summary>
    public PreloaderScreen Preloader()
    {
        using var fonts = preloaderFonts.GetAwaiter().GetResult();
        return fonts.Upload();
    }

    /// <summary>The screens' fonts on the graphics card; waits for their glyphs. Main thread, window open.</summary>
    public FontSet ScreenFonts(IReadOnlyList<string> fontFiles)
    {
        using var fonts = screenFonts.GetAwaiter().GetResult();
        return ScreenLayerView.Checked(fonts.Upload(), fontFiles);
    }

    private sealed record Read(ContentKinds Kinds, FolderAssetCatalogue Catalogue, List<string> LocalizedTexts, CodepointSet ScreenCodepoints);
}
