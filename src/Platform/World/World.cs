using Korvane.Platform.Frame;
using Korvane.Platform.Logging;

namespace Korvane.Platform.Ecs;

/// <summary>
/// A location world: one-frame event channels, ordered systems groups and the registry of single
/// system instances. Each frame the loop calls <see cref="Update"/> (groups in ascending order)
/// and later <see cref="CleanupUpdate"/> (events rotate). Main thread only.
/// </summary>
public sealed class World
{
    private static readonly Lazy<World> DefaultWorld = new(() => new World("Default"));

    private readonly Dictionary<Type, IEventChannel> eventsByType = new();
    private readonly List<IEventChannel> eventOrder = new();
    private readonly SortedList<int, SystemsGroup> groups = new();
    private readonly List<(int Order, SystemsGroup Group, bool Add)> pendingGroupChanges = new();
    private SystemsGroup[] runOrder = Array.Empty<SystemsGroup>();

    public World(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Systems = new SystemsRegistry(this);
    }

    /// <summary>The process-wide world; it exists before anything is installed.</summary>
    public static World Default => DefaultWorld.Value;

    public string Name { get; }

    public SystemsRegistry Systems { get; }

    /// <summary>The channel of event type <typeparamref name="T"/>, created on first use.</summary>
    public Event<T> GetEvent<T>()
        where T : struct
    {
        if (eventsByType.TryGetValue(typeof(T), out var channel))
        {
            return (Event<T>)channel;
        }

        var created = new Event<T>(this);
        eventsByType.Add(typeof(T), created);
        eventOrder.Add(created);
        return created;
    }

    public SystemsGroup CreateSystemsGroup() => new(this);

    /// <summary>
    /// Enters a group under an order. It starts running at the next update; an order already in
    /// use (or pending) is an error.
    /// </summary>
    public void AddSystemsGroup(int order, SystemsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.World != this)
        {
            throw new ArgumentException($"The systems group belongs to world '{group.World.Name}', not '{Name}'", nameof(group));
        }

        if (IsOrderTaken(order))
        {
            throw new ArgumentException($"A systems group with order {order} already exist in world '{Name}'", nameof(order));
        }

        pendingGroupChanges.Add((order, group, true));
    }

    /// <summary>Takes a group out at the next update and disposes it (and its systems).</summary>
    public void RemoveSystemsGroup(SystemsGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        pendingGroupChanges.Add((0, group, false));
    }

    public void Update(float deltaTime)
    {
        ApplyPendingGroupChanges();
        var current = runOrder;
        for (var i = 0; i < current.Length; i++)
        {
            try
            {
                current[i].Update(deltaTime);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    /// <summary>Rotates every event channel, in the order the channels were created.</summary>
    public void CleanupUpdate()
    {
        for (var i = 0; i < eventOrder.Count; i++)
        {
            eventOrder[i].Rotate();
        }
    }

    /// <summary>Hooks the world's update and cleanup into the frame loop's phases.</summary>
    public IDisposable AttachTo(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var update = new UpdateStep(this);
        var cleanup = new CleanupStep(this);
        loop.AddStep(FramePhase.WorldUpdate, update);
        loop.AddStep(FramePhase.WorldCleanup, cleanup);
        return new Detach(loop, update, cleanup);
    }

    private bool IsOrderTaken(int order)
    {
        var taken = groups.ContainsKey(order);
        foreach (var change in pendingGroupChanges)
        {
            if (change.Add && change.Order == order)
            {
                taken = true;
            }
            else if (!change.Add && taken && groups.TryGetValue(order, out var existing) && existing == change.Group)
            {
                taken = false;
            }
        }

        return taken;
    }

    private void ApplyPendingGroupChanges()
    {
        if (pendingGroupChanges.Count == 0)
        {
            return;
        }

        foreach (var (order, group, add) in pendingGroupChanges)
        {
            if (add)
            {
                groups.Add(order, group);
                continue;
            }

            var at = groups.IndexOfValue(group);
            if (at >= 0)
            {
                groups.RemoveAt(at);
            }

            group.Dispose();
        }

        pendingGroupChanges.Clear();
        runOrder = groups.Values.ToArray();
    }

    private sealed class UpdateStep(World world) : IFrameStep
    {
        public void Run(in FrameTime time) => world.Update(time.DeltaTime);
    }

    private sealed class CleanupStep(World world) : IFrameStep
    {
        public void Run(in FrameTime time) => world.CleanupUpdate();
    }

    private sealed class Detach(FrameLoop loop, IFrameStep update, IFrameStep cleanup) : IDisposable
    {
        public void Dispose()
        {
            loop.RemoveStep(FramePhase.WorldUpdate, update);
            loop.RemoveStep(FramePhase.WorldCleanup, cleanup);
        }
    }
}
