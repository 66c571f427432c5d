using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.Platform.Binding;

/// <summary>
/// What publishes view variables and events to an asset (a view, an adapter), with the context
/// above it: an asset binding resolves its key in the nearest context that has it.
/// </summary>
public interface IViewContext
{
    /// <summary>The name used in messages (the view's object name).</summary>
    string ContextName { get; }

    IViewContext? ParentContext { get; }

    int VariablesCount { get; }

    ViewVariable GetVariable(int index);

    int EventCount { get; }

    ViewEvent GetEvent(int index);
}

public static class ViewContextExtensions
{
    /// <summary>The variable <paramref name="key"/> of this context, or null.</summary>
    public static ViewVariable? OwnVariable(this IViewContext context, string key)
    {
        ArgumentNullException.ThrowIfNull(context);
        for (var i = 0; i < context.VariablesCount; i++)
        {
            var variable = context.GetVariable(i);
            if (string.Equals(variable.Name, key, StringComparison.Ordinal))
            {
                return variable;
            }
        }

        return null;
    }

    /// <summary>The event <paramref name="key"/> of this context, or null.</summary>
    public static ViewEvent? OwnEvent(this IViewContext context, string key)
    {
        ArgumentNullException.ThrowIfNull(context);
        for (var i = 0; i < context.EventCount; i++)
        {
            var evt = context.GetEvent(i);
            if (string.Equals(evt.Name, key, StringComparison.Ordinal))
            {
                return evt;
            }
        }

        return null;
    }

    /// <summary>The variable <paramref name="key"/> of any type in this context or above, or null.</summary>
    public static ViewVariable? FindAnyVariable(this IViewContext context, string key)
    {
        for (var current = context; current is not null; current = current.ParentContext)
        {
            if (current.OwnVariable(key) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The event <paramref name="key"/> of any kind in this context or above, or null.</summary>
    public static ViewEvent? FindAnyEvent(this IViewContext context, string key)
    {
        for (var current = context; current is not null; current = current.ParentContext)
        {
            if (current.OwnEvent(key) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The variable <paramref name="key"/> in this context or the nearest one above that has it.
    /// A missing key, or one of another type, fails with a message naming the key and both types.
    /// </summary>
    public static ViewVariable<T> FindVariable<T>(this IViewContext context, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (var current = context; current is not null; current = current.ParentContext)
        {
            if (current.OwnVariable(key) is { } found)
            {
                return found as ViewVariable<T> ?? throw new InvalidOperationException(
                    $"View variable '{key}' of '{current.ContextName}' is {found.TypeDisplayName}, not {typeof(T).Name}");
            }
        }

        throw new KeyNotFoundException($"No view variable '{key}' in '{context.ContextName}' or above it");
    }

    /// <summary>The event <paramref name="key"/> of type <typeparamref name="TEvent"/> here or above; fails like <see cref="FindVariable{T}"/>.</summary>
    public static TEvent FindEvent<TEvent>(this IViewContext context, string key)
        where TEvent : ViewEvent
    {
        ArgumentNullException.ThrowIfNull(key);
        for (var current = context; current is not null; current = current.ParentContext)
        {
            if (current.OwnEvent(key) is { } found)
            {
                return found as TEvent ?? throw new InvalidOperationException(
                    $"View event '{key}' of '{current.ContextName}' takes {found.ArgumentType?.Name ?? "no argument"}, not what {typeof(TEvent).Name} takes");
            }
        }

        throw new KeyNotFoundException($"No view event '{key}' in '{context.ContextName}' or above it");
    }
}

/// <summary>Told when the view binds a state (Activate) and unbinds it (Deactivate).</summary>
public interface IAutoViewListener
{
    void Activate();

    void Deactivate();
}

/// <summary>
/// A component of an asset that works with the view's variables and events: set up once with the
/// view lifetime, then linked to every render of the view.
/// </summary>
public abstract class BindingBehaviour
{
    /// <summary>The nearest context above the behaviour, where its keys resolve.</summary>
    public IViewContext? Context { get; set; }

    /// <summary>The node the behaviour sits on.</summary>
    public ViewNode? Node { get; set; }

    public string ObjectName => Node?.Name ?? GetType().Name;

    /// <summary>Runs once, without tracking, when the view first gets a state.</summary>
    public virtual void Setup(Lifetime viewLifetime)
    {
    }

    /// <summary>Called inside the view's render step: what it reads there makes the render re-run.</summary>
    public virtual void LinkToRender()
    {
    }

    protected ViewVariable<T> Resolve<T>(ViewVariableReference<T> reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        return reference.Target ?? reference.Resolve(Context ?? throw new InvalidOperationException($"'{ObjectName}' has no view context"));
    }
}

/// <summary>
/// A behaviour that publishes one variable of its own, its result, computed by <see cref="Adapt"/>
/// over other variables; it is a context, so bindings below it can use the result by name.
/// </summary>
public abstract class Adapter<T> : BindingBehaviour, IViewContext
{
    private ViewVariable<T>? result;

    protected Adapter(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public ViewVariable<T> Result => result ??= CreateResult();

    public string ContextName => ObjectName;

    public IViewContext? ParentContext => Context;

    public int VariablesCount => 1;

    public int EventCount => 0;

    public ViewVariable GetVariable(int index) => index == 0 ? Result : throw new ArgumentOutOfRangeException(nameof(index));

    public ViewEvent GetEvent(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    public override void Setup(Lifetime viewLifetime)
    {
        // Owned by the view lifetime, which disposes it with the view.
        Result.SetSource(new Computed<T>(viewLifetime, Adapt));
    }

    protected abstract T Adapt();

    protected virtual ViewVariable<T> CreateResult() => (ViewVariable<T>)ViewVariableFactory.Create(typeof(T), Name, this);
}

/// <summary>
/// A behaviour that writes variables into components. <see cref="Apply"/> runs inside a computed
/// value that the view's render reads, so it runs at the first render and again on every change
/// of what it read.
/// </summary>
public abstract class Applicator : BindingBehaviour
{
    private Computed<int>? applied;
    private int runs;

    public override void Setup(Lifetime viewLifetime)
    {
        applied = new Computed<int>(viewLifetime, () =>
        {
            Apply();
            return ++runs;
        });
    }

    public override void LinkToRender() => _ = applied?.Value;

    protected abstract void Apply();
}

/// <summary>Makes the published variable for a value type.</summary>
public static class ViewVariableFactory
{
    private static readonly Dictionary<Type, Func<string, ViewVariable>> Factories = new()
    {
        [typeof(int)] = static name => new ViewVariableInt(name),
        [typeof(float)] = static name => new ViewVariableFloat(name),
        [typeof(bool)] = static name => new ViewVariableBool(name),
        [typeof(string)] = static name => new ViewVariableString(name),
    };

    /// <summary>Adds the variable type of a value type defined above this layer (the big number).</summary>
    public static void Register(Type valueType, Func<string, ViewVariable> factory)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories)
        {
            Factories[valueType] = factory;
        }
    }

    public static ViewVariable Create(Type valueType, string name, IViewContext? context)
    {
        Func<string, ViewVariable>? factory;
        lock (Factories)
        {
            Factories.TryGetValue(valueType, out factory);
        }

        var variable = factory?.Invoke(name) ?? throw new InvalidOperationException($"No view variable type for values of {valueType.Name}");
        variable.Context = context;
        return variable;
    }
}
