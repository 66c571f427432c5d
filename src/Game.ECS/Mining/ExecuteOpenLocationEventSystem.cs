using Korvane;

namespace Game.ECS.Mining;

/// <summary>Takes its place in the simulation group; its work comes with the feature it serves.</summary>
public sealed class ExecuteOpenLocationEventSystem : SystemBase
{
}
