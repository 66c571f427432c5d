using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Location;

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
            if (search.TrySearchAlive(TargetOf(item), out var entity))
            {
                OnEvent(item, factory!.Get(entity));
            }
        }
    }

    /// <summary>The guid of the saved object <paramref name="item"/> is about.</summary>
    protected abstract string TargetOf(in TEvent item);

    protected abstract void OnEvent(in TEvent item, TAspect target);
}
