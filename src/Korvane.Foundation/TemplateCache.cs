using Korvane.Platform.Scene;

namespace Korvane;

/// <summary>The object templates of the world by asset path; world systems ask the container for it by type.</summary>
public sealed class TemplateCache
{
    private readonly ICache<SceneObject> source;

    public TemplateCache(ICache<SceneObject> source) => this.source = source ?? throw new ArgumentNullException(nameof(source));

    /// <summary>The template stored under <paramref name="path"/>; the cache's own errors for a path it does not hold.</summary>
    public SceneObject Get(string path) => source.Get(path);
}
