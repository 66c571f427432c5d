/*
 * Checks the animation sequencers: the global registry that plays controllers by a pair of keys,
 * the bindings that drive controllers from view variables and events, and the individual animation
 * steps. SequencerHost supplies a frame loop with a tween manager attached, so time moves only
 * when a test calls Tick or Run. A test builds controllers from the host, registers or plays them,
 * advances the loop and then looks at completion or at the node that was moved. The registry is
 * process-wide, so keys carry a prefix for the test and the class runs in its own collection.
 */
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Binding;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Platform.Tweening;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

/// <summary>A frame loop with its tweens, current on the test's thread; each test uses keys of its own in the process-wide registry.</summary>
public sealed class SequencerHost : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly IDisposable current;
    private readonly IDisposable bound;
    private readonly IDisposable attached;

    public SequencerHost()
    {
        // Property initialisers run before this body, so Loop and Tweens already exist. The loop
        // becomes current first, then the manager is bound and attached to it, and Dispose undoes
        // these in reverse.
        current = Loop.MakeCurrent();
        bound = Tweens.Bind();
        attached = Tweens.AttachTo(Loop);
    }

    public FrameLoop Loop { get; } = new();

    public TweenManager Tweens { get; } = new();

    public void Tick(float dt = 0.01f) => Loop.Tick(dt);

    public void Run(float seconds, float dt = 0.01f)
    {
        // The quotient is rounded because a single-precision division can land just under a whole
        // number, and the cast alone would then lose a frame. Run(0.2f) is 20 ticks of 0.01.
        for (var i = 0; i < (int)MathF.Round(seconds / dt); i++)
        {
            Tick(dt);
        }
    }

    /// <summary>A controller whose one step moves a node over <paramref name="seconds"/>.</summary>
    public SequencerController Controller(float seconds, ViewNode? node = null)
    {
        // The step is linear and ends at X = 100, so the node's X reads as the percentage of time
        // played. Without a node argument the movement is of no interest and only the duration
        // counts.
        var controller = new SequencerController { Manager = Tweens };
        controller.Steps.Add(new MoveStep(node ?? new ViewNode("n"), new System.Numerics.Vector2(100f, 0f), seconds) { Ease = Ease.Linear });
        return controller;
    }

    public void Dispose()
    {
        // The scope entered first is left last, after the loop and the tweens have let go of what
        // they set.
        attached.Dispose();
        bound.Dispose();
        current.Dispose();
        processScope.Dispose();
    }
}

/// <summary>The tests that use the process-wide sequencer registry run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SequencerRegistryCollection
{
    public const string Name = "UI: the sequencer registry";
}

[Collection(SequencerRegistryCollection.Name)]
public class AnimationSequencerTests
{
    /// <summary>
    /// The class name in front keeps these keys apart from those of other tests in the same
    /// registry.
    /// </summary>
    private static string Key(string name) => nameof(AnimationSequencerTests) + "." + name;

    [Fact]
    public void Instant_calls_complete_on_a_later_update_pass_and_n_sequenced_keys_take_n_passes()
    {
        using var host = new SequencerHost();
        var p = Key("instant");
        AnimationSequencerGlobal.Register(p, "a", host.Controller(1f));
        AnimationSequencerGlobal.Register(p, "a", host.Controller(1f));
        AnimationSequencerGlobal.Register(p, "b", host.Controller(1f));
        AnimationSequencerGlobal.Register(p, "c", host.Controller(1f));

        var rewind = AnimationSequencerGlobal.Rewind(p, "a");
        // Even a rewind, which has no duration, is not finished when the call returns; it needs
        // one pass of the loop.
        Assert.False(rewind.IsCompleted);
        host.Tick();
        Assert.True(rewind.IsCompleted);

        // Keys are handled one after another and each waits for a pass of its own, so three keys
        // need at least three. The limit of 10 keeps the loop from running forever.
        var all = AnimationSequencerGlobal.RewindAll(p, new[] { "a", "b", "c" });
        var passes = 0;
        while (!all.IsCompleted && passes < 10)
        {
            host.Tick();
            passes++;
        }

        Assert.True(passes >= 3, $"took {passes} passes");
    }

    [Fact]
    public void Play_completes_after_every_controller_of_the_pair_has_ended()
    {
        using var host = new SequencerHost();
        var p = Key("play");
        AnimationSequencerGlobal.Register(p, "s", host.Controller(0.1f));
        AnimationSequencerGlobal.Register(p, "s", host.Controller(0.3f));

        var play = AnimationSequencerGlobal.Play(p, "s");
        // At 0.2 seconds the short controller has ended and the long one has not, so the pair is
        // still pending. By 0.35 seconds both are done.
        host.Run(0.2f);
        Assert.False(play.IsCompleted);
        host.Run(0.15f);
        Assert.True(play.IsCompleted);
    }

    [Fact]
    public void A_pair_with_nothing_registered_logs_its_keys_and_still_completes()
    {
        using var host = new SequencerHost();
        using var logs = CaptureLogSink.Attach();
        var p = Key("empty");
        // Finding no controller is logged as an error, but the call still completes, so code
        // waiting for it does not hang.
        var play = AnimationSequencerGlobal.Play(p, "nothing");
        host.Tick();
        Assert.True(play.IsCompleted);
        Assert.Contains("Failed to play animation sequencer (" + p + ", nothing): no sequencers found", logs.Errors);
    }

    [Fact]
    public void Parallel_forms_start_every_key_at_once_and_sequenced_ones_one_after_the_other()
    {
        using var host = new SequencerHost();
        var p = Key("order");
        var first = host.Controller(0.1f);
        var second = host.Controller(0.1f);
        AnimationSequencerGlobal.Register(p, "k1", first);
        AnimationSequencerGlobal.Register(p, "k2", second);

        _ = AnimationSequencerGlobal.PlayAllParallel(p, new[] { "k1", "k2" });
        Assert.True(first.IsPlaying && second.IsPlaying);
        host.Run(0.3f);

        // Both controllers stand at their end after the parallel run and are put back to the start
        // before the next one.
        first.Rewind();
        second.Rewind();
        var sequenced = AnimationSequencerGlobal.PlayAllForwardSequenced(p, new[] { "k1", "k2" }, resetFirst: true);
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        // The first animation takes 0.1 seconds. The two extra frames leave room for its end to be
        // noticed and the next key to be started.
        host.Run(0.12f);
        Assert.True(second.IsPlaying);
        host.Run(0.12f);
        Assert.True(sequenced.IsCompleted);
    }

    [Fact]
    public void A_sequence_keeps_running_while_the_time_scale_is_zero()
    {
        using var host = new SequencerHost();
        var node = new ViewNode("n");
        var controller = host.Controller(0.2f, node);
        // Ticks of 0.01 still reach the controller with the scale at zero: half of its 0.2 seconds
        // gives half of the 100 units.
        host.Loop.TimeScale = 0f;
        controller.Play();
        host.Run(0.1f);
        Assert.Equal(50f, node.Rect.AnchoredPosition.X, 0);
    }

    [Fact]
    public void A_dynamic_binding_follows_its_variable_and_a_disabled_one_waits_for_the_next_apply()
    {
        using var host = new SequencerHost();
        var p = Key("dynamic");
        var context = new FixedContext();
        var id = context.Add(new ViewVariableString("slot_id"), "x");
        var controller = host.Controller(0.1f);
        // The second key is read from the variable, so the registration has to move whenever the
        // text changes.
        var binding = new AnimationSequencerGlobalDynamicBinding(controller, p, new ViewVariableReference<string>("slot_id")) { Context = context };
        binding.Setup(Lifetime.Eternal);
        binding.LinkToRender();
        Assert.Contains(controller, AnimationSequencerGlobal.GetCollection(p, "x"));

        id.Value = "y";
        // The change of the id takes effect in this apply, which removes the controller from (p,
        // "x") and adds it under (p, "y").
        binding.LinkToRender();
        Assert.Empty(AnimationSequencerGlobal.GetCollection(p, "x"));
        Assert.Contains(controller, AnimationSequencerGlobal.GetCollection(p, "y"));

        binding.OnDisable();
        Assert.Empty(AnimationSequencerGlobal.GetCollection(p, "y"));
        // Disabling clears the registration but keeps the last pair of keys.
        Assert.Equal((p, "y"), binding.LastId);
    }

    [Fact]
    public void Set_target_replaces_a_name_in_place_and_appends_a_new_one()
    {
        var targets = new AnimationSequencerNamedTargets();
        Assert.False(targets.IsTargetDefined("a"));
        Assert.Empty(targets.EnumerateTargetNames());
        var a1 = new ViewNode("a1");
        var a2 = new ViewNode("a2");
        targets.SetTarget("a", a1);
        targets.SetTarget("b", new ViewNode("b"));
        targets.SetTarget("a", a2);
        // "a" keeps its first place although its node was replaced after "b" was added, so
        // replacing does not disturb the order.
        Assert.Equal(new[] { "a", "b" }, targets.EnumerateTargetNames());
        Assert.Same(a2, targets.GetTarget("a"));
        // Names are compared with case, and an unknown name gives null.
        Assert.Null(targets.GetTarget("A"));
    }

    [Fact]
    public void The_fill_step_reads_its_variables_at_every_update_and_a_missing_image_logs()
    {
        using var host = new SequencerHost();
        var context = new FixedContext();
        context.Add(new ViewVariableFloat("from"), 0.2f);
        var to = context.Add(new ViewVariableFloat("to"), 0.8f);
        var image = new ImageComponent { FillAmount = 0.9f };
        var controller = new SequencerController { Manager = host.Tweens };
        controller.Steps.Add(new FillImageVariableAnimationStep(image, context.FindVariable<float>("from"), context.FindVariable<float>("to")) { Duration = 1f });
        controller.Play();
        host.Run(0.5f);
        // Halfway between 0.2 and 0.8 is 0.5.
        Assert.Equal(0.5f, image.FillAmount, 2);
        to.Value = 1f;
        host.Tick();
        // The new end value is used from the next update: after 0.51 seconds the fill is 0.2 + 0.8
        // * 0.51 = 0.608. A step that had stored its ends at the start would give 0.506.
        Assert.Equal(0.608f, image.FillAmount, 2);
        controller.Rewind();
        // Rewinding restores the fill the image had before playing, not the "from" value of 0.2.
        Assert.Equal(0.9f, image.FillAmount, 3);

        using var logs = CaptureLogSink.Attach();
        var empty = new SequencerController { Manager = host.Tweens };
        empty.Steps.Add(new FillImageVariableAnimationStep(null, context.FindVariable<float>("from"), context.FindVariable<float>("to")) { Delay = 0.3f });
        empty.Play();
        Assert.Contains(FillImageVariableAnimationStep.NoTargetMessage, logs.Errors);
        // The step without an image still takes up its delay of 0.3 seconds, so later steps would
        // keep their timing, but it adds no duration of its own.
        Assert.Equal(0.3f, empty.PlayingSequence!.Duration, 3);
    }

    [Fact]
    public void Sync_steps_re_read_a_once_variable_and_the_move_step_finds_its_named_target()
    {
        using var host = new SequencerHost();
        var journal = new List<string>();
        var view = new ProbeView(new ViewNode("Probe"));
        var state = new ProbeState("a", journal);
        view.SetSource(state, link: false);
        var title = view.Var<string>("title");
        Assert.Equal("title", title.Value);
        state.TitleAtom.Value = "new";
        // The variable took its value when the view was bound and does not follow the atom. The
        // sync step below is what makes it read again.
        Assert.Equal("title", title.Value);

        var root = new ViewNode("Root");
        var card = root.AddChild(new ViewNode("Card"));
        var slot = root.AddChild(new ViewNode("Slot"));
        slot.Rect.AnchoredPosition = new System.Numerics.Vector2(300f, -200f);
        // The names are held by a component on Root, and the move step, given only the card, finds
        // them on this ancestor.
        root.Add(new AnimationSequencerNamedTargets()).SetTarget("slot", slot);
        // Layout runs before the move so that the nodes have their positions when the target is
        // looked up.
        LayoutPass.Run(root, new System.Numerics.Vector2(1000f, 1000f));

        var controller = new SequencerController { Manager = host.Tweens };
        controller.Steps.Add(new SyncViewVariableStringAnimationStep(title));
        controller.Steps.Add(new MoveToNamedTargetTweenAction(card, "slot", 0.1f) { Ease = Ease.Linear });
        controller.Play();
        // One frame more than the 0.1 second move lets the sequence reach its end.
        host.Run(0.11f);

        Assert.Equal("new", title.Value);
        Assert.Equal(new System.Numerics.Vector2(300f, -200f), card.Rect.AnchoredPosition);
        view.Unmount();
    }

    [Fact]
    public void Play_and_toggle_bindings()
    {
        using var host = new SequencerHost();
        var node = new ViewNode("n");
        var controller = host.Controller(0.1f, node);
        var view = new ProbeView(new ViewNode("Probe"));
        view.Listeners.Add(new PlayAnimationSequencer("flash", controller));
        // The listener finds the "flash" event through its context, so this is assigned before the
        // view is bound.
        foreach (var listener in view.Listeners)
        {
            listener.Context = view;
        }

        var state = new ProbeState("a", new List<string>());
        view.SetSource(state, link: false);
        state.RaiseFlash();
        host.Run(0.1f);
        Assert.Equal(100f, node.Rect.AnchoredPosition.X, 0);

        var context = new FixedContext();
        var open = context.Add(new ViewVariableBool("open"), true);
        var toggled = host.Controller(0.1f, new ViewNode("t"));
        var toggle = new ToggleAnimationSequencerApplicator(toggled, new ViewVariableReference<bool>("open")) { Context = context };
        toggle.Setup(Lifetime.Eternal);
        toggle.Activate();
        toggle.LinkToRender();
        Assert.True(toggled.IsPlaying);
        // The forward run is allowed to finish, so what plays after the next apply is a new run
        // caused by the change to false.
        host.Run(0.1f);
        open.Value = false;
        toggle.LinkToRender();
        // The way back is the same controller played in reverse and not a jump to the start.
        Assert.True(toggled.IsPlaying && toggled.PlayingSequence!.IsBackwards);
        view.Unmount();
    }
}
