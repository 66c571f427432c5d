namespace Korvane.Platform.Ecs;

/// <summary>
/// The identity of an entity inside its world: the slot it occupies and the generation of that
/// slot. A slot is reused after its entity is removed, with a new generation, so an old id never
/// passes for the newcomer. The default value is <see cref="Invalid"/>.
/// </summary>
public readonly record struct EntityId(int Index, int Generation)
{
    public static EntityId Invalid => default;

    /// <summary>Live generations start at 1, so a default id is never valid.</summary>
    public bool IsValid => Generation > 0 && Index >= 0;

    public override string ToString() => IsValid ? $"{Index}:{Generation}" : "invalid";
}

/// <summary>
/// A reference to one entity of one world. It is a plain value: copying it costs nothing and the
/// default value means "none". Before using a stored reference, test <see cref="IsAlive"/>: the entity
/// may have been removed since.
/// </summary>
public readonly struct Entity : IEquatable<Entity>
{
    internal Entity(World world, EntityId id)
    {
        World = world;
        Id = id;
    }

    /// <summary>No entity.</summary>
    public static Entity None => default;

    /// <summary>The world the entity was created in; none for <see cref="None"/>.</summary>
    public World? World { get; }

    public EntityId Id { get; }

    /// <summary>
    /// True while the entity exists: the reference names a world, that world is not disposed, the id is
    /// valid and the world still holds that generation in that slot.
    /// </summary>
    public bool IsAlive() => World is { } world && world.IsAlive(Id);

    public bool Equals(Entity other) => ReferenceEquals(World, other.World) && Id == other.Id;

    public override bool Equals(object? obj) => obj is Entity other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(World, Id);

    public static bool operator ==(Entity left, Entity right) => left.Equals(right);

    public static bool operator !=(Entity left, Entity right) => !left.Equals(right);

    public override string ToString() => World == null ? "Entity(none)" : $"Entity({Id} in '{World.Name}')";
}
