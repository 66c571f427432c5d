using System.Numerics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Something that walks a walkable area. A destination is planned at the next navigation step
/// (<see cref="PathPending"/> until then), then followed corner by corner at <see cref="Speed"/>; the agent
/// stops when it is within <see cref="StoppingDistance"/> of the end. Without a path, a velocity set by its
/// owner moves it instead, every step until set again. It never leaves the walkable area.
/// </summary>
public sealed class NavAgent
{
    private readonly List<Vector3> corners = new(16);
    private Vector3 destination;
    private int nextCorner;
    private bool velocityIsManual;
    private Vector3 velocity;

    public NavAgent(NavMesh area, Vector3 position)
    {
        Area = area ?? throw new ArgumentNullException(nameof(area));
        Warp(position);
    }

    public NavMesh Area { get; }

    public Vector3 Position { get; private set; }

    /// <summary>The agent's facing; turned towards its movement when <see cref="UpdateRotation"/> is on.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.5f;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>The scene object the agent walks for: a step that moves or turns the agent puts it where the agent is.</summary>
    public Scene.SceneObject? Node { get; set; }

    public bool IsStopped { get; set; }

    /// <summary>True from <see cref="SetDestination"/> until the next navigation step has planned the path.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath => corners.Count > 0;

    public Vector3 Destination => destination;

    /// <summary>The length of what is left of the path; 0 without one.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The path's corners, start first.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>
    /// The current velocity. Setting it while the agent has no path steers it by hand: it moves by this much
    /// per second at every step until set again.
    /// </summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            velocityIsManual = true;
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; it is planned at the next navigation step.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        PathPending = true;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        PathPending = false;
        RemainingDistance = 0;
    }

    /// <summary>
    /// Moves the agent at once onto the nearest point of the area and drops its path. Its node goes
    /// with it: a step writes the node only when the agent moves, so a warped agent that then stands
    /// would otherwise leave its node where it was.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        velocity = Vector3.Zero;
        velocityIsManual = false;
        var onMesh = Area.SamplePosition(position, out var onArea, 10f);
        Position = onMesh ? onArea : position;
        if (Node != null)
        {
            Node.Position = Position;
        }

        return onMesh;
    }

    /// <summary>One navigation step: plans a pending path, then moves.</summary>
    public void Step(float deltaTime)
    {
        var start = Position;
        var facing = Rotation;
        if (PathPending)
        {
            PathPending = false;
            nextCorner = 1;
            if (!Area.FindPath(Position, destination, corners))
            {
                corners.Clear();
            }

            RemainingDistance = Measure();
        }

        if (HasPath)
        {
            Follow(deltaTime);
        }
        else if (velocityIsManual && velocity != Vector3.Zero)
        {
            var moved = Area.ClampMove(Position, Position + (velocity * deltaTime));
            Turn(moved - Position, deltaTime);
            Position = moved;
        }

        // Only a move or a turn is written, so a node placed by its owner while the agent stands stays put.
        if (Node != null && (Position != start || Rotation != facing))
        {
            Node.Position = Position;
            Node.Rotation = Rotation;
        }
    }

    private void Follow(float deltaTime)
    {
        velocityIsManual = false;
        if (IsStopped)
        {
            velocity = Vector3.Zero;
            return;
        }

        if (RemainingDistance <= StoppingDistance)
        {
            velocity = Vector3.Zero;
            return;
        }

        // Speed changes by the acceleration, and slows down to stop where the stopping distance ends.
        var current = velocity.Length();
        var brake = MathF.Sqrt(MathF.Max(0, 2 * Acceleration * (RemainingDistance - StoppingDistance)));
        var wanted = MathF.Min(Speed, brake);
        var speed = current < wanted ? MathF.Min(wanted, current + (Acceleration * deltaTime)) : wanted;
        var travel = MathF.Min(speed * deltaTime, RemainingDistance - StoppingDistance);
        var start = Position;
        while (travel > 0 && nextCorner < corners.Count)
        {
            var toCorner = corners[nextCorner] - Position;
            var length = toCorner.Length();
            if (length <= travel)
            {
                Position = corners[nextCorner++];
                travel -= length;
            }
            else
            {
                Position += toCorner * (travel / length);
                travel = 0;
            }
        }

        var moved = Position - start;
        velocity = deltaTime > 0 ? moved / deltaTime : Vector3.Zero;
        Turn(moved, deltaTime);
        RemainingDistance = Measure();
    }

    private float Measure()
    {
        if (corners.Count == 0)
        {
            return 0;
        }

        var total = 0f;
        var from = Position;
        for (var i = nextCorner; i < corners.Count; i++)
        {
            total += Vector3.Distance(from, corners[i]);
            from = corners[i];
        }

        return total;
    }

    private void Turn(Vector3 moved, float deltaTime)
    {
        if (!UpdateRotation || (moved.X * moved.X) + (moved.Z * moved.Z) < 1e-10f)
        {
            return;
        }

        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(moved.X, moved.Z));
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Rotation, facing)), 0, 1)) * (180 / MathF.PI);
        var step = AngularSpeed * deltaTime;
        Rotation = angle <= step || angle < 1e-4f ? facing : Quaternion.Slerp(Rotation, facing, step / angle);
    }
}

/// <summary>The agents of the loaded location, stepped once per frame in the navigation phase, in the order they were added.</summary>
public sealed class NavAgents : Frame.IFrameStep
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene.SceneManager, NavAgents> ByManager = new();

    private readonly List<NavAgent> agents = new();

    /// <summary>The agents of a scene manager's scenes, one set per manager; a host steps it in its frame.</summary>
    public static NavAgents For(Scene.SceneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return ByManager.GetValue(manager, static _ => new NavAgents());
    }

    public IReadOnlyList<NavAgent> All => agents;

    public void Add(NavAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        agents.Add(agent);
    }

    public bool Remove(NavAgent agent) => agents.Remove(agent);

    public void Step(float deltaTime)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Step(deltaTime);
        }
    }

    void Frame.IFrameStep.Run(in Frame.FrameTime time) => Step(time.DeltaTime);
}
