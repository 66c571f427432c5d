namespace Korvane.Platform.Scoping;

/// <summary>
/// One process-wide value that a <see cref="ProcessScope"/> can hold apart. Outside a scope it is a
/// plain shared field; inside one, writes stay in the scope, and reads see the scope's value, or the
/// process's until the scope wrote one (or a fresh one per scope, for values made on first use).
/// </summary>
public sealed class ProcessWide<T>
    where T : class?
{
    private readonly Func<T>? create;
    private readonly Lock gate = new();
    private T value;
    private bool created;

    /// <summary>A value that scopes read through to until they set their own.</summary>
    public ProcessWide(T initial)
    {
        value = initial;
        created = true;
    }

    /// <summary>A value made on first use, once for the process and once in each scope that reads it.</summary>
    public ProcessWide(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = create;
        value = default!;
    }

    public T Value
    {
        get
        {
            var scope = ProcessScope.Current;
            if (scope is null)
            {
                return created ? Volatile.Read(ref value) : Shared();
            }

            if (create is not null)
            {
                return (T)scope.GetOrAdd(this, create)!;
            }

            return scope.TryGet(this, out var scoped) ? (T)scoped! : Volatile.Read(ref value);
        }

        set
        {
            if (ProcessScope.Current is { } scope)
            {
                scope.Set(this, value);
                return;
            }

            Volatile.Write(ref this.value, value);
            created = true;
        }
    }

    private T Shared()
    {
        lock (gate)
        {
            if (!created)
            {
                value = create!();
                created = true;
            }

            return value;
        }
    }
}
