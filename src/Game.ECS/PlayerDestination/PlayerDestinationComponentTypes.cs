using Game.ECS.Hero;
using Game.ECS.Input;
using Korvane.Platform.Scene;

namespace Game.ECS.PlayerDestination;

/// <summary>The scene-file names of the destination's, the input's and the hero's providers.</summary>
public static class PlayerDestinationComponentTypes
{
    /// <summary>Registers "PlayerDestinationProvider", "InputProvider" and "HeroProvider".</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<PlayerDestinationProvider>("PlayerDestinationProvider")
            .Register<InputProvider>("InputProvider")
            .Register<HeroProvider>("HeroProvider");
    }
}
