/*
 * Checks the easing curves, the tweens that move scene nodes, sequences, and the manager that
 * advances them. Most tests build a Host, start tweens on its manager and step its frame loop by
 * hand, so time passes only through Tick and each expected value follows from the number of
 * frames. Several tests read the manager's Count as well, since a finished tween has to leave the
 * manager and not merely stop moving.
 */
using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;
using Korvane.Platform.Tweening;
using Xunit;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        // Both ends are compared without tolerance, because a tween has to land exactly on its end
        // value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve must already be close to them, which catches a formula
        // that is only forced to 0 and 1 at the limits and jumps there.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
    }

    [Fact]
    public void Back_eases_overshoot_by_their_overshoot()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, 1.2f) > 1f);
        // A larger overshoot argument swings further past the end at the same moment.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, 3.5f) > Easing.Evaluate(Ease.OutBack, 0.7f, 1.2f));
        // The quadratic ease is the plain square: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f));
    }

    /// <summary>
    /// A frame loop with its own tween manager and scene, so that no test sees another's tweens or
    /// nodes.
    /// </summary>
    private sealed class Host
    {
        public Host()
        {
            Loop = new FrameLoop();
            // Attaching is what makes each Tick of the loop advance the tweens.
            Tweens.AttachTo(Loop);
            Scenes = new SceneManager();
        }

        public FrameLoop Loop { get; }

        public TweenManager Tweens { get; } = new();

        public SceneManager Scenes { get; }

        public SceneObject Node(string name = "node") => new(name, Scenes.ActiveScene);

        /// <summary>
        /// The default step of 0.125 s is exact in binary, so four frames add up to exactly 0.5 s
        /// and an end falls on a known frame.
        /// </summary>
        public void Frames(int n, float dt = 0.125f)
        {
            for (var i = 0; i < n; i++)
            {
                Loop.Tick(dt);
            }
        }
    }

    [Fact]
    public void A_node_tween_starts_from_the_placement_it_finds_ends_exactly_and_completes_once()
    {
        var host = new Host();
        var node = host.Node();
        node.LocalScale = new Vector3(2);
        var completions = 0;
        host.Tweens.Start(new NodeTween(node, NodeTweenKind.LocalScale, Vector3.Zero, 0.5f)).SetEase(Ease.InBack).OnComplete(() => completions++);

        host.Frames(1);
        // One frame is a quarter of the way; InBack is negative there, so a tween from 2 to 0
        // first grows above 2.
        Assert.True(node.LocalScale.X > 2f, "InBack first swings away from the end");
        host.Frames(3);
        Assert.Equal(Vector3.Zero, node.LocalScale);
        Assert.Equal(1, completions);
        // Frames after the end must neither repeat the callback nor keep the tween in the manager.
        host.Frames(2);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_0_while_unscaled_ones_go_on()
    {
        var host = new Host();
        var scaled = host.Node("scaled");
        var unscaled = host.Node("unscaled");
        host.Tweens.Start(new NodeTween(scaled, NodeTweenKind.LocalPosition, new Vector3(1, 0, 0), 1f)).SetEase(Ease.Linear);
        host.Tweens.Start(new NodeTween(unscaled, NodeTweenKind.LocalPosition, new Vector3(1, 0, 0), 1f)).SetEase(Ease.Linear).SetIgnoreTimeScale();

        host.Loop.TimeScale = 0f;
        host.Frames(4);

        // Four frames are 0.5 s of real time but 0 s of scaled time, so only the tween that
        // ignores the time scale has moved.
        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(0.5f, unscaled.LocalPosition.X, 5);
        host.Loop.TimeScale = 1f;
        host.Frames(4);
        // The scaled tween resumes where it stood, without catching up on the halted time: 0.5 s
        // of its 1 s has passed. The other one has now reached its end.
        Assert.Equal(0.5f, scaled.LocalPosition.X, 5);
        Assert.Equal(1f, unscaled.LocalPosition.X);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_node_and_never_touches_it_again()
    {
        var host = new Host();
        var node = host.Node();
        var child = new SceneObject("visual", node);
        var completed = false;
        host.Tweens.Start(new NodeTween(child, NodeTweenKind.LocalScale, Vector3.Zero, 1f)).OnComplete(() => completed = true);
        host.Frames(2);

        // The tween belongs to the child while the parent is destroyed, so the end of a whole
        // branch has to reach the tweens below it.
        SceneObject.Destroy(node);
        // 20 frames are 2.5 s, well past the 1 s duration; a tween still alive would have
        // completed by now.
        host.Frames(20);

        Assert.False(completed);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void Complete_by_target_jumps_every_tween_of_the_node_to_its_end_with_callbacks()
    {
        var host = new Host();
        var node = host.Node();
        var other = host.Node("other");
        var log = new List<string>();
        host.Tweens.Start(new NodeTween(node, NodeTweenKind.PunchScale, new Vector3(0.35f, -0.35f, 0.35f), 0.2f, vibrato: 1)).OnComplete(() => log.Add("punch"));
        host.Tweens.Start(new NodeTween(node, NodeTweenKind.PunchRotation, new Vector3(5, 0, 5), 0.2f, vibrato: 1)).OnComplete(() => log.Add("spin"));
        host.Tweens.Start(new NodeTween(other, NodeTweenKind.LocalScale, Vector3.Zero, 1f)).OnComplete(() => log.Add("other"));
        host.Loop.Tick(0.05f);
        // Makes sure the punch has really moved the node; otherwise the return to scale 1 below
        // would prove nothing.
        Assert.NotEqual(Vector3.One, node.LocalScale);

        // The result counts the tweens that were completed: the two of this node, not the one of
        // the other node.
        Assert.Equal(2, host.Tweens.Complete(node));

        Assert.Equal(new[] { "punch", "spin" }, log);
        // A punch ends where it began, so jumping to its end restores the scale and rotation the
        // node had before.
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
        Assert.Equal(1, host.Tweens.CountOf(other));
        // Completed tweens are not counted twice, even though no frame has passed since.
        Assert.Equal(0, host.Tweens.Complete(node));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(3, 0.5f)]
    public void A_punch_swings_out_and_comes_back_exactly_to_its_start(int vibrato, float elasticity)
    {
        Assert.Equal(0f, NodeTween.PunchCurve(0f, vibrato, elasticity));
        Assert.Equal(0f, NodeTween.PunchCurve(1f, vibrato, elasticity));
        // The first swing peaks about a quarter of the way through one vibration, so the sample
        // point shrinks with vibrato: 0.25 for 1 and 0.025 for 10.
        Assert.True(NodeTween.PunchCurve(0.25f / vibrato, vibrato, elasticity) > 0.5f);

        var host = new Host();
        var node = host.Node();
        node.LocalPosition = new Vector3(1, 2, 3);
        host.Tweens.Start(new NodeTween(node, NodeTweenKind.PunchPosition, Vector3.One, 0.3f, vibrato: vibrato, elasticity: elasticity));
        host.Frames(1, 0.1f);
        Assert.NotEqual(new Vector3(1, 2, 3), node.LocalPosition);
        // Together with the first frame this makes 0.4 s for a punch of 0.3 s, so rounding in the
        // 0.1 s steps cannot leave it short of its end.
        host.Frames(3, 0.1f);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
    }

    [Fact]
    public void A_finished_punch_handed_back_plays_again_like_a_new_one_and_only_then_is_reused()
    {
        var host = new Host();
        // PunchScale and its relatives on a node take no manager argument; they use the one bound
        // here until the binding is disposed.
        using var bind = host.Tweens.Bind();
        var node = host.Node();
        var fresh = host.Node("fresh");
        var punch = new Vector3(0.4f, -0.3f, 0.5f);

        // Step 1: a running punch is not taken over; a second one starts beside it.
        var first = node.PunchScale(null, punch, 0.2f, vibrato: 1);
        // 0.05 s of 0.2 s has passed, so the first punch is still running when it is handed back.
        host.Loop.Tick(0.05f);
        var beside = node.PunchScale(first, punch, 0.2f, vibrato: 1);
        Assert.NotSame(first, beside);
        // Removed so that the first punch is the node's only tween in the next step.
        beside.Kill();

        // Step 2: completed (and still in the manager's list), it plays again from the node's placement now,
        // frame for frame as a new punch of another node does.
        node.CompleteTweens();
        Assert.Equal(Vector3.One, node.LocalScale);
        // Strength and duration differ from the first run, so a reused tween that kept its old
        // settings would drift from the reference.
        var again = node.PunchScale(first, punch * 2, 0.3f, vibrato: 1);
        var reference = fresh.PunchScale(null, punch * 2, 0.3f, vibrato: 1);
        Assert.Same(first, again);
        for (var i = 0; i < 4; i++)
        {
            host.Loop.Tick(0.1f);
            // Compared without tolerance: reuse may not show in any frame. Four steps of 0.1 s
            // also cover the end at 0.3 s.
            Assert.Equal(fresh.LocalScale, node.LocalScale);
        }

        Assert.True(again.IsKilled && again.IsComplete);
        Assert.Equal(Vector3.One, node.LocalScale);

        // Step 3: dropped by the manager, it is started again; another node's or another kind's punch is never taken.
        host.Loop.Tick(0.1f);
        // A tween that ended in an earlier frame has left the list by now, so the reuse below has
        // to enter it again, which the count of 1 confirms.
        Assert.Equal(0, host.Tweens.Count);
        Assert.Same(first, node.PunchScale(first, punch, 0.2f, vibrato: 1));
        Assert.Equal(1, host.Tweens.Count);
        // With the punch finished, it is free for reuse, and only the different node or kind can
        // be the reason for the refusals below.
        node.CompleteTweens();
        Assert.NotSame(first, fresh.PunchScale(first, punch, 0.2f, vibrato: 1));
        Assert.NotSame(first, node.PunchRotation(first, punch, 0.2f, vibrato: 1));

        // Step 4: a punch of another manager stays with it.
        node.CompleteTweens();
        host.Loop.Tick(0.1f);
        var elsewhere = new TweenManager();
        using (elsewhere.Bind())
        {
            var killedHere = node.PunchScale(null, punch, 0.2f);
            // A killed punch would qualify for reuse on the same node, which leaves its manager as
            // the only obstacle.
            killedHere.Kill();
            // The inner binding is the one in force here, so the new punch is asked of the host's
            // manager while the old one belongs to the other.
            using (host.Tweens.Bind())
            {
                Assert.NotSame(killedHere, node.PunchScale(killedHere, punch, 0.2f));
            }
        }
    }

    [Fact]
    public void A_full_turn_rotation_turns_360_degrees_after_its_delay_while_the_shortest_turns_none()
    {
        var host = new Host();
        var full = host.Node("full");
        var shortest = host.Node("short");
        full.LocalRotation = MathX.FromEuler(0, 30, 0);
        shortest.LocalRotation = MathX.FromEuler(0, 30, 0);
        // 390 is 30 + 360, the same orientation as the start: the shortest way there is no turn at
        // all, while a full turn goes round once.
        var target = new Vector3(0, 390, 0);
        host.Tweens.Start(new NodeTween(full, NodeTweenKind.Rotation, target, 0.25f, RotateMode.FullTurn)).SetEase(Ease.Linear).SetDelay(0.25f);
        host.Tweens.Start(new NodeTween(shortest, NodeTweenKind.Rotation, target, 0.25f)).SetEase(Ease.Linear).SetDelay(0.25f);

        host.Frames(2);
        // Two frames are 0.25 s, just the delay, so nothing has turned yet.
        Assert.Equal(30f, MathX.ToEuler(full.Rotation).Y, 3);
        host.Frames(1);

        // Half way: the full turn has gone 180 degrees, the shortest way stays put.
        Assert.Equal(210f, MathX.ToEuler(full.Rotation).Y, 2);
        Assert.Equal(30f, MathX.ToEuler(shortest.Rotation).Y, 2);
        host.Frames(1);
        // At the end 390 degrees read back as 30, which is why the half-way check is the one that
        // tells the two modes apart.
        Assert.Equal(30f, MathX.ToEuler(full.Rotation).Y, 2);
    }

    [Fact]
    public void A_sequence_plays_appended_and_joined_tweens_and_callbacks_in_time_order_and_backwards()
    {
        var host = new Host();
        var node = host.Node();
        var value = 0f;
        var log = new List<string>();
        // Join starts together with the tween appended before it. The float runs from 0 to 0.5 s,
        // the move from 0 to 0.25 s, the first callback comes at 0.5 s, and the interval puts the
        // second at 0.75 s.
        var sequence = new Sequence(node)
            .Append(new FloatTween(null, 0f, 1f, v => value = v, 0.5f).SetEase(Ease.Linear))
            .Join(new NodeTween(node, NodeTweenKind.LocalPosition, new Vector3(0, 1, 0), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("middle@" + value))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("end"));
        // Without auto-kill the finished sequence stays in the manager, which the count of 1 below
        // shows and playing backwards relies on.
        sequence.SetAutoKill(false).OnComplete(() => log.Add("done")).OnRewind(() => log.Add("rewound"));
        host.Tweens.Start(sequence);
        Assert.Equal(0.75f, sequence.Duration);

        host.Frames(2);
        // At 0.25 s the float is half way while the shorter joined move is already done.
        Assert.Equal((0.5f, 1f), (value, node.LocalPosition.Y));
        host.Frames(4);
        // The callback logs 1, so at a shared moment the tween reaches its end before the callback
        // after it runs.
        Assert.Equal(new[] { "middle@1", "end", "done" }, log);
        Assert.Equal(1, host.Tweens.Count);

        sequence.PlayBackwards();
        host.Frames(6);
        Assert.Equal((0f, 0f), (value, node.LocalPosition.Y));
        // Only the last entry is checked; whether the inner callbacks run again on the way back is
        // left open.
        Assert.Equal("rewound", log[^1]);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var host = new Host();
        for (var i = 0; i < 50; i++)
        {
            var node = host.Node("n" + i);
            // At 1000 s none of the 100 tweens ends within the 103 frames, about 13 s, so the
            // measurement covers running tweens only.
            host.Tweens.Start(new NodeTween(node, NodeTweenKind.LocalPosition, new Vector3(i, 0, 0), 1000f));
            host.Tweens.Start(new NodeTween(node, NodeTweenKind.PunchRotation, new Vector3(5, 0, 5), 1000f));
        }

        // A few frames go first to keep the cost of starting out of the count.
        host.Frames(3);
        // The counter is per thread, so work of tests running in parallel does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
