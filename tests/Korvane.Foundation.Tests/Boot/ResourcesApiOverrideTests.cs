/*
 * Checks the fallback that ResourcesApiOverride.Setup installs on BuiltInResources: a request for
 * TextRenderingSettings that the built-in resources cannot answer is served from the asset system,
 * while other types simply come back null. The Loading flag marks a fallback in progress and keeps
 * a nested request from starting another one.
 */
using Korvane.Boot;
using Korvane.Platform.Assets;
using Xunit;

namespace Korvane.Foundation.Tests.Boot;

public class ResourcesApiOverrideTests
{
    [Fact]
    public void Missing_text_settings_come_from_the_asset_system_and_nothing_else_does()
    {
        var settings = new TextRenderingSettings { DefaultFontPath = "fonts/Inter.ttf" };
        var resources = new BuiltInResources();
        resources.Register("PRELOADER", "preloader");
        var assets = new InMemoryAssetCatalogue().Add("TextRenderingSettings", settings);
        var api = ResourcesApiOverride.Setup(resources, assets);

        Assert.Same(api, resources.Api);
        Assert.Equal("preloader", resources.Load<string>("PRELOADER"));
        // The catalogue entry is found by the address "TextRenderingSettings", not by the
        // requested path "TMP Settings".
        Assert.Same(settings, resources.Load<TextRenderingSettings>("TMP Settings"));
        Assert.Null(resources.Load<string>("missing"));
        Assert.False(api.Loading);

        var own = new TextRenderingSettings();
        resources.Register("TMP Settings", own);
        // A resource registered later under the same path wins, so the earlier fallback result
        // must not be kept in front of it.
        Assert.Same(own, resources.Load<TextRenderingSettings>("TMP Settings"));
    }

    [Fact]
    public void A_request_during_the_fallback_load_gets_the_plain_result_and_failures_propagate()
    {
        var resources = new BuiltInResources();
        // Starts as a non-null marker, so the null asserted later proves that the nested request
        // really ran and found nothing.
        object? nested = "unset";
        ResourcesApiOverride? api = null;
        // The factory runs during the fallback load and asks for the same settings again. It reads
        // api through the closure, so api must be assigned before the first Load.
        var assets = new InMemoryAssetCatalogue().Add("TextRenderingSettings", typeof(TextRenderingSettings), () =>
        {
            nested = resources.Load<TextRenderingSettings>("x");
            Assert.True(api!.Loading);
            return new TextRenderingSettings();
        });
        api = ResourcesApiOverride.Setup(resources, assets);

        Assert.NotNull(resources.Load<TextRenderingSettings>("x"));
        Assert.Null(nested);

        var empty = ResourcesApiOverride.Setup(new BuiltInResources(), new InMemoryAssetCatalogue());
        var e = Assert.Throws<InvalidOperationException>(() => empty.Load("x", typeof(TextRenderingSettings)));
        Assert.Contains("TextRenderingSettings", e.Message, StringComparison.Ordinal);
        // Loading must be cleared on the failure path too, or later requests would be taken for
        // nested ones and get null.
        Assert.False(empty.Loading);
    }
}
