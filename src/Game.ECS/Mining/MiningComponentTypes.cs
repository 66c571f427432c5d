using Game.ECS.Effects;
using Korvane.Platform.Scene;

namespace Game.ECS.Mining;

/// <summary>The scene-file names of the hero's tool and clip-event components and of the effects' pool release.</summary>
public static class MiningComponentTypes
{
    /// <summary>Registers "ToolProvider", "HeroAnimationEventsListener" (its "owner" the hero's root by default) and "AutoReleaseToPool".</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<ToolProvider>("ToolProvider", ToolProvider.Bind)
            .Register<HeroAnimationEventsListener>("HeroAnimationEventsListener", (c, f) => f.GetObjectReference("owner", o => c.owner = o, "@root"))
            .Register<AutoReleaseToPool>("AutoReleaseToPool", (c, f) => c.Seconds = f.GetFloat("seconds", c.Seconds));
    }
}
