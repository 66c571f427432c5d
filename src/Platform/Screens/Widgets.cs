using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>An immutable description of a piece of screen; its state lives separately.</summary>
public abstract class Widget
{
    private WidgetKey? key;

    public WidgetKey? Key
    {
        get => key;
        init => key = value;
    }

    /// <summary>Gives a widget made without a key its key, before it is shown (the dynamic context keys its widgets by item).</summary>
    public void AssignKey(WidgetKey newKey)
    {
        ArgumentNullException.ThrowIfNull(newKey);
        if (key is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} already has the key {key}");
        }

        key = newKey;
    }

    /// <summary>
    /// True when a state made for <paramref name="old"/> may carry on with <paramref name="next"/>:
    /// the same widget type and equal keys (no key on either side counts as equal).
    /// </summary>
    public static bool CanUpdate(Widget old, Widget next)
    {
        ArgumentNullException.ThrowIfNull(old);
        ArgumentNullException.ThrowIfNull(next);
        return old.GetType() == next.GetType() && Equals(old.Key, next.Key);
    }
}

/// <summary>
/// A widget that makes its own state (the framework's widgets). Widgets of the game leave their
/// state to the <see cref="StateProvider"/> and do not override <see cref="CreateState"/>.
/// </summary>
public abstract class StatefulWidget : Widget
{
    /// <summary>A new state for this widget, or null to let the state provider make one.</summary>
    public virtual State? CreateState() => null;
}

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

/// <summary>A widget that shows nothing.</summary>
public sealed class Empty : StatefulWidget
{
    public override State CreateState() => new EmptyState();

    private sealed class EmptyState : State
    {
    }
}

/// <summary>What every screen state implements; the state provider builds these.</summary>
public interface IState
{
    Widget Widget { get; }

    Lifetime Lifetime { get; }
}

/// <summary>A state whose view asset binds it; the view tells it when it is mounted and unmounted.</summary>
public interface IViewState : IState
{
    string View { get; }

    void OnViewMounted();

    void OnViewUnmounted();
}

/// <summary>A state without a view of its own: it builds another widget tree.</summary>
public interface IBuilderState : IState
{
    Widget Build();
}

/// <summary>A state shown through a view asset of its own.</summary>
public abstract class ViewState<TWidget> : State<TWidget>, IViewState
    where TWidget : Widget
{
    /// <summary>The address of the view asset that shows this state.</summary>
    public abstract string View { get; }

    public virtual void OnViewMounted()
    {
    }

    public virtual void OnViewUnmounted()
    {
    }

    protected override void Render()
    {
        // Reads the widget so that a new widget re-renders the view; the bound view does the rest.
        _ = Widget;
        Context.Tree?.Views?.Render(this);
    }
}

/// <summary>A state without a view of its own: it builds another widget tree, rebuilt when what it read changes.</summary>
public abstract class BuilderState<TWidget> : State<TWidget>, IBuilderState
    where TWidget : Widget
{
    private ChildState? built;

    public abstract Widget Build();

    protected override void Render()
    {
        built ??= new ChildState(this);
        built.Set(Build());
        Node.SetChildren(built.State!.Node);
    }
}
