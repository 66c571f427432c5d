using Game.ECS.Core;
using Korvane.Platform.Ecs;
using Korvane.Platform.Engine;
using Korvane.Platform.Scene;
using Korvane.Utilities;

namespace Game.ECS.Tests;

/// <summary>
/// A headless engine over the sample content with the core systems in one group of a world of its
/// own: tests load a scene, step frames and read the world.
/// </summary>
public sealed class LocationHost : IDisposable
{
    public const float Dt = 1f / 64f;

    /// <param name="world">The world the scenes' providers fill; a new one unless given (a domain host's, say).</param>
    public LocationHost(string contentFolder, World? world = null)
    {
        Engine = EngineHost.FromContentFolder(contentFolder, CoreComponentTypes.Register(new ComponentRegistry()), world ?? new World("Location"));
        WorldViews = new WorldViewUpdateSystem { Scenes = Engine.Scenes };
        Group = World.CreateSystemsGroup();
        Group.AddSystem(Sync);
        Group.AddSystem(Apply);
        Group.AddSystem(WorldViews);
        Group.AddSystem(CameraRigs);
        World.AddSystemsGroup(100, Group);
    }

    public static string SampleContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "samples");
                if (File.Exists(Path.Combine(candidate, "catalogue.json")))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("content/samples not found above " + AppContext.BaseDirectory);
        }
    }

    public EngineHost Engine { get; }

    public World World => Engine.World;

    public SceneManager Scenes => Engine.Scenes;

    public SystemsGroup Group { get; }

    public SyncPositionAndRotationFromSceneNodeSystem Sync { get; } = new();

    public ApplySceneNodeFromPositionAndRotationSystem Apply { get; } = new();

    public WorldViewUpdateSystem WorldViews { get; }

    public CameraRigUpdateSystem CameraRigs { get; } = new();

    public static LocationHost Sample() => new(SampleContent);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Dt);
        }
    }

    /// <summary>Loads a scene by address the way the game does and steps until the load has completed.</summary>
    public void Load(string address)
    {
        var load = AssetLoadUtils.LoadSceneAsync(Engine.Assets, address);
        if (!Engine.StepUntil(() => load.IsCompleted, deltaSeconds: Dt))
        {
            throw new TimeoutException("Scene '" + address + "' did not load");
        }

        load.GetAwaiter().GetResult();
    }

    /// <summary>Enters a group of <paramref name="systems"/>, in this order, under <paramref name="order"/> (after the core group's 100 by default).</summary>
    public SystemsGroup AddSystems(params ISystem[] systems) => AddSystems(200, systems);

    public SystemsGroup AddSystems(int order, params ISystem[] systems)
    {
        var group = World.CreateSystemsGroup();
        foreach (var system in systems)
        {
            group.AddSystem(system);
        }

        World.AddSystemsGroup(order, group);
        return group;
    }

    /// <summary>A copy of the template at <paramref name="address"/> at <paramref name="position"/> in the active scene.</summary>
    public SceneObject Spawn(string address, System.Numerics.Vector3 position) =>
        SceneObject.Instantiate(Engine.Template(address), position, System.Numerics.Quaternion.Identity, Scenes.ActiveScene);

    public SceneObject Root(string name) => Scenes.ActiveScene.RootObjects.First(o => o.Name == name);

    public Entity EntityOf(SceneObject obj) => EntityProvider.TryGetEntity(obj, out var entity) ? entity : Entity.None;

    public ref T Get<T>(SceneObject obj)
        where T : struct => ref World.GetStash<T>().Get(EntityOf(obj));

    public bool Has<T>(SceneObject obj)
        where T : struct => EntityOf(obj) is { } e && e.IsAlive() && World.GetStash<T>().Has(e);

    public void Dispose() => Engine.Dispose();
}
