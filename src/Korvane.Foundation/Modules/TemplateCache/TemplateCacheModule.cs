using Korvane.Collections;
using Korvane.Install;
using Korvane.Platform.Assets;
using Korvane.Platform.Scene;

namespace Korvane.Modules.TemplateCache;

/// <summary>
/// Preloads the world's object templates (the assets of one label) and offers them as
/// <see cref="Korvane.TemplateCache"/>. The preload starts in the pre-install step, so its closing
/// frame wait overlaps the other modules' steps; the install waits for it.
/// </summary>
[ScriptableModule("Game Core")]
public sealed class TemplateCacheModule : ScriptableModule, IScriptableModuleWithPriority
{
    /// <summary>The label under which the catalogue lists the object templates.</summary>
    public const string DefaultTemplatesLabel = "Templates";

    /// <summary>The label whose assets are the templates.</summary>
    public string templatesLabel = DefaultTemplatesLabel;

    /// <summary>With it set only the first template loads up front, every other one on its first request.</summary>
    public bool loadOnDemand = true;

    private LabelAssetCache<SceneObject>? cache;
    private Task? cachePreloadTask;

    public int Priority => 100;

    /// <summary>The asset system to read; null for the process-wide one.</summary>
    public IAssetSystem? Assets { get; set; }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<Korvane.TemplateCache>();
    }

    public override void PreInstall()
    {
        cache = Assets != null ? new LabelAssetCache<SceneObject>(Assets) : new LabelAssetCache<SceneObject>();
        cachePreloadTask = cache.Preload(templatesLabel, loadOnDemand);
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (cache == null || cachePreloadTask == null)
        {
            throw new InvalidOperationException("TemplateCacheModule installed without its pre-install step");
        }

        await cachePreloadTask;
        resolver.Register<Korvane.TemplateCache>().To(new Korvane.TemplateCache(cache));
    }
}
