using Game.ECS.Core;
using Game.ECS.Effects;
using Game.ECS.Hero;
using Game.ECS.Input;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Game.ECS.Mining;
using Game.ECS.PlayerDestination;
using Game.ECS.Timers;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS;

/// <summary>
/// The location scene's one systems group. The table is the frame order of the whole simulation: scene
/// nodes are read first, input before the destination's states act on it, the hero follows the
/// destination before the states of the same frame move it, and nodes are written back after the states.
/// </summary>
public class SimulationInstaller : SceneInstallerBase
{
    /// <summary>The group's systems in run order.</summary>
    public static readonly IReadOnlyList<Type> SystemOrder =
    [
        typeof(CurrenciesAutoRefillSystem),
        typeof(SyncPositionAndRotationFromSceneNodeSystem),
        typeof(PrepareInputSystem),
        typeof(KeyboardInputSystem),
        typeof(JoystickInputSystem),
        typeof(PlayerDestinationInitSystem),
        typeof(PlayerDestinationNiceRotateSystem),
        typeof(PlayerDestinationPositionSaveSystem),
        typeof(LocationSpawnPlayerHeroOnLoadSystem),
        typeof(LocationSpawnMineralsOnLoadSystem),
        typeof(LocationSpawnLocationEventsOnLoadSystem),
        typeof(CoinsFxOnMineralDestroySystem),
        typeof(HeroSpawnSystem),
        typeof(HeroFollowPlayerDestinationSystem),
        typeof(HeroSyncDestinationActionSystem),
        typeof(HeroAnimateSystem),
        typeof(ExecuteAttackCommandOnMineralHitSystem),
        typeof(SetHeroMiningMarkerSystem),
        typeof(HeroToolActivationSystem),
        typeof(HeroRandomizeAttackSpeedOnHitSystem),
        typeof(LocationFinishSystem),
        typeof(LocationMineralsSpawnSystem),
        typeof(LocationMineralsDestroySystem),
        typeof(LocationInterestPointSearchSystem),
        typeof(LocationMineralsSearchSystem),
        typeof(LocationMineralsAnimationSystem),
        typeof(LocationMineralImpulseOnHitSystem),
        typeof(LocationMineralRenderMatSystem),
        typeof(LocationEventsSpawnSystem),
        typeof(LocationEventsSearchSystem),
        typeof(LocationEventsAnimationSystem),
        typeof(LocationEventsDestroySystem),
        typeof(PlayerDestinationWaitForUserActionStateSystem),
        typeof(PlayerDestinationIdleStateSystem),
        typeof(PlayerDestinationMoveByUserInputStateSystem),
        typeof(PlayerDestinationMoveByAutoMoveStateSystem),
        typeof(PlayerDestinationMiningStateSystem),
        typeof(PlayerDestinationWaitingEventStateSystem),
        typeof(ApplySceneNodeFromPositionAndRotationSystem),
        typeof(LocationMineralHealthBarUiDynamicDataSystem),
        typeof(WorldViewUpdateSystem),
        typeof(CameraRigUpdateSystem),
        typeof(FxOnMineralHitSystem),
        typeof(SmartOffersTimeSystem),
    ];

    public override void Install(SystemsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        foreach (var type in SystemOrder)
        {
            group.AddExistingSystem(type);
        }
    }
}
