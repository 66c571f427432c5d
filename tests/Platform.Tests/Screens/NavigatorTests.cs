/*
 * Checks the navigator's route stack and the provider that makes states for widgets. Most
 * navigator tests construct a NavigatorState directly, with no tree or frames, since pushing,
 * popping and completing the tasks happen within the calls. Only the last test mounts a real tree,
 * because it asks what a state can reach through its context while it initialises.
 */
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

namespace Platform.Tests.Screens;

public class NavigatorTests
{
    private static PageRoute Page(string name, ModalType type = ModalType.FullScreen) =>
        new(new RouteSettings(name, type), () => new Empty());

    [Fact]
    public async Task Push_completes_on_pop_with_the_value_and_the_key_finds_the_state()
    {
        // The key resolves to the state as soon as the constructor returns, without mounting, and
        // goes back to null on Detach.
        var key = new GlobalKey<NavigatorState>("root");
        var navigator = new NavigatorState(key);
        Assert.Same(navigator, key.CurrentState);

        _ = navigator.Push(Page("main"));
        var dialog = navigator.Push(Page("dialog", ModalType.Popup));
        Assert.Equal(2, navigator.Count);
        Assert.False(dialog.IsCompleted);

        // Pop completes the task that Push returned for the top route, with the popped value as
        // its result, and the route below becomes the topmost.
        navigator.Pop("answer");
        Assert.True(dialog.IsCompletedSuccessfully);
        Assert.Equal("answer", await dialog);
        Assert.Equal("main", navigator.TopmostRoute!.Name);

        // Popping the last route is allowed and leaves no topmost route; only a pop on an empty
        // stack throws.
        navigator.Pop();
        Assert.Null(navigator.TopmostRoute);
        Assert.Throws<InvalidOperationException>(() => navigator.Pop());
        navigator.Detach();
        Assert.Null(key.CurrentState);
    }

    [Fact]
    public void Topmost_route_is_reactive()
    {
        var navigator = new NavigatorState();
        using var scope = new LifetimeController();
        var seen = new List<string?>();
        // The reaction runs when flushed, so each step is followed by its own flush to record
        // every top route in turn. The starting null is not recorded because fireImmediately is
        // off.
        Korvane.Platform.Reactive.Reactive.Reaction(scope.Lifetime, () => navigator.TopmostRoute, r => seen.Add(r?.Name), fireImmediately: false);

        navigator.Push(Page("a"));
        Korvane.Platform.Reactive.Reactive.Flush();
        navigator.Push(Page("b"));
        Korvane.Platform.Reactive.Reactive.Flush();
        navigator.Pop();
        Korvane.Platform.Reactive.Reactive.Flush();

        Assert.Equal(new[] { "a", "b", "a" }, seen);
    }

    [Fact]
    public void Back_goes_to_the_top_route_handler_only()
    {
        var navigator = new NavigatorState();
        // Back is reported as unhandled both on an empty stack and when the top route has no back
        // handler.
        Assert.False(navigator.HandleBack());
        navigator.Push(Page("main"));
        Assert.False(navigator.HandleBack());
        var closing = navigator.Push(Page("menu").PopOnBack());

        Assert.True(navigator.HandleBack());
        Assert.True(closing.IsCompleted);
        Assert.Equal(1, navigator.Count);
        // The menu has been popped by its own handler, so main is on top again and, having no
        // handler, stays on the stack.
        Assert.False(navigator.HandleBack());
    }

    [Fact]
    public void New_root_replaces_the_stack_and_releases_the_old_routes()
    {
        var navigator = new NavigatorState();
        var first = navigator.Push(Page("loader"));
        var menu = Page("main_menu");
        navigator.NewRoot(menu);

        // The replaced route's task completes successfully, so code awaiting it is neither left
        // hanging nor cancelled.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Same(menu, Assert.Single(navigator.Routes));
        // A route that is already on the stack cannot be pushed again. Reading Id makes the lambda
        // yield an int rather than a Task, so it binds to a synchronous form of Assert.Throws.
        Assert.Throws<InvalidOperationException>(() => _ = navigator.Push(menu).Id);
    }

    private sealed class CounterWidget : Widget
    {
    }

    private sealed class CounterState : BuilderState<CounterWidget>
    {
        public int Inits;

        public override void InitState() => Inits++;

        public override Widget Build() => new Empty();
    }

    [Fact]
    public void State_provider_builds_registered_states_with_their_widget()
    {
        var provider = new StateProvider();
        provider.Register(typeof(CounterWidget), () => new CounterState());
        var widget = new CounterWidget();

        // Create attaches the widget and runs InitState once before it returns the state.
        var state = Assert.IsType<CounterState>(provider.Create(widget));
        Assert.Same(widget, state.Widget);
        Assert.Equal(1, state.Inits);
        // A widget type with no registration fails on Create, whereas a type that is not a widget
        // is refused earlier, on Register.
        Assert.Throws<InvalidOperationException>(() => provider.Create(new Empty()));
        Assert.Throws<ArgumentException>(() => provider.Register(typeof(string), () => new CounterState()));
    }

    private sealed class PlacedWidget : Widget
    {
    }

    private sealed class PlacedState : BuilderState<PlacedWidget>
    {
        public NavigatorState? NavigatorAtInit { get; private set; }

        /// <summary>
        /// The navigator is captured here rather than in Build, so the test fails if the state is
        /// initialised before it has its place in the tree.
        /// </summary>
        public override void InitState() => NavigatorAtInit = Context.Navigator;

        public override Widget Build() => new Empty();
    }

    [Fact]
    public void A_state_from_the_provider_is_placed_in_its_tree_before_it_initialises()
    {
        using var host = ScreenHost.Bare();
        host.Provider.Register(typeof(PlacedWidget), () => new PlacedState());
        var key = new GlobalKey<NavigatorState>("root");
        host.Mount(new Navigator(key, "main", _ => new PageRoute(new RouteSettings("main"), () => new PlacedWidget())));

        // The search covers the whole canvas, and Single also proves that the page's state was
        // made only once.
        var placed = Assert.Single(host.Tree.Canvas.DescendantsAndSelf().Select(n => n.State).OfType<PlacedState>());
        Assert.Same(key.CurrentState, placed.NavigatorAtInit);
    }
}
