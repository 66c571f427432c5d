using Korvane.Platform.Ecs;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.PlayerDestination;

/// <summary>Kept while the destination waits for the user.</summary>
public struct WaitForUserActionStateComponent
{
}

/// <summary>Kept while the destination is idle.</summary>
public struct IdleStateComponent
{
}

/// <summary>Kept while the destination walks by input.</summary>
public struct MoveByUserInputStateComponent
{
    public Entity selfEntity;
}

/// <summary>Kept while the destination walks to an interest point; <see cref="doNothing"/> when none was found on entry.</summary>
public struct MoveByAutoMoveStateComponent
{
    public Entity selfEntity;
    public bool doNothing;
}

/// <summary>Kept while the destination stands at a deposit.</summary>
public struct MiningStateComponent
{
    public Entity selfEntity;
}

/// <summary>Kept while the destination waits at a location event.</summary>
public struct LocationEventStateComponent
{
    public Entity selfEntity;
}

/// <summary>The drifting angle of the destination's idle turn, in degrees.</summary>
public struct PlayerDestinationMoveStateComponent
{
    public float angle;
}
