using System.Numerics;


namespace Game.ECS.Location;

/// <summary>A location scene has finished loading; readable in the frame after, when the location is populated.</summary>
public readonly record struct SceneLoadedEventData;

/// <summary>Asks for the player's hero at <paramref name="position"/>.</summary>
public readonly record struct HeroSpawnRequestData(Vector3 position);

/// <summary>Asks for the deposit saved under <paramref name="spawnPointIndex"/> at its spawn point.</summary>
public readonly record struct MineralSpawnRequestData(int spawnPointIndex) : ISpawnRequest<MineralSpawnRequestData>
{
    public int SpawnPointIndex => spawnPointIndex;

    public static MineralSpawnRequestData At(int spawnPointIndex) => new(spawnPointIndex);
}

/// <summary>Asks for the location event saved under <paramref name="spawnPointIndex"/> at its spawn point.</summary>
public readonly record struct LocationEventSpawnRequestData(int spawnPointIndex) : ISpawnRequest<LocationEventSpawnRequestData>
{
    public int SpawnPointIndex => spawnPointIndex;

    public static LocationEventSpawnRequestData At(int spawnPointIndex) => new(spawnPointIndex);
}
