using Korvane.Platform.Scene;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The scene side of a walker: the agent settings written on the object, and the
/// <see cref="NavAgent"/> that walks for it once the scene's walkable area is known. When the object
/// goes live in a scene with a walkable area, an agent is made there at the object's position; while
/// live it is stepped with the scene manager's agents. The agent moves the object's node itself, so
/// the world leaves such nodes to it.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private NavAgents? steppedBy;

    public float Radius { get; set; } = 0.5f;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>The walking agent on the scene's area; none until an area binds it.</summary>
    public NavAgent? Agent { get; set; }

    protected override void OnEnable()
    {
        if (SceneObject.Scene is not { } scene)
        {
            return;
        }

        if (Agent == null && SceneNavigation.AreaOf(scene) is { } area)
        {
            Agent = new NavAgent(area, SceneObject.Position)
            {
                Radius = Radius,
                Speed = Speed,
                Acceleration = Acceleration,
                StoppingDistance = StoppingDistance,
                Rotation = SceneObject.Rotation,
                Node = SceneObject,
            };
        }

        if (Agent != null)
        {
            steppedBy = NavAgents.For(scene.Manager);
            steppedBy.Add(Agent);
        }
    }

    protected override void OnDisable()
    {
        if (Agent != null)
        {
            steppedBy?.Remove(Agent);
        }

        steppedBy = null;
    }

    // A copy of a template walks with an agent of its own, made where the copy goes live.
    protected override Component CreateCopy()
    {
        var copy = (NavMeshAgent)base.CreateCopy();
        copy.Agent = null;
        copy.steppedBy = null;
        return copy;
    }
}
