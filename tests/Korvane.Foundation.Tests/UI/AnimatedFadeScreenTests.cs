/*
 * Checks the fade screen view, whose material shows an effect while an overlay is partly opaque
 * and switches it off through a keyword once the overlay is closed. One test pushes a real route
 * through the screen host; the others create the view directly and bind it to a Curtain, a small
 * overlay state whose opacity the test sets. Opacity flows from the state into the material's
 * progress value, and the effect and its keyword follow from that. Views made by hand are
 * collected and released after each test.
 */
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public sealed class AnimatedFadeScreenTests : IDisposable
{
    private const string Address = "ui/Animated Fade Screen View";
    private const string Off = AnimatedFadeScreenView.KEYWORD_ANIMATED_FADE_OFF;

    private readonly ScreenHost host = new ScreenHost().ContentAssets(Address);
    private readonly List<AnimatedFadeScreenView> made = new();

    /// <summary>
    /// Views go before the host that loaded them. Some tests have already unmounted or disposed a
    /// view by now, so both calls must bear being repeated.
    /// </summary>
    public void Dispose()
    {
        foreach (var view in made)
        {
            view.Unmount();
            view.Dispose();
        }

        host.Dispose();
    }

    private AnimatedFadeScreenView View()
    {
        var view = Assert.IsType<AnimatedFadeScreenView>(host.Loader.CreateView(Address));
        // The view comes straight from the loader here, so the test itself makes the OnCreated
        // call before binding anything.
        view.OnCreated();
        made.Add(view);
        return view;
    }

    private sealed class Curtain(float opacity) : IOverlayState
    {
        /// <summary>
        /// The controller starts at the wanted opacity and is not run, so the value stays put until
        /// a test calls SetValue.
        /// </summary>
        public AnimationController Controller { get; } = new(0.5f, initialValue: opacity);

        public IAnimation<float> Opacity => Controller;

        public State Child { get; } = new Empty().CreateState();
    }

    [Fact]
    public void The_effect_runs_while_the_route_fades_in_and_stops_once_the_curtain_covers_the_screen()
    {
        host.Root.Push(new SlideDownOverlayRoute(Address, new RouteSettings("shop_menu"), () => new Text("page"), disableCamera: false));
        host.Tick();
        var view = Assert.IsType<AnimatedFadeScreenView>(host.Binder.ViewOf(host.StateOf<OverlayState>()));
        var material = view.Material;
        var progress = material.GetFloat(AnimatedFadeScreenView.Progress);

        Assert.True(progress is > 0f and < 0.99f, "mid-transition: " + progress);
        Assert.True(view.AnimatedFadeOn);
        Assert.False(material.IsKeywordEnabled(Off));
        // The image's alpha is about 0.95 of the progress, with 0.01 of slack. It therefore stays
        // slightly see-through at the end, at 0.949.
        Assert.True(host.Find("Curtain")!.Get<ImageComponent>()!.Color.A < 0.95f * progress + 0.01f);
        // The path shows that the page was placed under the view's Child node, and Assert.Single
        // that it was built once.
        Assert.Contains("/Animated Fade Screen View/Child/", Assert.Single(host.FindAll(n => n.Get<TextComponent>()?.Text == "page")).Path, StringComparison.Ordinal);

        host.Frames(30);

        Assert.Equal(1f, material.GetFloat(AnimatedFadeScreenView.Progress));
        Assert.False(view.AnimatedFadeOn);
        Assert.True(material.IsKeywordEnabled(Off));
        Assert.Equal(0.949f, host.Find("Curtain")!.Get<ImageComponent>()!.Color.A, 2);
    }

    /// <summary>
    /// The limit is strict: 0.989 still runs the effect and 0.99 does not. The keyword means "off",
    /// so it is the inverse of AnimatedFadeOn.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.989f, true)]
    [InlineData(0.99f, false)]
    [InlineData(1f, false)]
    public void The_effect_is_on_below_the_closed_opacity_only(float opacity, bool on)
    {
        var view = View();
        view.SetSource(new Curtain(opacity), link: false);

        Assert.Equal(on, view.AnimatedFadeOn);
        Assert.Equal(!on, view.Material.IsKeywordEnabled(Off));
        Assert.Equal(opacity, view.Material.GetFloat(AnimatedFadeScreenView.Progress));
    }

    [Fact]
    public void The_keyword_is_touched_only_on_a_real_change()
    {
        var view = View();
        var curtain = new Curtain(0.3f);
        // Creating the view already costs one switch, before any curtain is bound.
        Assert.Equal(1, view.Material.KeywordSwitches);

        view.SetSource(curtain, link: false);
        var bound = view.Material.KeywordSwitches;
        curtain.Controller.SetValue(0.4f);
        // The flush delivers the new opacity to the view. Going from 0.3 to 0.4 and 0.6 stays
        // below the limit, so progress moves while the switch count stands still.
        Reactive.Flush();
        curtain.Controller.SetValue(0.6f);
        Reactive.Flush();

        Assert.Equal(0.6f, view.Material.GetFloat(AnimatedFadeScreenView.Progress));
        Assert.Equal(bound, view.Material.KeywordSwitches);

        // Unmounting turns the effect off again, which is a real change and adds exactly one
        // switch.
        view.Unmount();
        Assert.True(view.Material.IsKeywordEnabled(Off));
        Assert.Equal(bound + 1, view.Material.KeywordSwitches);
    }

    [Fact]
    public void The_active_time_counts_unscaled_seconds_since_binding_and_restarts_for_a_new_curtain()
    {
        var view = View();
        // These five seconds pass with no curtain bound and must not show up in the count, which
        // is 0.25 + 0.25 = 0.5 below.
        view.Tick(5f);
        view.SetSource(new Curtain(0.2f), link: false);
        view.Tick(0.25f);
        view.Tick(0.25f);
        Assert.Equal(0.5f, view.Material.GetFloat(AnimatedFadeScreenView.ActiveTime), 4);

        view.SetSource(new Curtain(0.2f), link: false);
        // The reset happens during binding, before another tick arrives.
        Assert.Equal(0f, view.Material.GetFloat(AnimatedFadeScreenView.ActiveTime));
        view.Tick(0.1f);
        Assert.Equal(0.1f, view.Material.GetFloat(AnimatedFadeScreenView.ActiveTime), 4);
    }

    [Fact]
    public void Every_curtain_draws_with_its_own_copy_of_the_material_which_ends_with_its_view()
    {
        var first = View();
        var second = View();
        first.SetSource(new Curtain(0.5f), link: false);
        second.SetSource(new Curtain(1f), link: false);

        Assert.NotSame(first.Material, second.Material);
        Assert.True(first.AnimatedFadeOn);
        Assert.False(second.AnimatedFadeOn);
        // The shared material is only a template. A switch on it would show that a view had
        // altered it instead of its own copy.
        Assert.Equal(0, AnimatedFadeScreenView.SharedCurtain.KeywordSwitches);
        Assert.Same(first.Material, first.Node.Find("Curtain")!.Get<MaterialComponent>()!.Material);

        first.Unmount();
        first.Dispose();
        Assert.True(first.Material.IsDestroyed);
        Assert.False(second.Material.IsDestroyed);
    }
}
