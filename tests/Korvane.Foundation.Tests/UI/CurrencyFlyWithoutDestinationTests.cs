/*
 * Exercises currency players in both creation forms, CreatePlayer and CreatePlayerIfCounted, with
 * and without a registered counter. The constructor replaces the static hold hook with one that
 * notes every share as text, attaches a log capture and starts a sequencer host; Dispose undoes
 * all of it. Tests create a player, play it, move time by hand through the host, and then compare
 * the notes and the filtered errors with exact lists. Counters are registered in a static
 * registry, so tests that add one remove it in a finally block.
 */
using System.Numerics;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;
using Xunit.Sdk;

namespace Korvane.Foundation.Tests.UI;

/// <summary>
/// A reward whose counter is not on screen: the player flies nothing, holds nothing back, and its one
/// play ends at once; only a real second play reports itself, and only the strict form reports the
/// missing counter.
/// </summary>
[Collection(SequencerRegistryCollection.Name)]
public sealed class CurrencyFlyWithoutDestinationTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private const string Missing = "No destination found for CurrencyFlyAnimation: destinationId = ";

    private readonly Func<string, BigDouble, IDisposable> hook = CurrencyFlyAnimation.CreateDelayedVisualization;
    private readonly List<string> holds = new();
    private readonly SequencerHost host = new();
    private readonly CaptureLogSink logs = CaptureLogSink.Attach();

    public CurrencyFlyWithoutDestinationTests()
    {
        CurrencyFlyAnimation.CreateDelayedVisualization = (key, amount) =>
        {
            // Notes the key and the share, such as "gems 1", and returns a hold whose release is
            // of no interest here.
            holds.Add(key + " " + amount.ToDoubleUnsafe());
            return EmptyDelayedVisualization.Instance;
        };
    }

    public void Dispose()
    {
        // The static hook is restored first and the process scope, which was opened before
        // everything else, is closed last.
        CurrencyFlyAnimation.CreateDelayedVisualization = hook;
        logs.Dispose();
        host.Dispose();
        processScope.Dispose();
    }

    // The log is shared with tests running beside these; only the fly-out's own errors are judged.
    private List<string> FlyErrors => [.. logs.Errors.Where(e => e.Contains("CurrencyFly", StringComparison.Ordinal))];

    /// <summary>
    /// Puts the step's name in front of a failed assertion and keeps the first exception as the
    /// inner one. Other exceptions pass through unchanged, without the name.
    /// </summary>
    private static void Step(string name, Action body)
    {
        try
        {
            body();
        }
        catch (XunitException e)
        {
            throw new XunitException($"step '{name}' failed: {e.Message}", e);
        }
    }

    /// <summary>
    /// The layout pass gives the node a real place and size, so it can serve as either a
    /// destination or a source.
    /// </summary>
    private static ViewNode Counter(string name)
    {
        var canvas = new ViewNode("Canvas");
        var node = canvas.AddChild(new ViewNode(name));
        node.Rect.SizeDelta = new Vector2(80f, 80f);
        LayoutPass.Run(canvas, new Vector2(1000f, 1000f));
        return node;
    }

    private static ViewNode Particle()
    {
        var particle = new ViewNode("Particle");
        var fly = particle.Add(new SequencerController("fly") { IgnoreTimeScale = false });
        // A flight takes 0.2 s, which keeps particles in the air when the second play is tried
        // after 0.1 s.
        fly.Steps.Add(new MoveStep(particle, Vector2.Zero, 0.2f));
        return particle;
    }

    /// <summary>
    /// Reports the moment a held share is released, which is how a landing becomes visible to the
    /// test.
    /// </summary>
    private sealed class Landing(Action landed) : IDisposable
    {
        public void Dispose() => landed();
    }

    /// <summary>
    /// Both forms get the same arguments, so any difference comes from the form alone. The particle
    /// factory is null, which works here because no particle is ever flown by a player made this
    /// way.
    /// </summary>
    private ICurrencyFlyAnimationPlayer Create(bool strict, string id) =>
        strict
            ? CurrencyFlyAnimation.CreatePlayer(new(id, "rock"), new(id, "gems"), "gems", 5, new CurrencyFlyAnimation.Simple(null, 0.07f), 10)
            : CurrencyFlyAnimation.CreatePlayerIfCounted(new(id, "rock"), new(id, "gems"), "gems", 5, new CurrencyFlyAnimation.Simple(null, 0.07f), 10);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_without_a_counter_plays_once_at_once_and_only_a_real_second_play_is_an_error(bool strict)
    {
        // Gives each case its own ids in the static registry; no counter is registered under them.
        var id = "fly_uncounted_" + strict;
        ICurrencyFlyAnimationPlayer player = null!;

        Step("the player is made without holding anything back", () =>
        {
            player = Create(strict, id);
            Assert.Empty(holds);
            Assert.Equal(0, player.ParticleCount);
            Assert.Null(player.Destination);
            // The missing counter is an error in the strict form alone; the quiet form must leave
            // the list empty.
            Assert.Equal(strict ? [Missing + id + " - gems"] : [], FlyErrors);
        });

        Step("its play ends at the next frame with no error", () =>
        {
            var play = player.Play();
            // A single tick is enough for the play to finish, as there are no particles to wait
            // for.
            host.Tick();
            Assert.True(play.IsCompleted);
            Assert.Null(play.Exception);
            Assert.DoesNotContain(CurrencyFlyAnimationPlayerExtensions.PlayedTwiceMessage, FlyErrors);
        });

        Step("playing it again is the one played-twice error", () =>
        {
            Assert.True(player.Play().IsCompleted);
            // Looks for exactly one entry equal to the message, so the strict form's earlier error
            // about the counter does not disturb it.
            Assert.Single(FlyErrors, CurrencyFlyAnimationPlayerExtensions.PlayedTwiceMessage);
        });
    }

    [Fact]
    public void A_play_started_while_the_player_is_in_flight_is_the_played_twice_error_and_lands_nothing_twice()
    {
        var landings = new List<string>();
        // Takes the place of the constructor's hook for this test; Dispose still restores the one
        // saved at the start.
        CurrencyFlyAnimation.CreateDelayedVisualization = (key, amount) => new Landing(() => landings.Add(key + " " + amount.ToDoubleUnsafe()));
        var counter = Counter("Coins");
        CurrencyFlyAnimation.RegisterDestination(new("fly_in_flight", "coins"), counter);
        CurrencyFlyAnimation.RegisterSource(new("fly_in_flight", "rock"), Counter("Rock"));
        try
        {
            var player = CurrencyFlyAnimation.CreatePlayer(new("fly_in_flight", "rock"), new("fly_in_flight", "coins"), "coins", 3, new CurrencyFlyAnimation.Simple(Particle, 0.07f), 10);
            var first = player.Play();
            // At 0.1 s two of the three particles have left, at 0 and 0.07 s, and none has landed,
            // since the first is due at 0.2 s.
            host.Run(0.1f);

            var second = player.Play();
            Assert.True(second.IsCompleted);
            Assert.Equal([CurrencyFlyAnimationPlayerExtensions.PlayedTwiceMessage], FlyErrors);

            // The last particle leaves at 0.14 s and lands at 0.34 s, so this run covers the whole
            // flight.
            host.Run(1f);
            Assert.True(first.IsCompleted);
            // Three coins fly as three shares of 1; more than three entries would mean that the
            // refused play had landed some as well.
            Assert.Equal(["coins 1", "coins 1", "coins 1"], landings);
            Assert.Empty(counter.Children);
        }
        finally
        {
            CurrencyFlyAnimation.UnregisterDestination(new("fly_in_flight", "coins"), counter);
        }
    }

    [Fact]
    public void The_quiet_form_flies_as_usual_once_the_counter_is_on_screen()
    {
        var counter = Counter("Gems");
        CurrencyFlyAnimation.RegisterDestination(new("fly_counted", "gems"), counter);
        try
        {
            var player = Create(strict: false, "fly_counted");
            Assert.Same(counter, player.Destination);
            // An amount of 5 is below the limit of ten, so there is one particle for each gem, and
            // all five shares are held as soon as the player is created.
            Assert.Equal(5, player.ParticleCount);
            Assert.Equal(["gems 1", "gems 1", "gems 1", "gems 1", "gems 1"], holds);
        }
        finally
        {
            // Without this the counter would stay in the static registry after the test, even when
            // an assertion fails.
            CurrencyFlyAnimation.UnregisterDestination(new("fly_counted", "gems"), counter);
        }

        // The source was never registered: that is still reported, since the reward would fly from a corner.
        Assert.Equal(["No source found for CurrencyFlyAnimation: sourceId = fly_counted - rock"], FlyErrors);
    }
}
