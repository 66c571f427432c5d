using Korvane.Collections;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

public partial class BootLoader
{
    /// <summary>The navigator tree: the system navigator, whose one page holds the root navigator on an empty page.</summary>
    public Widget BuildSystemNavigator() =>
        new Navigator(systemNavigator, "system", name => name == "system"
            ? new PageRoute(new RouteSettings("system"), () => new Navigator(rootNavigator, "empty", RootRoute))
            : throw new ArgumentException("The system navigator has no route '" + name + "'", nameof(name)));

    private static PageRoute RootRoute(string name) => name == "empty"
        ? new PageRoute(new RouteSettings("loader"), static () => new Empty())
        : throw new ArgumentException("The root navigator has no route '" + name + "'", nameof(name));

    /// <summary>Answers the screen library's template requests from the preloaded "UI" templates.</summary>
    public sealed class ScreenAssetLoaderAdapter
    {
        private readonly LabelAssetCache<SceneObject> cache;

        public ScreenAssetLoaderAdapter(LabelAssetCache<SceneObject> cache)
        {
            this.cache = cache ?? throw new ArgumentNullException(nameof(cache));
        }

        public object? Load(string path) => cache.TryGet(path, out var template) ? template : null;
    }

    private static void BringToFront(SceneObject? obj)
    {
        if (obj?.Parent is not { } parent || ReferenceEquals(parent.Children[^1], obj))
        {
            return;
        }

        // Re-entering the parent puts the object last among its siblings, which are drawn in order.
        var scene = parent.Scene;
        if (scene is null)
        {
            return;
        }

        obj.SetParent(null, worldPositionStays: false);
        obj.SetParent(parent, worldPositionStays: false);
    }
}
