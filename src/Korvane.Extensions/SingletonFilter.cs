using Korvane.Platform.Ecs;

namespace Korvane;

/// <summary>Marks a component type meant to exist on one entity only.</summary>
// A marker, on purpose without members.
public interface ISingletonComponent
{
}

/// <summary>A filter read as "the one entity": its first entity, whatever else it holds.</summary>
public class SingletonFilter
{
    private readonly Filter filter;

    public SingletonFilter(Filter filter)
    {
        this.filter = filter ?? throw new ArgumentNullException(nameof(filter));
    }

    public Filter Filter => filter;

    /// <summary>True when the filter holds at least one entity.</summary>
    public bool IsValid => !filter.IsEmpty();

    /// <summary>The filter's first entity; none when it is empty.</summary>
    public Entity Entity => filter.First();

    public bool TryGetEntity(out Entity entity)
    {
        entity = filter.First();
        return entity.World != null;
    }

    /// <summary>Throws when the filter is empty; a second entity is not looked for.</summary>
    public void AssertFilterContainsExactOneEntity()
    {
        if (filter.IsEmpty())
        {
            throw new InvalidOperationException("Failed to get singleton: no entity found");
        }
    }
}

/// <summary>A singleton filter that also reads component <typeparamref name="T"/> of its entity.</summary>
public class SingletonFilter<T> : SingletonFilter
    where T : struct
{
    private readonly Stash<T> componentStash;

    public SingletonFilter(Filter filter, Stash<T> componentStash)
        : base(filter)
    {
        this.componentStash = componentStash ?? throw new ArgumentNullException(nameof(componentStash));
    }

    /// <summary>The first entity's <typeparamref name="T"/> by reference; the store's cleared spare slot when it has none.</summary>
    public ref T Instance => ref componentStash.Get(Entity);
}

public static class WorldSingletonExtensions
{
    public static SingletonFilter Singleton(this FilterBuilder filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return new SingletonFilter(filter.Build());
    }

    public static SingletonFilter<T> Singleton<T>(this FilterBuilder filter)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(filter);
        return new SingletonFilter<T>(filter.With<T>().Build(), filter.World.GetStash<T>());
    }

    public static SingletonFilter<T> FilterSingleton<T>(this World world)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Filter.Singleton<T>();
    }
}
