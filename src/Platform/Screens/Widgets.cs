using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>An immutable description of a piece of screen; its state lives separately.</summary>
public abstract class Widget
{
    public WidgetKey? Key { get; init; }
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
}

/// <summary>A key that gives access to the one live state of its widget.</summary>
public sealed class GlobalKey<TState> : WidgetKey
    where TState : class
{
    public GlobalKey(string? debugLabel = null)
    {
        DebugLabel = debugLabel;
    }

    public string? DebugLabel { get; }

    /// <summary>The live state, or null while no widget with this key exists.</summary>
    public TState? CurrentState { get; internal set; }

    public override string ToString() => $"GlobalKey<{typeof(TState).Name}>({DebugLabel})";
}

/// <summary>A widget that shows nothing.</summary>
public sealed class Empty : Widget
{
}

/// <summary>What every screen state implements; the state provider builds these.</summary>
public interface IState
{
    Widget Widget { get; }

    Lifetime Lifetime { get; }
}

/// <summary>
/// The base of screen states: holds the current widget and a lifetime that ends when the state
/// leaves the screen tree.
/// </summary>
public abstract class State : IState, IDisposable
{
    private readonly LifetimeController lifetime = new();
    private Widget? widget;

    public Widget Widget => widget ?? throw new InvalidOperationException($"{GetType().Name} has no widget yet");

    public Lifetime Lifetime => lifetime.Lifetime;

    /// <summary>Gives the state its widget; called when it is mounted and when its widget is rebuilt.</summary>
    public void Update(Widget newWidget)
    {
        ArgumentNullException.ThrowIfNull(newWidget);
        var first = widget is null;
        widget = newWidget;
        if (first)
        {
            InitState();
        }
        else
        {
            DidUpdateWidget();
        }
    }

    public virtual void InitState()
    {
    }

    public virtual void DidUpdateWidget()
    {
    }

    public void Dispose()
    {
        lifetime.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A state that knows the type of its widget.</summary>
public abstract class State<TWidget> : State
    where TWidget : Widget
{
    public new TWidget Widget => (TWidget)base.Widget;
}

/// <summary>A state shown through a view asset of its own.</summary>
public abstract class ViewState<TWidget> : State<TWidget>
    where TWidget : Widget
{
    /// <summary>The address of the view asset that shows this state.</summary>
    public abstract string View { get; }
}

/// <summary>A state without a view of its own: it builds another widget tree.</summary>
public abstract class BuilderState<TWidget> : State<TWidget>
    where TWidget : Widget
{
    public abstract Widget Build();
}
