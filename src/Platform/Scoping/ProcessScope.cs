namespace Korvane.Platform.Scoping;

/// <summary>
/// A flow of execution (a thread and the tasks it starts) that sees process-wide values of its own.
/// The program never opens one: it has one hub, one world, one analytics client. A test host opens
/// one so that hosts of tests running side by side each see their own; a value the scope has not
/// set reads through to the process's.
/// </summary>
public sealed class ProcessScope
{
    private static readonly AsyncLocal<ProcessScope?> Open = new();

    // Set once the first scope opens: until then every read of a process-wide value, many a frame,
    // costs one field read instead of an execution-context look-up. The program never sets it.
    private static volatile bool anyOpened;

    private readonly Dictionary<object, object?> values = new(ReferenceEqualityComparer.Instance);
    private readonly Lock gate = new();

    private ProcessScope()
    {
    }

    /// <summary>The scope of the calling flow, or null in the program.</summary>
    public static ProcessScope? Current => anyOpened ? Open.Value : null;

    /// <summary>
    /// Joins the scope the calling flow already has, or opens one that ends when the returned handle
    /// is disposed. Hosts built inside other hosts thereby share the outer host's values, as they
    /// would share the process's. Call it from the flow that uses the values, not from an async
    /// method: a scope opened inside one ends when that method returns.
    /// </summary>
    public static IDisposable Enter()
    {
        if (Open.Value is not null)
        {
            return Joined.Instance;
        }

        var scope = new ProcessScope();
        anyOpened = true;
        Open.Value = scope;
        return new Handle(scope);
    }

    /// <summary>
    /// Opens a scope of its own for the calling flow even where one is open (a flow a test starts
    /// inherits the test's); disposing the handle gives the flow back the scope it had.
    /// </summary>
    public static IDisposable Isolate()
    {
        var previous = Open.Value;
        anyOpened = true;
        Open.Value = new ProcessScope();
        return new Restore(previous);
    }

    /// <summary>
    /// Makes this scope the calling flow's again: a fixture that several tests share keeps the scope
    /// its host opened, and each test resumes it. Disposing the handle gives the flow back the scope it had.
    /// </summary>
    public IDisposable Resume()
    {
        var previous = Open.Value;
        Open.Value = this;
        return new Restore(previous);
    }

    internal bool TryGet(object slot, out object? value)
    {
        lock (gate)
        {
            return values.TryGetValue(slot, out value);
        }
    }

    internal object? GetOrAdd(object slot, Func<object?> create)
    {
        lock (gate)
        {
            if (!values.TryGetValue(slot, out var value))
            {
                value = create();
                values.Add(slot, value);
            }

            return value;
        }
    }

    internal void Set(object slot, object? value)
    {
        lock (gate)
        {
            values[slot] = value;
        }
    }

    private sealed class Handle(ProcessScope scope) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            if (ReferenceEquals(Open.Value, scope))
            {
                Open.Value = null;
            }
        }
    }

    private sealed class Restore(ProcessScope? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            Open.Value = previous;
        }
    }

    private sealed class Joined : IDisposable
    {
        public static readonly Joined Instance = new();

        public void Dispose()
        {
        }
    }
}
