/*
 * Runs AutoViewBinder inside a real ScreenTree to check how views are attached to screen states
 * and routes. The binder gets its views from CreateView, which builds small node trees by address
 * instead of loading assets. One test mounts a widget whose state names a view, changes its atom
 * and then replaces the widget; the other pushes an overlay route and follows its background fade.
 * Work happens on tree.Frame, so each change is followed by a frame before its effect is read.
 */
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class AutoViewBinderTests
{
    private sealed class CounterWidget(Atom<int> coins) : Widget
    {
        public Atom<int> Coins { get; } = coins;
    }

    public interface ICounterState
    {
        int Coins { get; }
    }

    private sealed class CounterState : ViewState<CounterWidget>, ICounterState
    {
        public int Mounted;

        public override string View => "ui/Counter";

        /// <summary>
        /// Reads the atom on every call, which lets the view's coins variable follow the widget's
        /// value.
        /// </summary>
        public int Coins => Widget.Coins.Value;

        public override void OnViewMounted() => Mounted++;
    }

    private sealed class CounterView : AutoView<ICounterState>
    {
        private readonly TextComponent text;

        public CounterView(ViewNode node, TextComponent text)
            : base(node)
        {
            this.text = text;
        }

        protected override AutoViewVariableBinding[] Variables => new[] { this.Variable("coins", () => State.Coins) };

        protected override void Render()
        {
            base.Render();
            // The index is the position in Variables, so 0 is coins; a variable of another type
            // would leave the text empty.
            text.Text = GetVariable(0) is Korvane.Platform.Binding.ViewVariable<int> coins ? coins.Text : string.Empty;
        }
    }

    private static AutoViewBase CreateView(string address)
    {
        // The root takes the part after the last slash, so "ui/Counter" becomes "Counter", the
        // name the tests search for under the state's node.
        var root = new ViewNode(address[(address.LastIndexOf('/') + 1)..]);
        switch (address)
        {
            case "ui/Counter":
                var label = root.AddChild(new ViewNode("Label")).Add(new TextComponent());
                return new CounterView(root, label);
            case "ui/Black Overlay View":
                // The alpha of 0.8 set here is the value the fade must come back to after starting
                // from 0.
                var bg = root.AddChild(new ViewNode("Background")).Add(new ImageComponent { Color = new Color(0f, 0f, 0f, 0.8f) });
                var panel = new ViewPanel(root.AddChild(new ViewNode("Child")));
                return new OverlayView(root, bg, panel);
            default:
                throw new ArgumentException("No view asset '" + address + "'", nameof(address));
        }
    }

    [Fact]
    public void A_view_state_gets_its_view_under_its_node_which_follows_the_state_and_goes_with_it()
    {
        var ticker = new AnimationTicker();
        var provider = new StateProvider();
        provider.Register(typeof(CounterWidget), () => new CounterState());
        var binder = new AutoViewBinder(CreateView);
        using var tree = new ScreenTree(provider, ticker) { Views = binder };
        var coins = new Atom<int>(3);
        var state = (CounterState)tree.Mount(new CounterWidget(coins));
        tree.Frame(0f);

        var label = state.Node.Find("Counter")!.Children[0].Get<TextComponent>()!;
        Assert.Equal("3", label.Text);
        Assert.Equal(1, state.Mounted);
        coins.Value = 4;
        tree.Frame(0.01f);
        Assert.Equal("4", label.Text);

        // Mounting another root widget takes the counter state out of the tree, and its view must
        // leave the binder with it.
        tree.Mount(new Empty());
        tree.Frame(0f);
        Assert.Equal(0, binder.ViewCount);
    }

    [Fact]
    public void The_overlay_view_fades_its_background_with_the_route_and_shows_the_page_in_its_panel()
    {
        var ticker = new AnimationTicker();
        var binder = new AutoViewBinder(CreateView);
        using var tree = new ScreenTree(new StateProvider(), ticker) { Views = binder };
        var key = new GlobalKey<NavigatorState>("root");
        tree.Mount(new Navigator(key, "main", _ => new PageRoute(new RouteSettings("main"), () => new Empty())));
        tree.Frame(0f);
        key.CurrentState!.Push(new ScaleOutOverlayRoute("ui/Black Overlay View", new RouteSettings("alert", ModalType.Popup), () => new Text("hello"), false));
        tree.Frame(0f);
        // The pushed route is the navigator's last child, after the main page.
        var overlay = key.CurrentState.Node.Children[^1];
        var bg = overlay.Find("Black Overlay View")!.Children[0].Get<ImageComponent>()!;
        Assert.Equal(0f, bg.Color.A);

        // Ten frames of 0.025 s add up to 0.25 s, by which time the fade must have reached its
        // full value.
        for (var i = 0; i < 10; i++)
        {
            tree.Frame(0.025f);
        }

        Assert.Equal(0.8f, bg.Color.A, 3);
        var panel = overlay.Find("Black Overlay View")!.Children[1];
        Assert.Equal("CompositeTransition", panel.Children[0].Name);
    }
}
