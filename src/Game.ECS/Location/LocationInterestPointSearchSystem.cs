using System.Numerics;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Location;

/// <summary>
/// Finds the automatic movement's next goal: the interest point nearest ahead along the location's z
/// axis, at least <see cref="MinimumLead"/> ahead. Only z counts. Its own update does nothing.
/// </summary>
public sealed class LocationInterestPointSearchSystem : SystemBase
{
    /// <summary>How far ahead in z a point must lie at least (exactly this far qualifies).</summary>
    public const float MinimumLead = 5f;

    private AspectFactory<LocationInterestPointAspect>? factory;
    private Filter? interestPoints;

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<LocationInterestPointAspect>(World!);
        interestPoints = World!.Filter.Extend<LocationInterestPointAspect>().Build();
    }

    /// <summary>
    /// The point with the smallest z among those at least <see cref="MinimumLead"/> ahead of
    /// <paramref name="position"/>; of several at that z, the one met last in filter order.
    /// </summary>
    public bool TrySearchNextInterestPoint(Vector3 position, out Entity entity)
    {
        entity = Entity.None;
        if (interestPoints == null)
        {
            return false;
        }

        var bestZ = float.PositiveInfinity;
        var found = false;
        foreach (var candidate in interestPoints)
        {
            var z = factory!.Get(candidate).Position.position.Z;
            if (z < position.Z + MinimumLead)
            {
                continue;
            }

            if (!found || z <= bestZ)
            {
                bestZ = z;
                entity = candidate;
                found = true;
            }
        }

        return found;
    }
}
