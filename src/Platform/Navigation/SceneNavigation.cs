using System.Runtime.CompilerServices;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The walkable area a scene file writes in its "navigation" block, baked once per scene when an
/// agent of the scene first asks for it. A scene without the block (or made in code) has none; a
/// block that does not read is logged naming the scene, and leaves the scene without one.
/// </summary>
public static class SceneNavigation
{
    private static readonly ConditionalWeakTable<Scene.Scene, Baked> Areas = new();

    public static NavMesh? AreaOf(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Areas.GetValue(scene, static s => new Baked(Bake(s))).Area;
    }

    private static NavMesh? Bake(Scene.Scene scene)
    {
        if (scene.Document?.Navigation is not { } block)
        {
            return null;
        }

        try
        {
            return new NavMesh(NavAreaReader.Read(scene.Name + " navigation", block.GetRawText()));
        }
        catch (ContentFileException e)
        {
            Log.Error("The scene '" + scene.Name + "' has no walkable area: " + e.Message);
            return null;
        }
    }

    private sealed record Baked(NavMesh? Area);
}
