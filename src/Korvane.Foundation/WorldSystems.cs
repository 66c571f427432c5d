using Korvane.Platform.Ecs;

namespace Korvane;

/// <summary>
/// The base of every world system. The world sets <see cref="World"/> when the system joins a group,
/// wakes it once before the group's first update, updates it every frame and disposes it with the group.
/// A system class has one instance per world, built by its installer module, so the system in a group
/// is the very object other code gets from the container. The same instance joins the next location's
/// group after the old one is disposed, so it must be able to wake again.
/// </summary>
public abstract class SystemBase : ISystem
{
    public virtual World? World { get; set; }

    public virtual void OnAwake()
    {
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

/// <summary>The single system instances of one world, by their own class.</summary>
public sealed class SystemsRegistry
{
    private readonly World world;
    private readonly Dictionary<Type, SystemBase> systems = new();

    public SystemsRegistry(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    public World World => world;

    public IReadOnlyCollection<SystemBase> Systems => systems.Values;

    /// <summary>Registers the system under its run-time class; a second system of that class is a duplicate key.</summary>
    public void RegisterSystem(SystemBase systemBase)
    {
        ArgumentNullException.ThrowIfNull(systemBase);
        systems.Add(systemBase.GetType(), systemBase);
    }

    public bool TryGetExistingSystem(Type type, out SystemBase system) => systems.TryGetValue(type, out system!);

    public SystemBase GetExistingSystem(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return systems.TryGetValue(type, out var system)
            ? system
            : throw new InvalidOperationException("System of type '" + type.FullName + "' not exist in world '" + world.Name + "'");
    }
}

/// <summary>The per-world registries of system instances, and how groups take their systems from them.</summary>
public static class SystemsWorldExtensions
{
    /// <summary>Each world's registry, made on the world's first use; worlds stay for the process.</summary>
    public static readonly Dictionary<World, SystemsRegistry> Registries = new(ReferenceEqualityComparer.Instance);

    public static SystemsRegistry GetSystemsRegistry(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // The game uses one thread, but hosts in tests make worlds side by side on several.
        lock (Registries)
        {
            if (!Registries.TryGetValue(world, out var registry))
            {
                registry = new SystemsRegistry(world);
                Registries.Add(world, registry);
            }

            return registry;
        }
    }

    public static void RegisterSystem(this World world, SystemBase system) => world.GetSystemsRegistry().RegisterSystem(system);

    public static SystemBase GetExistingSystem(this World world, Type type) => world.GetSystemsRegistry().GetExistingSystem(type);

    public static T GetExistingSystem<T>(this World world)
        where T : SystemBase => (T)world.GetExistingSystem(typeof(T));

    public static bool TryGetExistingSystem(this World world, Type type, out SystemBase system) =>
        world.GetSystemsRegistry().TryGetExistingSystem(type, out system);

    /// <summary>Puts the world's single instance of <typeparamref name="T"/> into the group, enabled.</summary>
    public static void AddExistingSystem<T>(this SystemsGroup group)
        where T : SystemBase => group.AddExistingSystem(typeof(T));

    /// <summary>Puts the world's single instance of <paramref name="systemType"/> into the group, enabled.</summary>
    public static void AddExistingSystem(this SystemsGroup group, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.AddSystem(group.World.GetExistingSystem(systemType), enabled: true);
    }
}
