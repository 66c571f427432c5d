
using Game.ECS.Location;

namespace Game.ECS;

/// <summary>
/// Acts on the placed object that each readable <typeparamref name="TEvent"/> names, in publication
/// order; an event whose object the kind's search does not find is passed over.
/// </summary>
public abstract class LocationObjectEventSystem<TAspect, TModel, TEvent> : SystemBase
    where TAspect : struct, ILocationObjectAspect<TModel>
    where TModel : class
    where TEvent : struct
{
    private readonly LocationObjectSearchSystem<TAspect, TModel> search;
    private AspectFactory<TAspect>? factory;
    private Event<TEvent>? events;

    protected LocationObjectEventSystem(LocationObjectSearchSystem<TAspect, TModel> search)
    {
        this.search = search ?? throw new ArgumentNullException(nameof(search));
    }

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<TAspect>(World!);
        events = World!.GetEvent<TEvent>();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var item in events!.BatchedChanges)
        {
            if (TryGetTarget(TargetOf(item), out var target))
            {
                OnEvent(item, target);
            }
        }
    }

    /// <summary>The placed object whose saved object has <paramref name="guid"/>, as the kind's search finds it.</summary>
    protected bool TryGetTarget(string guid, out TAspect target)
    {
        if (search.TrySearchAlive(guid, out var entity))
        {
            target = factory!.Get(entity);
            return true;
        }

        target = default;
        return false;
    }

    /// <summary>The guid of the saved object <paramref name="item"/> is about.</summary>
    protected abstract string TargetOf(in TEvent item);

    protected abstract void OnEvent(in TEvent item, TAspect target);
}
