using Korvane.Numerics;
using Korvane.Platform.Binding;

namespace Korvane.UI;

/// <summary>
/// The forms a screen view lists its variables and events with: each makes the view variable or
/// event, names it with the key, makes the view its context and returns the binding. The preview
/// value is for the asset tools only; nothing at run time reads it.
/// </summary>
public static class AutoViewExtension
{
    public static AutoViewVariableBinding Variable(this AutoViewBase view, string key, Func<int> getter, int preview = default, AutoViewSyncMode sync = AutoViewSyncMode.Auto) =>
        Variable<int, ViewVariableInt>(view, new ViewVariableInt(key), getter, sync);

    public static AutoViewVariableBinding Variable(this AutoViewBase view, string key, Func<float> getter, float preview = default, AutoViewSyncMode sync = AutoViewSyncMode.Auto) =>
        Variable<float, ViewVariableFloat>(view, new ViewVariableFloat(key), getter, sync);

    public static AutoViewVariableBinding Variable(this AutoViewBase view, string key, Func<bool> getter, bool preview = default, AutoViewSyncMode sync = AutoViewSyncMode.Auto) =>
        Variable<bool, ViewVariableBool>(view, new ViewVariableBool(key), getter, sync);

    public static AutoViewVariableBinding Variable(this AutoViewBase view, string key, Func<string> getter, string? preview = null, AutoViewSyncMode sync = AutoViewSyncMode.Auto) =>
        Variable<string, ViewVariableString>(view, new ViewVariableString(key), getter, sync);

    public static AutoViewVariableBinding Variable(this AutoViewBase view, string key, Func<BigDouble> getter, BigDouble preview = default, AutoViewSyncMode sync = AutoViewSyncMode.Auto) =>
        Variable<BigDouble, ViewVariableBigDouble>(view, new ViewVariableBigDouble(key), getter, sync);

    /// <summary>An enumeration shown by its value name: the getter gives the name, the variable is a text.</summary>
    public static AutoViewVariableBinding Variable<TEnum>(this AutoViewBase view, string key, Func<string> getter, TEnum preview, AutoViewSyncMode sync = AutoViewSyncMode.Auto)
        where TEnum : struct, Enum =>
        Variable<string, ViewVariableString>(view, new ViewVariableString(key), getter, sync);

    /// <summary>The general form: a binding over a view variable made by the caller.</summary>
    public static AutoViewVariableBinding Variable<T, TVariable>(this AutoViewBase view, TVariable variable, Func<T> getter, AutoViewSyncMode sync = AutoViewSyncMode.Auto)
        where TVariable : ViewVariable<T>
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(variable);
        variable.Context = view;
        return new AutoViewVariableBinding<T, TVariable>(variable, getter, sync);
    }

    public static AutoViewEventBinding Event(this AutoViewBase view, string key, Action handler) =>
        Event(view, new ViewEventVoid(key), handler);

    public static AutoViewEventBinding Event(this AutoViewBase view, string key, Action<bool> handler) => Event(view, new ViewEvent<bool>(key), handler);

    public static AutoViewEventBinding Event(this AutoViewBase view, string key, Action<int> handler) => Event(view, new ViewEvent<int>(key), handler);

    public static AutoViewEventBinding Event(this AutoViewBase view, string key, Action<float> handler) => Event(view, new ViewEvent<float>(key), handler);

    public static AutoViewEventBinding Event(this AutoViewBase view, string key, Action<string> handler) => Event(view, new ViewEvent<string>(key), handler);

    public static AutoViewEventBinding Event(this AutoViewBase view, ViewEventVoid evt, Action handler)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(evt);
        evt.Context = view;
        return new AutoViewEventBindingVoid(evt, handler ?? throw new ArgumentNullException(nameof(handler)));
    }

    /// <summary>The general form of a typed event.</summary>
    public static AutoViewEventBinding Event<T>(this AutoViewBase view, ViewEvent<T> evt, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(evt);
        evt.Context = view;
        return new AutoViewEventBinding<T>(evt, handler ?? throw new ArgumentNullException(nameof(handler)));
    }

    /// <summary>An event the state fires: <paramref name="callback"/> gets the invoker when bound and null when unbound.</summary>
    public static AutoViewEventBinding EventInvoker(this AutoViewBase view, string key, Action<Action?> callback)
    {
        ArgumentNullException.ThrowIfNull(view);
        var evt = new ViewEventVoid(key) { Context = view };
        return new AutoViewEventInvokerVoid(evt, callback ?? throw new ArgumentNullException(nameof(callback)));
    }
}
