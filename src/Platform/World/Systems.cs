namespace Korvane.Platform.Ecs;

/// <summary>What the world runs: woken once when its group starts, updated every frame.</summary>
public interface ISystem : IDisposable
{
    World? World { get; set; }

    void OnAwake();

    void OnUpdate(float deltaTime);
}

/// <summary>
/// The base of every world system. One instance per world; the same instance may join a new
/// group after the old one is disposed, so it must be able to wake again.
/// </summary>
public abstract class SystemBase : ISystem
{
    public World? World { get; set; }

    public virtual void OnAwake()
    {
    }

    public abstract void OnUpdate(float deltaTime);

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// An ordered list of systems the world updates together. Systems run in the order they were
/// added; <see cref="ISystem.OnAwake"/> runs for all of them before the group's first update.
/// </summary>
public sealed class SystemsGroup : IDisposable
{
    private ISystem[] systems = Array.Empty<ISystem>();
    private bool awake;

    internal SystemsGroup(World world)
    {
        World = world;
    }

    public World World { get; }

    public bool IsDisposed { get; private set; }

    public IReadOnlyList<ISystem> Systems => systems;

    public void AddSystem(ISystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        system.World = World;
        systems = [.. systems, system];
        if (awake)
        {
            system.OnAwake();
        }
    }

    /// <summary>Adds the world's single registered instance of <paramref name="systemType"/>.</summary>
    public void AddExistingSystem(Type systemType) => AddSystem(World.Systems.Get(systemType));

    internal void Update(float deltaTime)
    {
        var current = systems;
        if (!awake)
        {
            awake = true;
            for (var i = 0; i < current.Length; i++)
            {
                current[i].OnAwake();
            }
        }

        for (var i = 0; i < current.Length; i++)
        {
            current[i].OnUpdate(deltaTime);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var system in systems)
        {
            system.Dispose();
        }
    }
}

/// <summary>The world's single instances of its system classes, built once and shared by groups.</summary>
public sealed class SystemsRegistry
{
    private readonly Dictionary<Type, ISystem> byType = new();
    private readonly World world;

    internal SystemsRegistry(World world)
    {
        this.world = world;
    }

    public IEnumerable<ISystem> All => byType.Values;

    /// <summary>Registers the instance under its own class; a second instance of a class is an error.</summary>
    public void Register(ISystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!byType.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"System of type '{system.GetType().FullName}' already exist in world '{world.Name}'");
        }

        system.World = world;
    }

    public bool TryGet(Type systemType, out ISystem system) => byType.TryGetValue(systemType, out system!);

    public ISystem Get(Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        return TryGet(systemType, out var system)
            ? system
            : throw new InvalidOperationException($"System of type '{systemType.FullName}' not exist in world '{world.Name}'");
    }

    public T Get<T>()
        where T : class, ISystem => (T)Get(typeof(T));
}
