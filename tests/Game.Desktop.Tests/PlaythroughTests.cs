/*
 * Drives one GameSession through a chain of steps, each starting from the state the one before it
 * left, so their order cannot change. Player finds the hero, deposits and events and walks; the
 * session ticks frames and taps screens; the domain models supply the figures that are checked.
 * Waits go through TickUntil with a frame limit, so a stalled game fails with a message instead of
 * hanging. The first session is disposed before a second opens on the same folder, and its results
 * are compared with what the second one loads.
 */
using Game.Desktop.Tests.Support;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Locations;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Game.UI;
using Xunit;
using Xunit.Sdk;

namespace Game.Desktop.Tests;

/// <summary>
/// A new player's first location, played start to end in the whole game on its default content with
/// nothing but the joystick and taps on the screens, then the program started again over the same
/// saved game. Each step is named; a failure says which step and where the player stood.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class PlaythroughTests : IDisposable
{
    /// <summary>Ten seconds of play at 60 frames a second.</summary>
    private const int TenSeconds = 600;

    /// <summary>
    /// Both sessions of the test use this one folder, which is how the second finds the save of the
    /// first; it goes only when the test class is disposed.
    /// </summary>
    private readonly TestFolder data = new(nameof(PlaythroughTests));

    public void Dispose() => data.Dispose();

    private static string Content => GameSession.ShippedContent;

    private static void Step(string name, GameSession game, Action body) => PlayStep.Run(name, game, body);

    [Fact]
    public void A_new_player_mines_the_first_location_plays_its_chest_finishes_it_and_after_a_restart_is_in_the_next_location()
    {
        // These outlive the first session's block: plain values copied out of its models, to be
        // compared after the restart.
        string nextLocation;
        int coinsAtEnd;
        var items = new Dictionary<string, int>();
        using (var game = new GameSession(Content, data.Path).Start())
        {
            var player = new Player(game);
            var locations = game.Get<LocationsModel>();
            var currencies = game.Get<CurrenciesModel>();
            LocationModel first = null!;

            Step("boot to the main menu over the first location", game, () =>
            {
                first = locations.Current;
                Assert.Equal(["main_menu"], game.Routes);
                Assert.Equal(first.Scene, game.SceneAddress);
                Assert.True(game.TickUntil(() => player.HasHero, 60), "no hero spawned");
            });

            Step("every deposit and event of the location stands in the world", game, () =>
            {
                Assert.Equal(first.Def.minerals.Count, player.Deposits.Count);
                Assert.Contains(player.Events, e => e.Model.Family.Type == LocationEventType.Chest);
            });

            // Deposits is read afresh on each pass, so the loop ends once the mined ones have left
            // the world.
            var mined = 0;
            while (player.Deposits.Count > 0)
            {
                // The nearest deposit to where the hero stands now comes next, which keeps each
                // walk short.
                var here = player.Position;
                var (deposit, at) = player.Deposits.OrderBy(d => System.Numerics.Vector3.Distance(d.Position, here)).First();
                var name = $"mine deposit {++mined} ({deposit.Key} at {at})";
                // The balances are read before the walk, because mining changes them and the step
                // checks the difference.
                var energy = currencies.Energy.Amount;
                var coins = currencies.Coins.Amount;
                var perfect = deposit.Family.TotalPerfectItems;
                // The multiplier scales cost and yield alike. With multiplier 2, a family worth 5
                // coins and an extra reward of 3 coins, the deposit takes 2 energy, pays 5 * 2 + 3
                // * 2 = 16 coins and adds 2 perfect items.
                var mult = game.Get<PowerMultsModel>().CurrentMultiplier.MultiplierValue;
                var extraCoins = 0;
                for (var i = 0; i < deposit.Extra.RewardsCount; i++)
                {
                    // Extra rewards in other currencies are passed over; several coin rewards add
                    // up.
                    if (deposit.Extra.TryGetRewardCurrencyByIndex(i, out var key, out var amount) && key == "coins")
                    {
                        extraCoins += amount * mult;
                    }
                }

                Step(name, game, () =>
                {
                    Assert.True(player.WalkTo(at, 2f), "the hero did not reach the deposit");
                    // Nothing is tapped to mine: frames passing beside the deposit are enough. The
                    // limit is 1800 frames, thirty seconds of play.
                    Assert.True(game.TickUntil(() => deposit.Destroyed, TenSeconds * 3), $"still at health {deposit.Health} after {deposit.Hits} hits");
                    game.Tick(60);
                    Assert.Equal(energy - mult, currencies.Energy.Amount);
                    Assert.Equal(coins + (deposit.Family.Coins * mult) + extraCoins, currencies.Coins.Amount);
                    Assert.Equal(perfect + mult, deposit.Family.TotalPerfectItems);
                    // A later deposit with the same key overwrites the entry, so each key ends
                    // with its final total, the figure the save should hold.
                    items[deposit.Key] = deposit.Family.TotalPerfectItems;
                    game.TapThroughRewards();
                });
            }

            Step("play the chest", game, () =>
            {
                // The event is remembered by its Guid, since other events may still stand in the
                // world when this one is checked to be gone.
                var (chest, at, _) = player.Events.First(e => e.Model.Family.Type == LocationEventType.Chest);
                Assert.True(player.WalkTo(at, 1.5f), "the hero did not reach the chest");
                Assert.True(game.TickUntil(() => game.IsShown("Location Chest Screen/Panel/WatchAd"), TenSeconds), "no chest screen");
                var coinsBefore = currencies.Coins.Amount;

                // A new player holds no chest key: the advertisement pays for the opening.
                game.Tap("Location Chest Screen/Panel/WatchAd");
                game.Tick(60);
                game.TapThroughRewards();
                Assert.True(game.TickUntil(() => game.Routes.Count == 1, TenSeconds), "the chest's screens did not close");
                Assert.True(game.TickUntil(() => !player.Events.Any(e => e.Model.Guid == chest.Guid), TenSeconds), "the chest stayed in the world");
                // Not a strict increase, so a chest that gives no coins passes too.
                Assert.True(currencies.Coins.Amount >= coinsBefore);
            });

            Step("walk into the finish and see the location finished", game, () =>
            {
                // The location may count as finished before the hero is within 0.5 of the point,
                // so a walk that falls short is accepted when the flag is set.
                Assert.True(player.WalkTo(player.Finish, 0.5f) || game.Get<CurrentModel>().LocationFinished, "the hero did not reach the finish");
                Assert.True(game.TickUntil(() => game.IsShown("Location Finished/Continue"), TenSeconds), "no location-finished screen");
                Assert.Equal(1, game.Get<BiomesModel>().Get(first.Biome).CompletedLocationCount);
            });

            Step("continue to the next location", game, () =>
            {
                game.Tap("Location Finished/Continue");
                // Both conditions matter: the screens above the main menu must have closed and the
                // new location must have its hero before its contents are compared.
                Assert.True(game.TickUntil(() => game.Routes.Count == 1 && player.HasHero, TenSeconds), "the next location did not open");
                Assert.NotEqual(first.Key, locations.Current.Key);
                Assert.Equal(locations.Current.Scene, game.SceneAddress);
                Assert.Equal(locations.Current.Def.minerals.Count, player.Deposits.Count);
                Assert.False(game.Get<CurrentModel>().LocationFinished);
                Assert.Empty(game.Logs.Errors);
            });

            nextLocation = locations.Current.Key;
            coinsAtEnd = currencies.Coins.Amount;
        }

        using var restarted = new GameSession(Content, data.Path).Start();
        Step("after a restart the saved game is in the next location with what was earned", restarted, () =>
        {
            // Player and the models are taken anew from the restarted session; those above belong
            // to the disposed one.
            var player = new Player(restarted);
            var locations = restarted.Get<LocationsModel>();
            Assert.Equal(nextLocation, locations.Current.Key);
            Assert.Equal(locations.Current.Scene, restarted.SceneAddress);
            Assert.True(restarted.TickUntil(() => player.HasHero, 60), "no hero spawned");
            // Nothing was mined here before the restart, so the full number of deposits is
            // expected.
            Assert.Equal(locations.Current.Def.minerals.Count, player.Deposits.Count);
            Assert.Equal(coinsAtEnd, restarted.Get<CurrenciesModel>().Coins.Amount);
            var minerals = restarted.Get<Game.Domain.Minerals.MineralsModel>();
            Assert.All(items, item => Assert.Equal(item.Value, minerals.Get(item.Key).TotalPerfectItems));
            Assert.Empty(restarted.Logs.Errors);
        });
    }
}
