namespace Game.ECS;

/// <summary>A request for the saved object of one spawn point, which the on-load systems make and the spawn systems consume.</summary>
/// <typeparam name="TSelf">The request type itself.</typeparam>
public interface ISpawnRequest<TSelf>
    where TSelf : struct, ISpawnRequest<TSelf>
{
    int SpawnPointIndex { get; }

    /// <summary>The request for the object of spawn point <paramref name="spawnPointIndex"/>.</summary>
    static abstract TSelf At(int spawnPointIndex);
}
