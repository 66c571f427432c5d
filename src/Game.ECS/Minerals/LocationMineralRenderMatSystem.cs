using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS.Minerals;

/// <summary>
/// Shows on each deposit's renderers whether it has been hit: the locked material until the first hit,
/// the regular one after. A regular material left empty is taken from the renderer the first time. The
/// material is only assigned when it differs, so a standing deposit costs a compare per renderer.
/// </summary>
public sealed class LocationMineralRenderMatSystem : SystemBase
{
    private AspectFactory<MineralAspect>? factory;
    private Filter? minerals;

    public override void OnAwake()
    {
        factory = WorldAspects.Factory<MineralAspect>(World!);
        minerals = World!.Filter.Extend<MineralAspect>().Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var entity in minerals!)
        {
            ref var mineral = ref factory!.Get(entity).Mineral;
            var renderers = mineral.visualRenderers;
            if (renderers == null || mineral.model == null)
            {
                continue;
            }

            var attacked = mineral.model.WasAttacked;
            for (var i = 0; i < renderers.Length; i++)
            {
                ref var info = ref renderers[i];
                if (info.renderer == null)
                {
                    continue;
                }

                if (string.IsNullOrEmpty(info.regularMaterial))
                {
                    info.regularMaterial = info.renderer.Material;
                }

                var material = attacked ? info.regularMaterial : info.lockedMaterial;
                if (!string.Equals(info.renderer.Material, material, StringComparison.Ordinal))
                {
                    info.renderer.Material = material;
                }
            }
        }
    }
}
