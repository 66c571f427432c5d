using System.Numerics;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.ECS.Core;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane.Platform.Ecs;
using Korvane.Platform.Engine;
using Korvane.Platform.Scene;
using Korvane.Platform.Scoping;
using Korvane.Utilities;

namespace Korvane.TestSupport;

/// <summary>
/// A location's world headless: an engine over the sample content with the core systems in one group,
/// alone (<see cref="Sample"/>, a world of its own) or over the started game domain
/// (<see cref="Start"/>: the domain's world is the one the location's scenes fill, so world systems and
/// the commands they run meet as in the game). Tests load a scene, spawn deposits and events from the
/// sample templates, each with a saved record of its own in place of the spawn systems, step frames
/// and read the world. As in the game, code that makes objects without naming a scene makes them in
/// the location's, and values that read the game clock go stale every frame of the location's loop.
/// </summary>
public sealed class WorldHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = ProcessScope.Enter();
    private readonly SceneManager previousScenes = SceneManager.Default;
    private readonly DomainHost? domain;
    private TemplateCache? templates;

    private WorldHost(string contentFolder, DomainHost? domain)
    {
        this.domain = domain;
        Engine = EngineHost.FromContentFolder(contentFolder, CoreComponentTypes.Register(new ComponentRegistry()), domain?.World ?? new World("Location"));
        WorldViews = new WorldViewUpdateSystem { Scenes = Engine.Scenes };
        Group = World.CreateSystemsGroup();
        Group.AddSystem(Sync);
        Group.AddSystem(Apply);
        Group.AddSystem(WorldViews);
        Group.AddSystem(CameraRigs);
        World.AddSystemsGroup(100, Group);
    }

    public const float Dt = 1f / 64f;
    public const string DepositTemplate = "templates/sample/deposit";
    public const string EventTemplate = "templates/sample/location_event";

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

    /// <summary>The sample content in a world of its own, no domain.</summary>
    public static WorldHost Sample() => new(SampleContent, null);

    /// <summary>The content folder at <paramref name="contentFolder"/> in a world of its own, no domain.</summary>
    public static WorldHost Over(string contentFolder) => new(contentFolder, null);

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


    /// <summary>The started domain whose world the location's scenes fill.</summary>
    public DomainHost Domain => domain ?? throw new InvalidOperationException("This world host has no domain: start it with WorldHost.Start");

    /// <summary>
    /// The world's object templates as the game's cache gives them: every mineral's template is the
    /// sample deposit, every event's the sample event, every hit effect the mining one, other
    /// addresses the sample of that address.
    /// </summary>
    public TemplateCache Templates => templates ??= new TemplateCache(new SampleTemplates(this));

    /// <summary>The domain started through its whole start-up, the sample markers scene (or <paramref name="scene"/>) loaded into the domain's world.</summary>
    public static WorldHost Start(string scene = "scenes/sample_markers")
    {
        var domain = DomainHost.Start();
        try
        {
            domain.StartUp();
            var host = new WorldHost(SampleContent, domain);
            try
            {
                host.Load(scene);

                // As in the game, code that makes objects without naming a scene (pooled effects, the hero) makes them in the location's.
                SceneManager.Default = host.Scenes;

                // As at boot: values that read the game clock go stale every frame of the location's loop.
                Korvane.Ticker.CreateTicker(host.Engine.Loop);
            }
            catch
            {
                host.Dispose();
                throw;
            }

            return host;
        }
        catch
        {
            domain.Dispose();
            throw;
        }
    }

    /// <summary>A saved deposit of <paramref name="mineral"/> and its object at <paramref name="position"/>.</summary>
    public (AliveMineralModel Model, SceneObject Object) SpawnDeposit(Vector3 position, string mineral = "stone")
    {
        var guid = Guid.NewGuid().ToString("D");
        Domain.Write(d =>
        {
            var record = d.AliveMinerals.Lookup.Create(guid);
            record.MineralKey.Value = mineral;
            record.Health.Value = 10;
        });
        var model = Domain.Get<AliveMineralsModel>().GetByGuid(guid);
        var obj = Spawn(DepositTemplate, position);
        Get<MineralComponent>(obj).model = model;
        return (model, obj);
    }

    /// <summary>A saved event of <paramref name="key"/> and its object at <paramref name="position"/>.</summary>
    public (AliveLocationEventModel Model, SceneObject Object) SpawnEvent(Vector3 position, string key = "chest")
    {
        var guid = Guid.NewGuid().ToString("D");
        Domain.Write(d => d.AliveLocationEvents.Lookup.Create(guid).LocationEventKey.Value = key);
        var model = Domain.Get<AliveLocationEventsModel>().GetByGuid(guid);
        var obj = Spawn(EventTemplate, position);
        Get<LocationEventComponent>(obj).model = model;
        return (model, obj);
    }

    /// <summary>Removes the deposits and events the start-up saved for the current location, so a test saves its own.</summary>
    public void ForgetSavedLocation() => Domain.Write(d =>
    {
        foreach (var record in d.AliveMinerals.Lookup.ToList())
        {
            d.AliveMinerals.Lookup.Remove(record);
        }

        foreach (var record in d.AliveLocationEvents.Lookup.ToList())
        {
            d.AliveLocationEvents.Lookup.Remove(record);
        }
    });

    /// <summary>A saved deposit of <paramref name="mineral"/> on spawn point <paramref name="index"/>, without an object.</summary>
    public AliveMineralModel SaveDeposit(int index, string mineral = "stone", bool destroyed = false)
    {
        var guid = Guid.NewGuid().ToString("D");
        Domain.Write(d =>
        {
            var record = d.AliveMinerals.Lookup.Create(guid);
            record.MineralKey.Value = mineral;
            record.Health.Value = destroyed ? 0 : 10;
            record.Index.Value = index;
            record.Destroyed.Value = destroyed;
        });
        return Domain.Get<AliveMineralsModel>().GetByGuid(guid);
    }

    /// <summary>A saved event of <paramref name="key"/> on spawn point <paramref name="index"/>, without an object.</summary>
    public AliveLocationEventModel SaveEvent(int index, string key = "chest", bool destroyed = false)
    {
        var guid = Guid.NewGuid().ToString("D");
        Domain.Write(d =>
        {
            var record = d.AliveLocationEvents.Lookup.Create(guid);
            record.LocationEventKey.Value = key;
            record.Index.Value = index;
            record.FinishedAndDestroyed.Value = destroyed;
        });
        return Domain.Get<AliveLocationEventsModel>().GetByGuid(guid);
    }

    /// <summary>The location's player destination at <paramref name="position"/>, with the providers its aspect needs (its agent left out).</summary>
    public SceneObject AddPlayerDestination(Vector3 position)
    {
        var destination = new SceneObject("PlayerDestination", Scenes.ActiveScene) { Position = position };
        destination.AddComponent(new Game.ECS.PlayerDestination.PlayerDestinationProvider());
        destination.AddComponent(new Game.ECS.Core.SceneNodeProvider());
        destination.AddComponent(new Game.ECS.Core.PositionProvider());
        destination.AddComponent(new Game.ECS.Core.RotationProvider());
        destination.AddComponent(new Game.ECS.Core.NavAgentProvider());
        destination.AddComponent(new Korvane.Platform.Ecs.RemoveEntityOnDestroy());
        return destination;
    }

    /// <summary>As the scene-load flow does once the scene is in: the location is populated in the next frame.</summary>
    public void PublishSceneLoaded() => World.GetEvent<SceneLoadedEventData>().NextFrame(default);

    public void Dispose()
    {
        SceneManager.Default = previousScenes;
        Engine.Dispose();
        domain?.Dispose();
        processScope.Dispose();
    }

    /// <summary>The sample templates by the addresses the game's definitions name.</summary>
    private sealed class SampleTemplates(WorldHost host) : Korvane.ICache<SceneObject>
    {
        public SceneObject Get(string path) => host.Engine.Template(path switch
        {
            _ when path.StartsWith("minerals/", StringComparison.Ordinal) => DepositTemplate,
            _ when path.StartsWith("location_events/", StringComparison.Ordinal) => EventTemplate,
            _ when path.StartsWith("effects/hit_", StringComparison.Ordinal) => "effects/hit_mining",
            _ => path,
        });
    }
}
