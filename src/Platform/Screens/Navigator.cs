using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>
/// A stack of routes. Pushing returns a task that completes when the route is popped; the topmost
/// route is reactive, so a reaction can follow every route change.
/// </summary>
public sealed class NavigatorState
{
    private readonly List<Route> routes = new();
    private readonly Atom<Route?> topmost = new(null);

    public NavigatorState(GlobalKey<NavigatorState>? key = null)
    {
        Key = key;
        if (key is not null)
        {
            key.CurrentState = this;
        }
    }

    public GlobalKey<NavigatorState>? Key { get; }

    public int Count => routes.Count;

    /// <summary>The stack from the bottom (first screen) to the top.</summary>
    public IReadOnlyList<Route> Routes => routes;

    /// <summary>The route on top, or null when the stack is empty. Reading it inside a computation tracks it.</summary>
    public Route? TopmostRoute => topmost.Value;

    /// <summary>Raised after every change of the topmost route, with the new top (null when empty).</summary>
    public event Action<Route?>? RouteChanged;

    public bool CanPop => routes.Count > 0;

    /// <summary>Pushes <paramref name="route"/>; the task completes with the pop value when it is popped.</summary>
    public Task<object?> Push(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (route.Navigator is not null || route.IsPopped)
        {
            throw new InvalidOperationException($"Route '{route.Name}' was already pushed");
        }

        route.Navigator = this;
        routes.Add(route);
        TopChanged();
        return route.PopTask;
    }

    /// <summary>Pops the top route, handing <paramref name="result"/> to its pop task.</summary>
    public void Pop(object? result = null)
    {
        if (routes.Count == 0)
        {
            throw new InvalidOperationException("Navigator has no route to pop");
        }

        var route = routes[^1];
        routes.RemoveAt(routes.Count - 1);
        route.Navigator = null;
        TopChanged();
        route.CompletePop(result);
    }

    /// <summary>Replaces the whole stack by <paramref name="route"/>; the removed routes complete without value.</summary>
    public Task<object?> NewRoot(Route route)
    {
        ArgumentNullException.ThrowIfNull(route);
        var removed = routes.ToArray();
        routes.Clear();
        foreach (var old in removed)
        {
            old.Navigator = null;
        }

        var task = Push(route);
        for (var i = removed.Length - 1; i >= 0; i--)
        {
            removed[i].CompletePop(null);
        }

        return task;
    }

    /// <summary>Gives the back key to the top route; false when it does not handle it.</summary>
    public bool HandleBack()
    {
        if (routes.Count == 0 || routes[^1].BackAction is not { } action)
        {
            return false;
        }

        action();
        return true;
    }

    /// <summary>Ends the navigator's hold on its key.</summary>
    public void Detach()
    {
        if (Key is not null && ReferenceEquals(Key.CurrentState, this))
        {
            Key.CurrentState = null;
        }
    }

    private void TopChanged()
    {
        var top = routes.Count > 0 ? routes[^1] : null;
        if (ReferenceEquals(top, topmost.Value))
        {
            return;
        }

        topmost.Value = top;
        RouteChanged?.Invoke(top);
    }
}

/// <summary>
/// A widget hosting a navigator under a global key, starting with one named route. The screen
/// layer creates its state; headless code may create it directly.
/// </summary>
public sealed class Navigator : Widget
{
    public Navigator(GlobalKey<NavigatorState> navigatorKey, string initialRoute, Func<string, Route> routeFactory)
    {
        NavigatorKey = navigatorKey ?? throw new ArgumentNullException(nameof(navigatorKey));
        InitialRoute = initialRoute ?? throw new ArgumentNullException(nameof(initialRoute));
        RouteFactory = routeFactory ?? throw new ArgumentNullException(nameof(routeFactory));
        Key = navigatorKey;
    }

    public GlobalKey<NavigatorState> NavigatorKey { get; }

    public string InitialRoute { get; }

    public Func<string, Route> RouteFactory { get; }

    public NavigatorState CreateState()
    {
        var state = new NavigatorState(NavigatorKey);
        state.Push(RouteFactory(InitialRoute));
        return state;
    }
}
