using Korvane.Platform.Ecs;


namespace Game.ECS.Minerals;

/// <summary>A hero's tool hit a deposit (the hero's animation event); readable in the frame after.</summary>
public readonly record struct MineralHitEventData(EntityId attackerHeroId, string targetMineralGuid);
