using System.Numerics;
using Game.ECS.Location;

namespace Game.ECS;

/// <summary>
/// Finds placed location objects of one kind for the destination's states and the kind's other systems.
/// Both searches walk the objects in filter order (creation order) and answer the first match: no
/// nearest-first ordering. Its own update does nothing.
/// </summary>
public abstract class LocationObjectSearchSystem<TAspect, TModel> : SystemBase
    where TAspect : struct, ILocationObjectAspect<TModel>
    where TModel : class
{
    private readonly bool findsMarked;
    private AspectFactory<TAspect>? factory;
    private Filter? objects;

    /// <param name="findsMarked">
    /// Whether the guid search still finds an object whose removal has started (marked destroyed).
    /// </param>
    protected LocationObjectSearchSystem(bool findsMarked)
    {
        this.findsMarked = findsMarked;
    }

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<TAspect>(World!);
        objects = World!.Filter.Extend<TAspect>().Build();
    }

    /// <summary>The first spawned object whose saved object has <paramref name="guid"/> (ordinal), marked ones only when this kind finds them.</summary>
    public bool TrySearchAlive(string guid, out Entity entity)
    {
        if (objects != null)
        {
            foreach (var candidate in objects)
            {
                var aspect = factory!.Get(candidate);
                if ((findsMarked || !aspect.IsDestroyed)
                    && aspect.Model is { } model
                    && string.Equals(TAspect.GuidOf(model), guid, StringComparison.Ordinal))
                {
                    entity = candidate;
                    return true;
                }
            }
        }

        entity = Entity.None;
        return false;
    }

    /// <summary>
    /// The first object, not gone in the saved game, whose own reach includes <paramref name="position"/>
    /// (3D distance; on the radius counts as inside).
    /// </summary>
    public bool TrySearchNearby(Vector3 position, out Entity entity)
    {
        if (objects != null)
        {
            foreach (var candidate in objects)
            {
                var aspect = factory!.Get(candidate);
                var reach = aspect.Reach;
                if (aspect.Model is { } model
                    && !TAspect.IsGone(model)
                    && Vector3.DistanceSquared(aspect.Position.position, position) <= reach * reach)
                {
                    entity = candidate;
                    return true;
                }
            }
        }

        entity = Entity.None;
        return false;
    }
}
