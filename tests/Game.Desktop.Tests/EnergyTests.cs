/*
 * Plays one session of the shipped content through GameSession, with Player steering the hero and
 * PlayStep running each named stage. The stages build on each other and cannot be reordered:
 * energy is emptied, a hit is refused, the clock is moved on to refill it, and the same deposit is
 * then mined. The last stage empties the energy again and accepts the offer at a deposit not yet
 * hit.
 */
using Game.Desktop.Tests.Support;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.GlobalVars;
using Korvane.Cheats;
using Xunit;
using Xunit.Sdk;

namespace Game.Desktop.Tests;

/// <summary>
/// Energy in the running game: a hit that cannot be paid brings the out-of-energy offer, and the
/// energy refills by itself as the clock runs on while the location is open.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class EnergyTests : IDisposable
{
    /// <summary>
    /// Outlives the session: the game is disposed when the test method ends, before xUnit calls
    /// Dispose on this class.
    /// </summary>
    private readonly TestFolder data = new(nameof(EnergyTests));

    public void Dispose() => data.Dispose();

    private static string Content => GameSession.ShippedContent;

    private static void Step(string name, GameSession game, Action body) => PlayStep.Run(name, game, body);

    [Fact]
    public void Without_energy_a_hit_brings_the_offer_and_the_energy_refills_while_the_game_runs()
    {
        using var game = new GameSession(Content, data.Path).Start();
        var player = new Player(game);
        var energy = game.Get<CurrenciesModel>().Energy;
        // Read from the game's own variables, so the last step follows the content when the reward
        // is rebalanced.
        var reward = game.Get<GlobalVarsModel>().Get("out_of_energy_ad_reward").Value.RoundToIntUnsafe();
        Assert.True(game.TickUntil(() => player.HasHero, 60), "no hero spawned");

        Step("spend all energy from the console", game, () =>
        {
            game.PressConsole("Reset Energy");
            game.Tick();
            Assert.Equal(0, energy.Amount);
        });

        var here = player.Position;
        // The nearest deposit by straight distance. Both the deposit and its spot are kept for the
        // later step that mines it.
        var (deposit, at) = player.Deposits.OrderBy(d => System.Numerics.Vector3.Distance(d.Position, here)).First();
        Step("a hit without energy brings the offer and leaves the deposit whole", game, () =>
        {
            Assert.True(player.WalkTo(at, 2f), "the hero did not reach the deposit");
            Assert.True(game.TickUntil(() => game.IsShown("Alert Dialog Button Positive"), 600), "no out-of-energy offer");
            Assert.Equal(0, deposit.Hits);
            Assert.False(game.Get<CurrentModel>().IsOutOfEnergy);
        });

        Step("declining the offer leaves the energy at 0", game, () =>
        {
            game.Tap("Alert Dialog Button Negative");
            game.Tick(30);
            // Only the main menu is left on the route list, so declining opened nothing else.
            Assert.Equal(["main_menu"], game.Routes);
            Assert.Equal(0, energy.Amount);
        });

        Step("three minutes later three energy have come back", game, () =>
        {
            var clock = (CheatVariable<float>)game.Get<DebugConsole>().FindVariable("time_hours_offset")!;
            // The offset is in hours: 3 / 60 = 0.05 hours, or three minutes, and the expected 3
            // energy makes that one per minute.
            clock.Value = 3f / 60f;
            Assert.True(game.TickUntil(() => energy.Amount == 3, 60), $"energy {energy.Amount}");
            // Further ticks show that the jump in time is credited once and not again on later
            // frames.
            game.Tick(120);
            Assert.Equal(3, energy.Amount);
        });

        Step("with energy again the next push mines the deposit", game, () =>
        {
            // The result of the walk is not checked, because the hit awaited next is what proves
            // the hero got there.
            player.WalkTo(at, 1.5f);
            Assert.True(game.TickUntil(() => deposit.Hits > 0, 600), "no hit after the refill");
            // One hit costs one energy: 3 - 1 = 2.
            Assert.Equal(2, energy.Amount);
        });

        Step("the offer, accepted, pays its energy", game, () =>
        {
            game.PressConsole("Reset Energy");
            game.Tick();
            // Leaving out deposits already hit excludes the one mined above, so the final check
            // for 0 hits means something.
            var (next, nextAt) = player.Deposits.Where(d => d.Model.Hits == 0).OrderBy(d => System.Numerics.Vector3.Distance(d.Position, player.Position)).First();
            Assert.True(player.WalkTo(nextAt, 2f), "the hero did not reach the next deposit");
            Assert.True(game.TickUntil(() => game.IsShown("Alert Dialog Button Positive"), 600), "no out-of-energy offer");
            game.Tap("Alert Dialog Button Positive");
            game.Tick(30);
            game.TapThroughRewards();
            // At least the reward, not exactly, since the refill may add to it while the game
            // ticks.
            Assert.True(game.TickUntil(() => energy.Amount >= reward, 300), $"energy {energy.Amount}, reward {reward}");
            Assert.Equal(0, next.Hits);
        });
    }
}
