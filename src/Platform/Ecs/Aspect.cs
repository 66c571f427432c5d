namespace Korvane.Platform.Ecs;

/// <summary>
/// A value view of one entity: the entity plus references to the stores of the components it covers.
/// Aspect values come from an <see cref="AspectFactory{T}"/>, whose template already holds the stores.
/// </summary>
public interface IAspect
{
    Entity Entity { get; set; }

    /// <summary>Called once when a factory for this aspect is made, on the factory's template.</summary>
    void OnGetAspectFactory(World world);
}

/// <summary>Adds the "with" terms of the components an aspect requires to a filter description.</summary>
public interface IFilterExtension
{
    FilterBuilder Extend(FilterBuilder rootFilter);
}

/// <summary>
/// Hands out aspects of one type for given entities. The template's store fields are filled when the
/// factory is made; each <see cref="Get"/> copies the template and points it at the entity.
/// </summary>
public sealed class AspectFactory<T>
    where T : struct, IAspect
{
    private readonly T template;

    public AspectFactory(World world, T template)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        this.template = template;
    }

    public World World { get; }

    public T Get(Entity entity)
    {
        var aspect = template;
        aspect.Entity = entity;
        return aspect;
    }
}
