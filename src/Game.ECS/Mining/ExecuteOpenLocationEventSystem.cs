using Korvane;

namespace Game.ECS.Mining;

/// <summary>
/// Kept for opening a location event from the world. Events are opened through their activation when
/// the destination waits at them, so this system joins no group and does nothing.
/// </summary>
public sealed class ExecuteOpenLocationEventSystem : SystemBase
{
}
