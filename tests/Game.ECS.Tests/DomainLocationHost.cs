using System.Numerics;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Tests.Host;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests;

/// <summary>Tests that publish a hub as the current one run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HubCollection
{
    public const string Name = "Hub";
}

/// <summary>
/// A location over the started game domain: the domain host's world is the one the location's scenes
/// fill, so world systems and the commands they run meet as in the game. Deposits and events are
/// spawned by hand from the sample templates, each with a saved record of its own, in place of the
/// spawn systems.
/// </summary>
public sealed class DomainLocationHost : IDisposable
{
    public const string DepositTemplate = "templates/sample/deposit";
    public const string EventTemplate = "templates/sample/location_event";

    private DomainLocationHost(string scene)
    {
        Domain = DomainTestHost.Start();
        try
        {
            Domain.StartUp();
            Location = new LocationHost(LocationHost.SampleContent, Domain.World);
            Location.Load(scene);

            // As at boot: values that read the game clock go stale every frame of the location's loop.
            Korvane.Ticker.CreateTicker(Location.Engine.Loop);
        }
        catch
        {
            Location?.Dispose();
            Domain.Dispose();
            throw;
        }
    }

    public DomainTestHost Domain { get; }

    public LocationHost Location { get; } = null!;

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

    public void Dispose()
    {
        Location.Dispose();
        Domain.Dispose();
    }
}
