
using Game.ECS.Location;

namespace Game.ECS;

/// <summary>
/// In the frame after a location scene loaded, asks for each of <see cref="Requested"/> at its spawn
/// index, in their order; in every other frame it returns at once.
/// </summary>
public abstract class LocationObjectsOnLoadSystem<TRequest, TAspect, TModel> : SystemBase
    where TRequest : struct, ISpawnRequest<TRequest>
    where TAspect : struct, ILocationObjectAspect<TModel>
    where TModel : class
{
    private Request<TRequest>? spawnRequest;
    private Event<SceneLoadedEventData>? sceneLoaded;

    /// <summary>The saved objects to ask for.</summary>
    protected abstract IReadOnlyList<TModel> Requested { get; }

    public override void OnAwake()
    {
        spawnRequest = World!.GetRequest<TRequest>();
        sceneLoaded = World.GetEvent<SceneLoadedEventData>();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!sceneLoaded!.IsPublished)
        {
            return;
        }

        var requested = Requested;
        for (var i = 0; i < requested.Count; i++)
        {
            spawnRequest!.Publish(TRequest.At(TAspect.IndexOf(requested[i])));
        }
    }
}
