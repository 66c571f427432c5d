namespace Korvane.Platform.Screens;

/// <summary>Identifies a widget across rebuilds.</summary>
public abstract class WidgetKey
{
}

/// <summary>A key made from a value (a definition key or a saved guid).</summary>
public sealed class ValueKey<T> : WidgetKey, IEquatable<ValueKey<T>>
{
    public ValueKey(T value)
    {
        Value = value;
    }

    public T Value { get; }

    public bool Equals(ValueKey<T>? other) => other is not null && EqualityComparer<T>.Default.Equals(Value, other.Value);

    public override bool Equals(object? obj) => Equals(obj as ValueKey<T>);

    public override int GetHashCode() => Value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(Value);

    public override string ToString() => $"[{Value}]";
}

/// <summary>A key that is equal only to itself: a data item's own object (the dynamic context keys its widgets so).</summary>
public sealed class ObjectKey : WidgetKey, IEquatable<ObjectKey>
{
    public ObjectKey(object value)
    {
        Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public object Value { get; }

    public bool Equals(ObjectKey? other) => other is not null && ReferenceEquals(Value, other.Value);

    public override bool Equals(object? obj) => Equals(obj as ObjectKey);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Value);
}

/// <summary>Marks the global keys, whatever their state type.</summary>
public interface IGlobalKey
{
    object? CurrentStateObject { get; }

    void Assign(object? state);
}

/// <summary>
/// A key that gives access to the one live state of its widget. The state stays the same object
/// across rebuilds, and even when the widget moves to another place of the tree in one rebuild.
/// </summary>
public sealed class GlobalKey<TState> : WidgetKey, IGlobalKey
    where TState : class
{
    public GlobalKey(string? debugLabel = null)
    {
        DebugLabel = debugLabel;
    }

    public string? DebugLabel { get; }

    /// <summary>The live state, or null while no widget with this key exists.</summary>
    public TState? CurrentState { get; internal set; }

    object? IGlobalKey.CurrentStateObject => CurrentState;

    void IGlobalKey.Assign(object? state) => CurrentState = state as TState;

    public override string ToString() => $"GlobalKey<{typeof(TState).Name}>({DebugLabel})";
}
