using Korvane.Platform.Reactive;

namespace Korvane.Platform.Screens;

/// <summary>
/// A stack of routes. Pushing returns a task that completes when the route is popped; the topmost
/// route is reactive, so a reaction can follow every route change. A popped route leaves the stack
/// at once and stays drawn while its reverse transition runs; a pushed one is drawn from the start
/// of its forward transition. Routes under a fully shown full-screen route stay alive but inactive.
/// </summary>
public sealed class NavigatorState : State
{
    private readonly List<Route> routes = new();
    private readonly List<Route> exiting = new();
    private readonly List<State> pages = new();
    private readonly Atom<Route?> topmost = new(null, ReferenceEqualityComparer.Instance);
    private readonly Atom<int> version = new(0);
    private Route? top;

    public NavigatorState(GlobalKey<NavigatorState>? key = null)
    {
        Key = key;
        if (key is not null)
        {
            key.CurrentState = this;
        }

        Lifetime.Register(Detach);
    }

    public GlobalKey<NavigatorState>? Key { get; }

    public int Count => routes.Count;

    /// <summary>The stack from the bottom (first screen) to the top.</summary>
    public IReadOnlyList<Route> Routes => routes;

    /// <summary>Popped routes whose reverse transition still runs, oldest first.</summary>
    public IReadOnlyList<Route> ExitingRoutes => exiting;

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
        var animation = route.CreateAnimation(Context.Tree?.Ticker ?? AnimationTicker.Current);
        if (Context.Tree is not null)
        {
            // Built at once (over the route's animation), so that a page that cannot be built
            // fails its push here and never stays on the stack as a screen that shows nothing
            // and lets the pointer through.
            BuildPage(route);
        }

        _ = animation.Forward(onEnded: route.CompletePush);

        Changed();
        return route.PopTask;
    }

    /// <summary>
    /// Pushes <paramref name="route"/> and gives its pop value as <typeparamref name="T"/>; a value
    /// of another type, or none, reads as the default.
    /// </summary>
    public async Task<T?> Push<T>(Route route)
    {
        var value = await Push(route);
        return value is T typed ? typed : default;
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
        Exit(route);
        Changed();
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
            old.Animation?.Stop();
            ReleasePage(old);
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

    protected override void Render()
    {
        _ = version.Value;
        Node.Layout = FillLayout.Instance;
        Node.Rect.Stretch();
        pages.Clear();
        AddPages(routes);
        AddPages(exiting);
        Node.SetChildren(pages);

        // A fully shown full-screen route hides everything under it.
        var covered = false;
        for (var i = routes.Count - 1; i >= 0; i--)
        {
            var route = routes[i];
            route.Page!.Current!.Node.ActiveSelf = !covered;
            covered |= route.Settings.ModalType == ModalType.FullScreen && route.Animation?.Status == AnimationStatus.Completed;
        }
    }

    private void AddPages(List<Route> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var route = list[i];
            if (route.Page is null)
            {
                try
                {
                    BuildPage(route);
                }
                catch (Exception e)
                {
                    // A route pushed before the navigator was mounted fails here instead: it is
                    // dropped and its waiters learn why, the screens under it stay usable.
                    Platform.Logging.Log.Exception(e);
                    i--;
                    continue;
                }
            }

            pages.Add(route.Page!.Current!);
        }
    }

    /// <summary>Builds the page of <paramref name="route"/>; when it cannot be built the route leaves the stack, failed, and the error is thrown.</summary>
    private void BuildPage(Route route)
    {
        var page = new ChildState(this);
        try
        {
            page.Set(route.BuildContent());
            route.Page = page;
        }
        catch (Exception e)
        {
            page.Clear();
            routes.Remove(route);
            exiting.Remove(route);
            route.Navigator = null;
            route.Animation?.Stop();
            route.Fail(e);
            Changed();
            throw;
        }
    }

    private void Exit(Route route)
    {
        var animation = route.Animation;
        if (animation is null || route.ReverseTransitionDuration <= 0f || animation.Value <= 0f)
        {
            animation?.Stop();
            ReleasePage(route);
            return;
        }

        exiting.Add(route);
        _ = animation.Reverse(onEnded: () => Exited(route));
    }

    private void Exited(Route route)
    {
        if (exiting.Remove(route))
        {
            ReleasePage(route);
            version.Value++;
        }
    }

    private static void ReleasePage(Route route)
    {
        route.Page?.Clear();
        route.Page = null;
    }

    private void Changed()
    {
        version.Value++;
        var next = routes.Count > 0 ? routes[^1] : null;
        if (ReferenceEquals(next, top))
        {
            return;
        }

        top = next;
        topmost.Value = next;
        RouteChanged?.Invoke(next);
    }
}

/// <summary>
/// A widget hosting a navigator under a global key, starting with one named route.
/// </summary>
public sealed class Navigator : StatefulWidget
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

    /// <summary>A navigator state holding the initial route; the tree mounts it, headless code may use it directly.</summary>
    public override NavigatorState CreateState()
    {
        var state = new NavigatorState(NavigatorKey);
        state.Push(RouteFactory(InitialRoute));
        return state;
    }
}
