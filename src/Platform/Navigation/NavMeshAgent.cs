using Korvane.Platform.Scene;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The scene side of a walker: the agent settings written on the object, and the
/// <see cref="NavAgent"/> that walks for it once the scene's walkable area is known. The agent
/// moves the object's node itself, so the world leaves such nodes to it.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Radius { get; set; } = 0.5f;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>The walking agent on the scene's area; none until an area binds it.</summary>
    public NavAgent? Agent { get; set; }
}
