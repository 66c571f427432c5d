using Korvane.Platform.Scoping;

namespace Korvane.Platform.Screens;

/// <summary>
/// Builds the states of game widgets: one factory per widget type, registered at start-up by the
/// scan of screen-state classes. A later registration for a widget type replaces the earlier one.
/// </summary>
public sealed class StateProvider
{
    private readonly Dictionary<Type, Func<State>> factories = new();

    /// <summary>The provider the screen layer starts with.</summary>
    public static StateProvider Shared { get; } = new();

    public void Register(Type widgetType, Func<State> factory)
    {
        ArgumentNullException.ThrowIfNull(widgetType);
        ArgumentNullException.ThrowIfNull(factory);
        if (!typeof(Widget).IsAssignableFrom(widgetType))
        {
            throw new ArgumentException($"'{widgetType.FullName}' is not a widget type", nameof(widgetType));
        }

        factories[widgetType] = factory;
    }

    public bool IsRegistered(Type widgetType) => factories.ContainsKey(widgetType);

    /// <summary>A new state for <paramref name="widget"/>, already given its widget.</summary>
    public State Create(Widget widget)
    {
        var state = CreateUninitialized(widget);
        state.Update(widget);
        return state;
    }

    /// <summary>
    /// A new state for <paramref name="widget"/> that has no widget yet: a tree places it first, so
    /// that its initialisation already sees its context (its navigator, its tree for child states).
    /// </summary>
    internal State CreateUninitialized(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (!factories.TryGetValue(widget.GetType(), out var factory))
        {
            throw new InvalidOperationException($"No state registered for widget '{widget.GetType().FullName}'");
        }

        return factory();
    }
}

/// <summary>
/// The text lookup the screens use for every localized key. The localization service installs
/// its lookup here; until then (and for keys it does not know) a screen shows what it is given.
/// </summary>
public static class TextLookup
{
    private static readonly ProcessWide<Func<string, string?>?> CurrentLookup = new((Func<string, string?>?)null);

    public static Func<string, string?>? Localize
    {
        get => CurrentLookup.Value;
        set => CurrentLookup.Value = value;
    }

    /// <summary>
    /// The text for <paramref name="key"/>, or <paramref name="fallback"/> when there is none. The
    /// localization callback answers a missing key with the key itself (so views show the key), which
    /// counts as "no text" here.
    /// </summary>
    public static string Lookup(string key, string? fallback = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var text = Localize?.Invoke(key);
        var missing = string.IsNullOrEmpty(text) || string.Equals(text, key, StringComparison.Ordinal);
        return missing ? fallback ?? key : text!;
    }
}
