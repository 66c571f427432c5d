/*
 * Tests pointer, wheel and back-key input against a shop screen and a scrolling list. Shop
 * registers a state factory, pushes the shop route, runs a frame and returns the host with the
 * state made on the way. Input enters through the host and hits a node of the JSON asset, whose
 * binding raises an event of ShopView; that calls Buy or Explain on ShopState, and the tests read
 * the two counters. The list test builds its own host and needs no asset.
 */
using System.Numerics;
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class InputTests
{
    private sealed class ShopWidget : Widget
    {
    }

    /// <summary>A screen state with a buy action, an explanation for the disabled button and a lock it reads.</summary>
    public interface IShopState
    {
        bool CanBuy { get; }

        void Buy();

        void Explain();
    }

    private sealed class ShopState : ViewState<ShopWidget>, IShopState
    {
        /// <summary>
        /// An Atom, so that the view's can_buy variable follows a change made in a test.
        /// </summary>
        public Atom<bool> Affordable { get; } = new(true);

        public int Bought;
        public int Explained;

        public override string View => "ui/Shop";

        public bool CanBuy => Affordable.Value;

        public void Buy() => Bought++;

        public void Explain() => Explained++;
    }

    private sealed class ShopView(ViewNode node) : AutoView<IShopState>(node)
    {
        /// <summary>
        /// The asset refers to these names: "can_buy" drives interactable, while "buy" and
        /// "explain" are raised by clicks.
        /// </summary>
        protected override AutoViewVariableBinding[] Variables => new[] { this.Variable("can_buy", () => State.CanBuy) };

        protected override AutoViewEventBinding[] Events => new[]
        {
            this.Event("buy", () => State.Buy()),
            this.Event("explain", () => State.Explain()),
        };
    }

    /// <summary>
    /// Hidden has the same click binding as Buy but is inactive. Elsewhere has an image and no
    /// binding, so a release can land on it without acting.
    /// </summary>
    private const string ShopAsset = """
        {
          "view": "ShopView",
          "root": {
            "name": "Shop", "rect": { "stretch": true },
            "children": [
              { "name": "Buy", "rect": { "size": [300, 100] }, "image": { "color": "#22AA22" },
                "bind": { "click": "buy", "interactable": "can_buy" },
                "behaviours": [ { "type": "DisabledButtonClick", "event": "explain" } ],
                "children": [ { "name": "Label", "rect": { "stretch": true }, "text": { "value": "Buy" } } ] },
              { "name": "Hidden", "active": false, "rect": { "position": [0, -300], "size": [300, 100] }, "image": {}, "bind": { "click": "buy" } },
              { "name": "Elsewhere", "rect": { "position": [0, 400], "size": [300, 100] }, "image": {} }
            ]
          }
        }
        """;

    /// <summary>
    /// A static constructor runs once, before the first instance is made, so the view type is
    /// registered before an asset names it.
    /// </summary>
    static InputTests() => ViewTypes.Register(new ViewTypeInfo("ShopView", Array.Empty<string>(), static i => new ShopView(i.Root)));

    private static (ScreenHost Host, ShopState State) Shop()
    {
        var provider = new StateProvider();
        ShopState? made = null;
        // The factory stores the state it creates, so the variable stays null until the pushed
        // widget gets its state.
        provider.Register(typeof(ShopWidget), () => made = new ShopState());
        var host = new ScreenHost(provider).Asset("ui/Shop", ShopAsset);
        host.Root.Push(new PageRoute(new RouteSettings("shop_menu"), () => new ShopWidget()).PopOnBack());
        host.Frames(1);
        return (host, made!);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var (host, state) = Shop();
        using var _ = host;
        // The click lands on the label, a child without a binding of its own, and still counts for
        // the button above it.
        host.Click("Shop/Buy/Label");
        Assert.Equal(1, state.Bought);

        var buy = host.Get("Shop/Buy").ComputedRect.Center;
        // Pressed on Buy and released on Elsewhere: the count stays at the 1 from the click
        // before.
        host.Input.PointerDown(buy);
        host.Input.PointerUp(host.Get("Shop/Elsewhere").ComputedRect.Center);
        Assert.Equal(1, state.Bought);
        Assert.Equal("shop_menu", host.RouteKeys.Last());
    }

    [Fact]
    public void Inactive_and_disabled_buttons_do_not_click_and_a_disabled_one_explains_on_a_primary_tap_only()
    {
        var (host, state) = Shop();
        using var _ = host;
        host.Click("Shop/Hidden");
        Assert.Equal(0, state.Bought);

        state.Affordable.Value = false;
        // The frame carries the new value through the binding to the button before it is clicked.
        host.Frames(1);
        host.Click("Shop/Buy");
        // The secondary click adds nothing: after both clicks Explained is 1 and Bought is 0.
        host.Click("Shop/Buy", PointerButton.Secondary);
        Assert.Equal((0, 1), (state.Bought, state.Explained));
    }

    [Fact]
    public void The_back_key_pops_the_top_route_through_its_handler()
    {
        var (host, _) = Shop();
        using var __ = host;
        // The back key reaches the navigator through this event; the route, marked with PopOnBack,
        // then pops and leaves "empty".
        host.Input.BackPressed += () => host.Root.HandleBack();
        host.Back();
        Assert.Equal(new[] { "empty" }, host.RouteKeys);
    }

    [Fact]
    public void A_drag_moves_a_scrolling_list_and_makes_no_click_and_the_wheel_scrolls_it()
    {
        var host = new ScreenHost();
        using var _ = host;
        var clicks = 0;
        var controller = new ScrollController();
        host.Root.Push(new PageRoute(new RouteSettings("list"), () => new GridFlow
        {
            Scrolling = true,
            MaxItemsPerLine = 1,
            Controller = controller,
            Children = Enumerable.Range(0, 40).Select(i => (Widget)new Container { Width = 500f, Height = 200f, Color = Color.White }).ToArray(),
        }));
        host.Frames(1);
        var firstCell = host.Tree.Canvas.DescendantsAndSelf().First(n => n.Name == "Container");
        // The cell gets a button so that a drag taken for a click would show in the counter.
        firstCell.Add(new ButtonComponent()).OnClick += () => clicks++;

        host.Drag("Container", Vector2.Zero, new Vector2(0f, 300f));
        Assert.Equal(300f, controller.Offset, 1);
        Assert.Equal(0, clicks);

        // The first row is scrolled out of the viewport now: there the pointer reaches nothing of the list.
        var above = host.Get("Container").ComputedRect.Center;
        host.Input.Wheel(above, 1f);
        Assert.Equal(300f, controller.Offset, 1);

        // The middle of the canvas is over the list; one wheel step takes 120 units off the
        // offset, from 300 to 180.
        host.Input.Wheel(host.Tree.CanvasSize / 2f, 1f);
        Assert.Equal(180f, controller.Offset, 1);
    }
}
