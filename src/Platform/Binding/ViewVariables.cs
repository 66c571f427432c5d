using System.Globalization;
using System.Text;
using Korvane.Platform.Reactive;

namespace Korvane.Platform.Binding;

/// <summary>
/// A named, typed value a view publishes to its asset. Its source is a reactive value set while a
/// state is bound; reading <see cref="ViewVariable{T}.Value"/> inside a computation tracks both the
/// source and what the source read.
/// </summary>
public abstract class ViewVariable
{
    protected ViewVariable(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    /// <summary>The context that publishes the variable (a view or an adapter).</summary>
    public IViewContext? Context { get; set; }

    public abstract Type ValueType { get; }

    /// <summary>The type's name as the asset tools show it ("Int", "Big Double").</summary>
    public abstract string TypeDisplayName { get; }

    /// <summary>
    /// The variable this one stands for: itself for a published variable, the referred one for an
    /// asset-side reference. Re-syncing goes by it.
    /// </summary>
    public virtual ViewVariable Root => this;

    public abstract object? BoxedValue { get; }

    /// <summary>The value as the asset writes it into a text.</summary>
    public virtual string Text => BoxedValue?.ToString() ?? string.Empty;

    /// <summary>Writes <see cref="Text"/> to <paramref name="builder"/>; numbers are written in place, without a string of their own.</summary>
    public virtual void AppendText(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Append(Text);
    }

    public abstract void ClearSource();

    public override string ToString() => $"{Name}: {TypeDisplayName}";
}

/// <summary>A view variable of values of type <typeparamref name="T"/>; without a source it reads the default.</summary>
public abstract class ViewVariable<T> : ViewVariable
{
    private readonly Atom<IReadable<T>?> source = new(null, ReferenceEqualityComparer.Instance);

    protected ViewVariable(string name)
        : base(name)
    {
    }

    public override Type ValueType => typeof(T);

    public IReadable<T>? Source => source.Value;

    public virtual T Value => source.Value is { } readable ? readable.Value : default!;

    public override object? BoxedValue => Value;

    public void SetSource(IReadable<T>? newSource) => source.Value = newSource;

    public override void ClearSource() => source.Value = null;
}

public sealed class ViewVariableInt(string name) : ViewVariable<int>(name)
{
    public override string TypeDisplayName => "Int";

    public override string Text => Value.ToString(CultureInfo.InvariantCulture);

    public override void AppendText(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Span<char> digits = stackalloc char[32];
        builder.Append(Value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture) ? digits[..written] : Text);
    }
}

public sealed class ViewVariableFloat(string name) : ViewVariable<float>(name)
{
    public override string TypeDisplayName => "Float";

    public override string Text => Value.ToString(CultureInfo.InvariantCulture);

    public override void AppendText(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Span<char> digits = stackalloc char[32];
        builder.Append(Value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture) ? digits[..written] : Text);
    }
}

public sealed class ViewVariableBool(string name) : ViewVariable<bool>(name)
{
    public override string TypeDisplayName => "Bool";
}

public sealed class ViewVariableString(string name) : ViewVariable<string>(name)
{
    public override string TypeDisplayName => "String";

    public override string Value => base.Value ?? string.Empty;
}

/// <summary>
/// The asset's side of a variable: a key and a type, resolved against the nearest context that
/// publishes that key. It reads what the resolved variable reads; its root is that variable.
/// </summary>
public sealed class ViewVariableReference<T> : ViewVariable<T>
{
    public ViewVariableReference(string key)
        : base(key)
    {
    }

    /// <summary>The published variable this reference found, or null before it is resolved.</summary>
    public ViewVariable<T>? Target { get; private set; }

    public override string TypeDisplayName => Target?.TypeDisplayName ?? typeof(T).Name;

    public override ViewVariable Root => Target?.Root ?? this;

    public override T Value => Target is { } target ? target.Value : default!;

    public override string Text => Target?.Text ?? string.Empty;

    public override void AppendText(StringBuilder builder) => Target?.AppendText(builder);

    /// <summary>Finds the key in <paramref name="context"/> or a context above it; a key of another type fails.</summary>
    public ViewVariable<T> Resolve(IViewContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Target = context.FindVariable<T>(Name);
        return Target;
    }
}

/// <summary>A signal between a view and its asset: listeners are called in the order they were added.</summary>
public abstract class ViewEvent
{
    protected ViewEvent(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public IViewContext? Context { get; set; }

    /// <summary>The argument's type; null for an event without argument.</summary>
    public abstract Type? ArgumentType { get; }

    public abstract int ListenerCount { get; }
}

/// <summary>A view event without argument.</summary>
public sealed class ViewEventVoid(string name) : ViewEvent(name)
{
    private readonly List<Action> listeners = new();

    public override Type? ArgumentType => null;

    public override int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}

/// <summary>A view event with an argument of type <typeparamref name="T"/>.</summary>
public sealed class ViewEvent<T>(string name) : ViewEvent(name)
{
    private readonly List<Action<T>> listeners = new();

    public override Type? ArgumentType => typeof(T);

    public override int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void Invoke(T argument)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            listener(argument);
        }
    }
}
