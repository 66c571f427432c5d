using System.Numerics;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests;

/// <summary>
/// A location over the started game domain: the domain host's world is the one the location's scenes
/// fill, so world systems and the commands they run meet as in the game. Deposits and events are
/// spawned by hand from the sample templates, each with a saved record of its own, in place of the
/// spawn systems.
/// </summary>
public sealed class DomainLocationHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const string DepositTemplate = "templates/sample/deposit";
    public const string EventTemplate = "templates/sample/location_event";

    private readonly SceneManager previousScenes = SceneManager.Default;
    private TemplateCache? templates;

    private DomainLocationHost(string scene)
    {
        Domain = DomainHost.Start();
        try
        {
            Domain.StartUp();
            Location = new LocationHost(LocationHost.SampleContent, Domain.World);
            Location.Load(scene);

            // As in the game, code that makes objects without naming a scene (pooled effects, the hero) makes them in the location's.
            SceneManager.Default = Location.Scenes;

            // As at boot: values that read the game clock go stale every frame of the location's loop.
            Korvane.Ticker.CreateTicker(Location.Engine.Loop);
        }
        catch
        {
            SceneManager.Default = previousScenes;
            Location?.Dispose();
            Domain.Dispose();
            throw;
        }
    }

    public DomainHost Domain { get; }

    public LocationHost Location { get; } = null!;

    /// <summary>
    /// The world's object templates as the game's cache gives them: every mineral's template is the
    /// sample deposit, every event's the sample event, every hit effect the mining one, other
    /// addresses the sample of that address.
    /// </summary>
    public TemplateCache Templates => templates ??= new TemplateCache(new SampleTemplates(Location));

    /// <summary>The domain started, the sample markers scene loaded.</summary>
    public static DomainLocationHost Start(string scene = "scenes/sample_markers") => new(scene);

    public void Step(int frames = 1) => Location.Step(frames);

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
        var obj = Location.Spawn(DepositTemplate, position);
        Location.Get<MineralComponent>(obj).model = model;
        return (model, obj);
    }

    /// <summary>A saved event of <paramref name="key"/> and its object at <paramref name="position"/>.</summary>
    public (AliveLocationEventModel Model, SceneObject Object) SpawnEvent(Vector3 position, string key = "chest")
    {
        var guid = Guid.NewGuid().ToString("D");
        Domain.Write(d => d.AliveLocationEvents.Lookup.Create(guid).LocationEventKey.Value = key);
        var model = Domain.Get<AliveLocationEventsModel>().GetByGuid(guid);
        var obj = Location.Spawn(EventTemplate, position);
        Location.Get<LocationEventComponent>(obj).model = model;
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
        var destination = new SceneObject("PlayerDestination", Location.Scenes.ActiveScene) { Position = position };
        destination.AddComponent(new Game.ECS.PlayerDestination.PlayerDestinationProvider());
        destination.AddComponent(new Game.ECS.Core.SceneNodeProvider());
        destination.AddComponent(new Game.ECS.Core.PositionProvider());
        destination.AddComponent(new Game.ECS.Core.RotationProvider());
        destination.AddComponent(new Game.ECS.Core.NavAgentProvider());
        destination.AddComponent(new Korvane.Platform.Ecs.RemoveEntityOnDestroy());
        return destination;
    }

    /// <summary>As the scene-load flow does once the scene is in: the location is populated in the next frame.</summary>
    public void PublishSceneLoaded() => Location.World.GetEvent<SceneLoadedEventData>().NextFrame(default);

    public void Dispose()
    {
        SceneManager.Default = previousScenes;
        Location.Dispose();
        Domain.Dispose();
        processScope.Dispose();
    }
}

/// <summary>The sample templates by the addresses the game's definitions name.</summary>
internal sealed class SampleTemplates(LocationHost location) : ICache<SceneObject>
{
    public SceneObject Get(string path) => location.Engine.Template(path switch
    {
        _ when path.StartsWith("minerals/", StringComparison.Ordinal) => DomainLocationHost.DepositTemplate,
        _ when path.StartsWith("location_events/", StringComparison.Ordinal) => DomainLocationHost.EventTemplate,
        _ when path.StartsWith("effects/hit_", StringComparison.Ordinal) => "effects/hit_mining",
        _ => path,
    });
}
