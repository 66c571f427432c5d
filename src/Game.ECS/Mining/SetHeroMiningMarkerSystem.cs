using Game.ECS.Hero;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Animation;
using Korvane.Platform.Ecs;

namespace Game.ECS.Mining;

/// <summary>
/// Keeps <see cref="HeroMiningMarker"/> on each hero exactly while its base layer plays a mining state:
/// the state being entered during a transition, else the current one. A transition into a mining clip
/// marks the hero already while it blends.
/// </summary>
public sealed class SetHeroMiningMarkerSystem : SystemBase
{
    /// <summary>The base-layer states of the hero's mining clips.</summary>
    public static readonly IReadOnlyList<string> MiningStateNames = ["Mining", "Harvesting", "Cutting", "Digging", "Searching"];

    private static readonly int[] MiningStateHashes = MiningStateNames.Select(Animator.StringToHash).ToArray();

    private AspectFactory<HeroAspect>? heroes;
    private Stash<HeroMiningMarker>? markers;
    private Filter? heroFilter;

    public override void OnAwake()
    {
        var world = World!;
        heroes = WorldAspects.Factory<HeroAspect>(world);
        markers = world.GetStash<HeroMiningMarker>();
        heroFilter = world.Filter.Extend<HeroAspect>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var hero in heroFilter!)
        {
            if (IsMining(heroes!.Get(hero).AnimationController))
            {
                if (!markers!.Has(hero))
                {
                    markers.Set(hero, default);
                }
            }
            else
            {
                markers!.Remove(hero);
            }
        }
    }

    private static bool IsMining(Animator? animator)
    {
        if (animator == null || animator.LayerCount == 0)
        {
            return false;
        }

        var state = animator.IsInTransition(0) ? animator.GetNextStateInfo(0) : animator.GetCurrentStateInfo(0);
        return Array.IndexOf(MiningStateHashes, state.ShortNameHash) >= 0;
    }
}
