/*
 * Installs the template module from an in-memory asset catalogue, on a frame loop that the test
 * ticks by hand, and then queries the resulting cache by asset path. A separate test builds a
 * cache straight from a function and checks that instantiating a template leaves the template
 * itself outside the scene.
 */
using System.Numerics;
using Korvane.Foundation.Tests.Install;
using Korvane.Modules.TemplateCache;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;
using Xunit;

namespace Korvane.Foundation.Tests.Pools;

public class TemplateCacheTests
{
    /// <summary>
    /// Work that awaits the frame loop cannot advance unless something ticks it, so this ticks
    /// until the task completes, ten times at most. The closing await rethrows an installation
    /// error into the test.
    /// </summary>
    private static async Task RunOnLoop(FrameLoop loop, Task task)
    {
        for (var i = 0; i < 10 && !task.IsCompleted; i++)
        {
            loop.Tick(0.016f);
        }

        await task;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public async Task The_module_preloads_the_label_and_offers_the_templates_by_path(bool loadOnDemand, int loadedUpFront)
    {
        var hit = new SceneObject("hit");
        var coin = new SceneObject("coin");
        var assets = new InMemoryAssetCatalogue()
            .Add("templates/fx/hit", hit, "Templates")
            .AddText("templates/readme", "not a template", "Templates")
            .Add("templates/fx/coin", coin, "Templates")
            .Add("templates/other", new SceneObject("other"), "Other");
        var module = new TemplateCacheModule { Assets = assets, loadOnDemand = loadOnDemand };
        Assert.Equal(100, module.Priority);
        Assert.Equal("Templates", module.templatesLabel);

        var loop = new FrameLoop();
        using var bound = loop.MakeCurrent();
        var harness = new InstallHarness();
        await RunOnLoop(loop, harness.Install(module));

        // Counted before the first Get: one of the two templates is loaded when loading on demand,
        // both otherwise. The coin count of 1 further down shows that Get does not load a template
        // again.
        Assert.Equal(loadedUpFront, assets.LoadCount("templates/fx/hit") + assets.LoadCount("templates/fx/coin"));
        var templates = harness.Get<TemplateCache>();
        Assert.Same(hit, templates.Get("templates/fx/hit"));
        Assert.Same(coin, templates.Get("templates/fx/coin"));
        Assert.Equal(1, assets.LoadCount("templates/fx/coin"));
        Assert.Equal("Asset 'templates/other' not preloaded", Assert.Throws<InvalidOperationException>(() => templates.Get("templates/other")).Message);
        Assert.Equal("Asset 'templates/readme' not preloaded", Assert.Throws<InvalidOperationException>(() => templates.Get("templates/readme")).Message);
        // The text asset carries the right label, yet it is left out without ever being loaded.
        Assert.Equal(0, assets.LoadCount("templates/readme"));
    }

    [Fact]
    public void A_template_from_the_cache_copies_into_the_scene_and_stays_untouched()
    {
        var template = new SceneObject("hit");
        var templates = new TemplateCache(new Korvane.Collections.FuncCache<SceneObject>(_ => template));
        var scenes = new SceneManager();
        var copy = SceneObject.Instantiate(templates.Get("templates/fx/hit"), Vector3.One, Quaternion.Identity, scenes.ActiveScene);
        Assert.NotSame(template, copy);
        Assert.Null(template.Scene);
        Assert.Same(scenes.ActiveScene, copy.Scene);
    }
}
