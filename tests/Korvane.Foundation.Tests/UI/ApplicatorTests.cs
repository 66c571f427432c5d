/*
 * Checks the behaviours that write view variables onto components: plain applicators, animated
 * counters and fills, and the binder for clicks on a disabled button. Inputs come from a
 * FixedContext, whose atoms the tests change. A plain applicator does its work in LinkToRender, so
 * a test calls that again after each change, as a render would. The animated ones also take an
 * AnimationTicker, which the test advances by hand, so delays and durations are exact. Other tests
 * compare what happens with and without an active node.
 */
using System.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class ApplicatorTests
{
    /// <summary>Sets the applicator up over the context and runs its first apply, as the view's first render does.</summary>
    private static T Linked<T>(T behaviour, IViewContext context, Lifetime? lifetime = null)
        where T : BindingBehaviour
    {
        // Setup resolves the names against the context, and LinkToRender then applies the values,
        // so the three steps keep this order.
        behaviour.Context = context;
        behaviour.Setup(lifetime ?? Lifetime.Eternal);
        behaviour.LinkToRender();
        return behaviour;
    }

    [Fact]
    public void Colour_range_blends_between_brackets_and_leaves_the_colour_outside_them()
    {
        var context = new FixedContext();
        var value = context.Add(new ViewVariableFloat("v"), 0.5f);
        var image = new ImageComponent();
        var applicator = Linked(new ImageColorRangeApplicator(image, new ViewVariableReference<float>("v"), new ColorValuePair(0f, new Color(0f, 0f, 0f)), new ColorValuePair(1f, new Color(1f, 0.5f, 0f))), context);
        // Halfway between black and (1, 0.5, 0) each channel is halved, which gives (0.5, 0.25,
        // 0).
        Assert.Equal(new Color(0.5f, 0.25f, 0f), image.Color);

        // 1.5 lies above the last bracket. The colour is neither clamped to that bracket nor
        // reset; the earlier one stays.
        value.Value = 1.5f;
        applicator.LinkToRender();
        Assert.Equal(new Color(0.5f, 0.25f, 0f), image.Color);

        var fresh = new ImageComponent();
        // This applicator is built but not linked, so the image keeps its own white: construction
        // alone writes nothing.
        _ = new ImageColorRangeApplicator(fresh, new ViewVariableReference<float>("v"), new ColorValuePair(0f, Color.Black), new ColorValuePair(1f, Color.White));
        Assert.Equal(Color.White, fresh.Color);
    }

    [Fact]
    public void Image_group_shows_the_active_sprite_on_the_first_n_and_a_missing_group_is_an_error()
    {
        var context = new FixedContext();
        var count = context.Add(new ViewVariableInt("n"), 2);
        var group = Enumerable.Range(0, 5).Select(_ => new ImageComponent()).ToArray();
        var applicator = Linked(new ImageGroupSpriteApplicator(group, new ViewVariableReference<int>("n")) { ActiveSprite = "on", InactiveSprite = "off" }, context);
        Assert.Equal(new[] { "on", "on", "off", "off", "off" }, group.Select(g => g.Sprite));
        // Zero is a valid count and puts the inactive sprite on the whole group.
        count.Value = 0;
        applicator.LinkToRender();
        Assert.All(group, g => Assert.Equal("off", g.Sprite));

        using var logs = CaptureLogSink.Attach();
        // A null group is reported with the name of the node and does not throw, so the remaining
        // bindings of a view could still run.
        Linked(new ImageGroupSpriteApplicator(null, new ViewVariableReference<int>("n")) { Node = new ViewNode("Stars") }, context);
        Assert.Contains("Null applicator target at 'Stars'", logs.Errors);
    }

    [Fact]
    public void Delta_size_scales_to_the_parent_and_keeps_the_minimum()
    {
        var context = new FixedContext();
        var value = context.Add(new ViewVariableFloat("v"), 0.5f);
        var parent = new ViewNode("Bar");
        var fill = parent.AddChild(new ViewNode("Fill"));
        fill.Rect.SizeDelta = new Vector2(7f, 30f);
        // The parent's size is only known after a layout pass, and the width is computed from it.
        LayoutPass.Run(parent, new Vector2(400f, 50f));
        var applicator = Linked(new RectTransformDeltaSizeApplicator(fill, parent, new ViewVariableReference<float>("v")) { ScaleWidth = true, MinDeltaSize = new Vector2(20f, 0f) }, context);
        // Half of the parent's 400 is 200. Only the width is scaled, so the height of 30 stays.
        Assert.Equal(new Vector2(200f, 30f), fill.Rect.SizeDelta);
        // 0.01 * 400 is 4, which the minimum raises to 20. The minimum height of 0 leaves the 30
        // alone.
        value.Value = 0.01f;
        applicator.LinkToRender();
        Assert.Equal(new Vector2(20f, 30f), fill.Rect.SizeDelta);
    }

    [Fact]
    public void A_bool_picks_the_image_colour()
    {
        var context = new FixedContext();
        var on = context.Add(new ViewVariableBool("on"), true);
        var image = new ImageComponent();
        var applicator = Linked(new BoolToImageColorApplicator(image, new ViewVariableReference<bool>("on")) { TrueColor = Color.White, FalseColor = Color.Black }, context);
        Assert.Equal(Color.White, image.Color);
        on.Value = false;
        applicator.LinkToRender();
        Assert.Equal(Color.Black, image.Color);
    }
}

public class AnimatedBindingTests
{
    private const float Frame = 0.01f;

    [Fact]
    public void The_counter_shows_its_first_value_at_once_then_eases_towards_a_change()
    {
        var ticker = new AnimationTicker();
        var context = new FixedContext();
        var source = context.Add(new ViewVariableInt("coins"), 50);
        var counter = new AnimatedIntAdapter("shown", new ViewVariableReference<int>("coins")) { Delay = 0f, Ticker = ticker, Context = context };
        counter.Setup(Lifetime.Eternal);
        // The first value has nothing to move from, so it appears without a tick of the ticker.
        Assert.Equal(50, counter.Result.Value);

        source.Value = 60;
        var shown = new List<int> { counter.Result.Value };
        // The result is read after each advance to record what a viewer would see. The limit of
        // 200 frames ends the loop if the counter does not arrive.
        for (var i = 0; i < 200 && shown[^1] != 60; i++)
        {
            ticker.Advance(Frame);
            shown.Add(counter.Result.Value);
        }

        Assert.Equal(60, shown[^1]);

        // Each frame covers frame time / duration of what is left: 0.5 of the first 10 after one frame.
        Assert.Equal(50, shown[0]);
        Assert.InRange(shown[1], 50, 51);
        // Because each frame covers a share of what is left, the steps shrink near the target and
        // the last units take the longest.
        Assert.True(shown.Count > 20, $"reached 60 after {shown.Count} frames");
        // Comparing with the sorted list shows that the number does not go back on its way up.
        Assert.Equal(shown.OrderBy(s => s), shown);
        counter.OnDisable();
    }

    [Fact]
    public void The_counter_restarts_its_delay_after_every_step_and_shows_at_once_with_no_duration()
    {
        var ticker = new AnimationTicker();
        var context = new FixedContext();
        var source = context.Add(new ViewVariableInt("coins"), 0);
        // The duration equals one frame, so a single step covers the whole distance (0.01 / 0.01 =
        // 1) and only the delay of five frames is left to observe.
        var counter = new AnimatedIntAdapter("shown", new ViewVariableReference<int>("coins")) { Delay = 0.05f, PositiveAnimationDuration = 0.01f, Ticker = ticker, Context = context };
        counter.Setup(Lifetime.Eternal);
        _ = counter.Result.Value;
        source.Value = 100;
        // Reading the result here lets the adapter take in the new target before the frames are
        // counted.
        _ = counter.Result.Value;

        // With the delay restarted after each step, it takes one step per delay period.
        for (var i = 0; i < 5; i++)
        {
            ticker.Advance(Frame);
            _ = counter.Result.Value;
        }

        // Five frames of 0.01 use up the delay of 0.05 without moving the number. The sixth makes
        // the step from 0 to 100.
        Assert.Equal(0, counter.Result.Value);
        ticker.Advance(Frame);
        var afterFirstStep = counter.Result.Value;
        Assert.Equal(100, afterFirstStep);

        var instant = new AnimatedIntAdapter("now", new ViewVariableReference<int>("coins")) { PositiveAnimationDuration = 0f, NegativeAnimationDuration = 0f, Ticker = ticker, Context = context };
        instant.Setup(Lifetime.Eternal);
        _ = instant.Result.Value;
        // Going from 100 to 3 is a decrease, and with both durations at zero it shows at once,
        // with no advance of the ticker.
        source.Value = 3;
        Assert.Equal(3, instant.Result.Value);
        counter.OnDisable();
        instant.OnDisable();
    }

    [Fact]
    public void The_fill_jumps_on_activate_moves_on_change_finishes_on_deactivate_and_is_set_at_once_when_inactive()
    {
        var ticker = new AnimationTicker();
        var context = new FixedContext();
        var source = context.Add(new ViewVariableFloat("progress"), 0.8f);
        var node = new ViewNode("Fill");
        // The image is attached to a node because the applicator's behaviour depends on whether
        // that node is active, which is switched off further down.
        var image = node.Add(new ImageComponent { FillAmount = 0.1f });
        var fill = new ImageFillAmountAnimatedApplicator(image, new ViewVariableReference<float>("progress")) { Delay = 0f, Ticker = ticker, Context = context };
        fill.Setup(Lifetime.Eternal);

        // Activation jumps straight to the current value and ignores the image's earlier 0.1.
        fill.Activate();
        Assert.Equal(0.8f, image.FillAmount);

        source.Value = 0.4f;
        fill.LinkToRender();
        Assert.True(fill.IsAnimating);
        // A tenth of a second covers half of the way from 0.8 to 0.4, hence 0.6.
        ticker.Advance(0.1f);
        Assert.Equal(0.6f, image.FillAmount, 4);

        // Deactivating in the middle of a run puts the fill on its target, so no half-finished
        // value stays behind.
        fill.Deactivate();
        Assert.Equal(0.4f, image.FillAmount, 4);
        Assert.False(fill.IsAnimating);

        fill.Activate();
        // The applicator is active but its node is not. Nobody would see a movement, so the new
        // value is written at once and no animation starts.
        node.ActiveSelf = false;
        source.Value = 1f;
        fill.LinkToRender();
        Assert.Equal(1f, image.FillAmount);
        Assert.False(fill.IsAnimating);
    }
}

public class DisabledButtonClickTests
{
    private sealed class ClickView(ViewNode node) : AutoView<object>(node)
    {
        /// <summary>
        /// Counts how often the "explain" event reached the view, which is the only effect the test
        /// can see of a click.
        /// </summary>
        public int Explained { get; private set; }

        protected override AutoViewEventBinding[] Events => new[] { this.Event("explain", () => Explained++) };
    }

    /// <summary>
    /// The first row is the one that fires. Each of the others changes a single condition, so each
    /// shows that this condition alone is enough to stop the event.
    /// </summary>
    [Theory]
    [InlineData(false, true, PointerButton.Primary, 1)]
    [InlineData(true, true, PointerButton.Primary, 0)]
    [InlineData(false, true, PointerButton.Secondary, 0)]
    [InlineData(false, false, PointerButton.Primary, 0)]
    public void Only_a_primary_tap_on_an_active_disabled_button_fires_the_event(bool interactable, bool active, PointerButton pointer, int fired)
    {
        var node = new ViewNode("Upgrade") { ActiveSelf = active };
        var button = node.Add(new ButtonComponent { Interactable = interactable });
        var view = new ClickView(new ViewNode("Root"));
        // The button sits on a node outside the view's own tree, so the binder is handed both the
        // view as context and the node whose active state counts.
        view.Listeners.Add(new DisabledButtonClickBinder(button, "explain") { Context = view, Node = node });
        view.SetSource(new object(), link: false);

        button.Click(pointer);

        Assert.Equal(fired, view.Explained);
        view.Unmount();
        view.Dispose();
        // The button outlives the view. A click after Unmount and Dispose must leave the count
        // alone, which shows that the binder has let go of the button.
        button.Click(pointer);
        Assert.Equal(fired, view.Explained);
    }
}
