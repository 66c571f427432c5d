
using Game.ECS.Location;

namespace Game.ECS;

/// <summary>
/// Marks each object whose destroyed event is readable, then counts every marker down by the frame's
/// time (the newly marked too) and removes the object when it runs out: a destroyed object goes
/// <see cref="SecondsToDestroy"/> after its event became readable. Removing the entity destroys its
/// scene object.
/// </summary>
public abstract class LocationObjectDestroySystem<TAspect, TModel, TDestroyed, TMarker> : LocationObjectEventSystem<TAspect, TModel, TDestroyed>
    where TAspect : struct, ILocationObjectAspect<TModel>
    where TModel : class
    where TDestroyed : struct
    where TMarker : struct, IDestroyCountdown
{
    public const float SecondsToDestroy = 0.5f;

    private Stash<TMarker>? markers;
    private Filter? marked;

    protected LocationObjectDestroySystem(LocationObjectSearchSystem<TAspect, TModel> search)
        : base(search)
    {
    }

    public override void OnAwake()
    {
        base.OnAwake();
        markers = World!.GetStash<TMarker>();
        marked = World.Filter.Extend<TAspect>().With<TMarker>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        DestroyCountdown.Tick(marked!, markers!, deltaTime);
    }

    protected override void OnEvent(in TDestroyed item, TAspect target) => target.MarkDestroyed(SecondsToDestroy);
}
