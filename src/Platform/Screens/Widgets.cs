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
