namespace Korvane.Platform.Ecs;

/// <summary>What a systems group runs: woken once when its group starts, updated every frame.</summary>
public interface ISystem : IDisposable
{
    World? World { get; set; }

    void OnAwake();

    void OnUpdate(float deltaTime);
}

/// <summary>
/// An ordered list of systems the world updates together. Update systems run in the order they were
/// added, every frame; cleanup systems run in the world's cleanup step at the end of the frame, before
/// the one-frame events rotate. <see cref="ISystem.OnAwake"/> runs once for every system of the group
/// before the group's first update; a system added later wakes when it is added.
/// </summary>
public sealed class SystemsGroup : IDisposable
{
    private Entry[] systems = Array.Empty<Entry>();
    private Entry[] cleanupSystems = Array.Empty<Entry>();
    private bool awake;

    internal SystemsGroup(World world)
    {
        World = world;
    }

    public World World { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The update systems in run order.</summary>
    public IReadOnlyList<ISystem> Systems => Array.ConvertAll(systems, e => e.System);

    /// <summary>The cleanup systems in run order.</summary>
    public IReadOnlyList<ISystem> CleanupSystems => Array.ConvertAll(cleanupSystems, e => e.System);

    public void AddSystem(ISystem system, bool enabled = true) => Add(ref systems, system, enabled);

    public void AddCleanupSystem(ISystem system, bool enabled = true) => Add(ref cleanupSystems, system, enabled);

    /// <summary>Whether the system runs; a disabled system still wakes and is disposed with the group.</summary>
    public void SetEnabled(ISystem system, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(system);
        var found = SetEnabled(systems, system, enabled) | SetEnabled(cleanupSystems, system, enabled);
        if (!found)
        {
            throw new ArgumentException($"System '{system.GetType().Name}' is not in this group", nameof(system));
        }
    }

    public bool IsEnabled(ISystem system)
    {
        foreach (var entry in systems)
        {
            if (entry.System == system)
            {
                return entry.Enabled;
            }
        }

        foreach (var entry in cleanupSystems)
        {
            if (entry.System == system)
            {
                return entry.Enabled;
            }
        }

        return false;
    }

    internal void Update(float deltaTime)
    {
        WakeOnce();
        Run(systems, deltaTime);
    }

    internal void CleanupUpdate(float deltaTime)
    {
        if (awake)
        {
            Run(cleanupSystems, deltaTime);
        }
    }

    /// <summary>Disposes every system of the group, once.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var entry in systems)
        {
            entry.System.Dispose();
        }

        foreach (var entry in cleanupSystems)
        {
            entry.System.Dispose();
        }
    }

    private static void Run(Entry[] entries, float deltaTime)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i].Enabled)
            {
                entries[i].System.OnUpdate(deltaTime);
            }
        }
    }

    private static bool SetEnabled(Entry[] entries, ISystem system, bool enabled)
    {
        var found = false;
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i].System == system)
            {
                entries[i].Enabled = enabled;
                found = true;
            }
        }

        return found;
    }

    private void Add(ref Entry[] entries, ISystem system, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(system);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        system.World = World;
        entries = [.. entries, new Entry(system, enabled)];
        if (awake)
        {
            system.OnAwake();
        }
    }

    private void WakeOnce()
    {
        if (awake)
        {
            return;
        }

        awake = true;
        var current = systems;
        for (var i = 0; i < current.Length; i++)
        {
            current[i].System.OnAwake();
        }

        var cleanup = cleanupSystems;
        for (var i = 0; i < cleanup.Length; i++)
        {
            cleanup[i].System.OnAwake();
        }
    }

    private struct Entry(ISystem system, bool enabled)
    {
        public readonly ISystem System = system;
        public bool Enabled = enabled;
    }
}
