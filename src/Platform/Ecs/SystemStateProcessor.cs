namespace Korvane.Platform.Ecs;

/// <summary>
/// Keeps a state component on every entity of a filter. Each <see cref="Process"/> sets the state up for
/// entities that newly match (in filter order), then takes it off entities that no longer match, then
/// commits the world. Whichever way a state leaves (no longer matching, removed by someone else, its
/// entity removed, or the processor disposed) the dispose operation runs for it exactly once.
/// </summary>
public sealed class SystemStateProcessor<TState> : IDisposable
    where TState : struct
{
    private readonly World world;
    private readonly Filter matching;
    private readonly Filter stale;
    private readonly Func<Entity, TState> setup;
    private readonly Action<TState>? dispose;
    private readonly IDisposable removedSubscription;
    private bool disposed;

    /// <param name="filter">What an entity must match to keep its state.</param>
    /// <param name="setup">Makes the state of an entity that newly matches.</param>
    /// <param name="dispose">Cleans up a state that leaves; optional.</param>
    public SystemStateProcessor(FilterBuilder filter, Func<Entity, TState> setup, Action<TState>? dispose = null)
    {
        ArgumentNullException.ThrowIfNull(filter);
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        this.dispose = dispose;
        world = filter.World;
        States = world.GetStash<TState>();
        matching = filter.Build();
        Entities = filter.With<TState>().Build();
        stale = world.Filter.With<TState>().Build();
        removedSubscription = States.OnRemoved(OnStateRemoved);
    }

    /// <summary>The matching entities that carry their state.</summary>
    public Filter Entities { get; }

    /// <summary>The store of the state components.</summary>
    public Stash<TState> States { get; }

    public void Process()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var entity in matching)
        {
            if (!States.Has(entity))
            {
                var state = setup(entity);

                // Setup may have removed the entity; one that merely stopped matching still gets its
                // state, and loses it (with its dispose) in the step below.
                if (entity.IsAlive() && !States.Has(entity))
                {
                    States.Set(entity, state);
                }
            }
        }

        foreach (var entity in stale)
        {
            if (!matching.Contains(entity))
            {
                States.Remove(entity);
            }
        }

        world.Commit();
    }

    /// <summary>Takes every remaining state off its entity, disposing each once.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        foreach (var entity in stale)
        {
            States.Remove(entity);
        }

        disposed = true;
        removedSubscription.Dispose();
    }

    private void OnStateRemoved(Entity entity, in TState state) => dispose?.Invoke(state);
}

public static class SystemStateProcessorExtensions
{
    /// <summary>A processor keeping <typeparamref name="TState"/> on the entities of this filter description.</summary>
    public static SystemStateProcessor<TState> ToSystemStateProcessor<TState>(this FilterBuilder filter, Func<Entity, TState> setup, Action<TState>? dispose = null)
        where TState : struct => new(filter, setup, dispose);
}
