/*
 * Checks CurrencyFlyAnimation, which sends particles from a registered source to a registered
 * destination and holds the amount back until they land. The constructor swaps the static
 * CreateDelayedVisualization hook for one that records each held share and marks it closed when it
 * is disposed. Tests register laid-out nodes under their own keys, create a player, and compare
 * the open records with the amount expected at that moment. Time moves only through SequencerHost,
 * so landing times can be worked out from the flight time and the interval.
 */
using System.Numerics;
using Korvane.Numerics;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

[Collection(SequencerRegistryCollection.Name)]
public sealed class CurrencyFlyTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly Func<string, BigDouble, IDisposable> hook = CurrencyFlyAnimation.CreateDelayedVisualization;
    private readonly List<(string Key, BigDouble Amount, bool Open)> records = new();

    public CurrencyFlyTests()
    {
        CurrencyFlyAnimation.CreateDelayedVisualization = (key, amount) =>
        {
            // The index is taken before the record is added, so each release closes its own record
            // even when equal shares are held.
            var index = records.Count;
            records.Add((key, amount, true));
            return new Release(() => records[index] = records[index] with { Open = false });
        };
    }

    public void Dispose()
    {
        // The hook is static, so the saved one is put back before the process scope closes.
        CurrencyFlyAnimation.CreateDelayedVisualization = hook;
        processScope.Dispose();
    }

    private sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    /// <summary>
    /// The sum of the shares not yet released; it falls by one share with each disposal.
    /// </summary>
    private BigDouble HeldBack => records.Where(r => r.Open).Aggregate(BigDouble.Zero, (sum, r) => sum + r.Amount);

    /// <summary>
    /// Lays the node out in a 1000 by 1000 canvas so that it has a real place. The offset counts
    /// from the centre: (100, 50) ends up at (600, 550).
    /// </summary>
    private static ViewNode Rect(string name, Vector2 position, Vector2 size)
    {
        var canvas = new ViewNode("Canvas");
        var node = canvas.AddChild(new ViewNode(name));
        node.Rect.AnchoredPosition = position;
        node.Rect.SizeDelta = size;
        LayoutPass.Run(canvas, new Vector2(1000f, 1000f));
        return node;
    }

    private static ViewNode Particle()
    {
        var particle = new ViewNode("Particle");
        particle.Add(new TextComponent());
        // The flight lasts 0.2 s and ends at the zero position, and the landing times checked
        // below depend on that length.
        var fly = particle.Add(new SequencerController("fly") { IgnoreTimeScale = false });
        fly.Steps.Add(new MoveStep(particle, Vector2.Zero, 0.2f));
        return particle;
    }

    /// <summary>
    /// The shares are whole numbers and the first one takes the remainder. For 25 over ten
    /// particles each gets 2, which makes 20, and the first adds the missing 5 to reach 7. For 3.5
    /// there are four particles whose whole share is 0, so the first carries everything. An amount
    /// of 0 makes no particles.
    /// </summary>
    [Theory]
    [InlineData(25.0, 10, "7,2,2,2,2,2,2,2,2,2")]
    [InlineData(3.0, 10, "1,1,1")]
    [InlineData(2.5, 10, "1.5,1")]
    [InlineData(3.5, 10, "3.5,0,0,0")]
    [InlineData(0.0, 10, "")]
    public void Shares_add_up_to_the_amount_and_are_held_back_from_the_start(double amount, int max, string shares)
    {
        // Registrations are static, so each amount uses its own key and does not meet those of
        // another case.
        var key = "fly_shares_" + amount;
        CurrencyFlyAnimation.RegisterDestination(new(key, "shared"), Rect("Counter", Vector2.Zero, new Vector2(80f, 80f)));
        CurrencyFlyAnimation.RegisterSource(new(key, "s"), Rect("Rock", new Vector2(100f, 100f), new Vector2(40f, 40f)));
        var player = CurrencyFlyAnimation.CreatePlayer(new(key, "s"), new(key, "shared"), "coins", amount, new CurrencyFlyAnimation.Simple(Particle, 0.07f), max);

        Assert.Equal(shares, string.Join(",", records.Select(r => r.Amount.ToDoubleUnsafe().ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(shares.Length == 0 ? 0 : shares.Split(',').Length, player.ParticleCount);
        Assert.Equal((BigDouble)amount, HeldBack);
    }

    [Fact]
    public void Argument_errors_come_in_order()
    {
        var player = new CurrencyFlyAnimation.Simple(Particle, 0f);
        // The first call has three bad arguments and each later call repairs one, so the reported
        // name shows which check comes first.
        Assert.Equal("currencyKey", Assert.Throws<ArgumentNullException>(() => CurrencyFlyAnimation.CreatePlayer(new("a", "b"), new("c", "d"), null!, -1, player, -1)).ParamName);
        Assert.Equal("currencyAmount", Assert.Throws<ArgumentOutOfRangeException>(() => CurrencyFlyAnimation.CreatePlayer(new("a", "b"), new("c", "d"), "coins", -1, player, -1)).ParamName);
        Assert.Equal("maxParticles", Assert.Throws<ArgumentOutOfRangeException>(() => CurrencyFlyAnimation.CreatePlayer(new("a", "b"), new("c", "d"), "coins", 1, player, -1)).ParamName);
    }

    [Fact]
    public void Sources_fall_back_to_their_last_place_then_to_the_origin_and_the_last_destination_wins()
    {
        using var logs = CaptureLogSink.Attach();
        var rock = Rect("Rock", new Vector2(100f, 50f), new Vector2(40f, 20f));
        var id = new CurrencyFlySourceId("fly_fallback", "rock");
        CurrencyFlyAnimation.RegisterSource(id, rock);
        CurrencyFlyAnimation.RegisterSource(id, rock);
        // Registering the same node twice under one id keeps a single entry, so the one unregister
        // call below removes it completely.
        Assert.Single(CurrencyFlyAnimation.GetSources(id));
        CurrencyFlyAnimation.UnregisterSource(id, rock);

        var first = Rect("A", Vector2.Zero, new Vector2(10f, 10f));
        var second = Rect("B", Vector2.Zero, new Vector2(20f, 20f));
        CurrencyFlyAnimation.RegisterDestination(new("fly_fallback", "shared"), first);
        CurrencyFlyAnimation.RegisterDestination(new("fly_fallback", "shared"), second);
        var fromLast = CurrencyFlyAnimation.CreatePlayer(id, new("fly_fallback", "shared"), "coins", 1, new CurrencyFlyAnimation.Simple(Particle, 0f), 10);
        // The source is already gone here, so this is the centre remembered from its last layout:
        // 500 + 100 and 500 + 50.
        Assert.Equal(new Vector3(600f, 550f, 0f), fromLast.Source.position);
        Assert.Same(second, fromLast.Destination);

        var fromNowhere = CurrencyFlyAnimation.CreatePlayer(new("fly_fallback", "never"), new("fly_fallback", "shared"), "coins", 1, new CurrencyFlyAnimation.Simple(Particle, 0f), 10);
        // An id that was never registered has no last place either; it yields the origin with a
        // 100 by 100 size, and an error in the log.
        Assert.Equal(new CurrencyFlySourceInfo(Vector3.Zero, new Vector2(100f, 100f)), fromNowhere.Source);
        Assert.Contains("No source found for CurrencyFlyAnimation: sourceId = fly_fallback - never", logs.Errors);
    }

    [Fact]
    public void Particles_release_their_shares_as_they_land_and_a_second_play_only_logs()
    {
        using var host = new SequencerHost();
        using var logs = CaptureLogSink.Attach();
        var counter = Rect("Counter", Vector2.Zero, new Vector2(80f, 80f));
        CurrencyFlyAnimation.RegisterDestination(new("fly_play", "shared"), counter);
        CurrencyFlyAnimation.RegisterSource(new("fly_play", "s"), Rect("Rock", new Vector2(100f, 100f), new Vector2(40f, 40f)));
        var player = CurrencyFlyAnimation.CreatePlayer(new("fly_play", "s"), new("fly_play", "shared"), "coins", 25, new CurrencyFlyAnimation.Simple(Particle, 0.07f), 10);

        // The 0.1 s passed in delays the first departure, so every landing time below is counted
        // from there.
        var play = player.Play(0.1f);
        host.Run(0.1f);
        Assert.Equal((BigDouble)25, HeldBack);
        host.Run(0.03f);
        // By now the first particle hangs under the counter, and its text has been filled with a
        // sprite tag made from the currency key.
        Assert.Equal("<sprite name=coins>", counter.Children[0].Get<TextComponent>()!.Text);
        Assert.Equal((BigDouble)25, HeldBack);

        // The first particle (7 coins) lands 0.2 s after it left; the second leaves 0.07 s after it.
        host.Run(0.2f);
        // At 0.33 s the first particle has landed, at about 0.3 s, and the second is due at 0.37
        // s, so 25 - 7 = 18 is still held.
        Assert.Equal((BigDouble)18, HeldBack);
        // The tenth particle leaves at 0.1 + 9 × 0.07 = 0.73 s and lands at 0.93 s, well within
        // this run.
        host.Run(1f);
        Assert.True(play.IsCompleted);
        Assert.Equal(BigDouble.Zero, HeldBack);
        Assert.Empty(counter.Children);

        // The second play throws nothing: it returns an already completed task and logs the
        // message.
        var again = player.Play();
        Assert.True(again.IsCompleted);
        Assert.Contains(CurrencyFlyAnimationPlayerExtensions.PlayedTwiceMessage, logs.Errors);
    }

    [Fact]
    public void A_missing_destination_holds_nothing_back_and_the_particle_resource_can_fly()
    {
        using var logs = CaptureLogSink.Attach();
        var player = CurrencyFlyAnimation.CreatePlayer(new("fly_none", "s"), new("fly_none", "shared"), "coins", 5, new CurrencyFlyAnimation.Simple(Particle, 0f), 10);
        Assert.Contains("No destination found for CurrencyFlyAnimation: destinationId = fly_none - shared", logs.Errors);
        Assert.Null(player.Destination);
        Assert.Empty(records);

        var loader = ViewAssetLoader.Over(RepositoryContent.Open());
        // Loads the default particle from the repository's content and checks that it has the two
        // components the hand-built Particle has.
        var particle = loader.Instantiate(CurrencyFlyAnimation.DefaultParticleResource).Root;
        Assert.NotNull(particle.Get<SequencerController>());
        Assert.NotNull(particle.Get<TextComponent>());
    }
}
