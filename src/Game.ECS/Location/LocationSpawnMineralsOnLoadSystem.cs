using Game.Domain.Minerals;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Location;

/// <summary>
/// In the frame after a location scene loaded, asks for every saved deposit of the location at its
/// spawn index, in saved order. Destroyed deposits are asked for too: the spawn system leaves them out.
/// </summary>
public sealed class LocationSpawnMineralsOnLoadSystem : SystemBase
{
    private readonly AliveMineralsModel aliveMinerals;
    private Request<MineralSpawnRequestData>? spawnRequest;
    private Event<SceneLoadedEventData>? sceneLoaded;

    public LocationSpawnMineralsOnLoadSystem(AliveMineralsModel aliveMinerals)
    {
        this.aliveMinerals = aliveMinerals ?? throw new ArgumentNullException(nameof(aliveMinerals));
    }

    public override void OnAwake()
    {
        spawnRequest = World!.GetRequest<MineralSpawnRequestData>();
        sceneLoaded = World.GetEvent<SceneLoadedEventData>();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!sceneLoaded!.IsPublished)
        {
            return;
        }

        var all = aliveMinerals.AllValues;
        for (var i = 0; i < all.Count; i++)
        {
            spawnRequest!.Publish(new MineralSpawnRequestData(all[i].Index));
        }
    }
}
