using Game.Desktop.Tests.Support;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Models.LocationEvents;
using Xunit;
using Xunit.Sdk;

namespace Game.Desktop.Tests;

/// <summary>
/// The location events of the default content met in the running game: walking up to a chest, a
/// card battle or a blacksmith opens its screen, and once the player is done the event is gone from
/// the world and from the save.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class LocationEventTests : IDisposable
{
    private readonly TestFolder data = new(nameof(LocationEventTests));

    public void Dispose() => data.Dispose();

    private static string Content => GameSession.ShippedContent;

    private static void Step(string name, GameSession game, Action body) => PlayStep.Run(name, game, body);

    /// <summary>Walks up to the event of <paramref name="type"/> and waits until its screen shows the node at <paramref name="shown"/>.</summary>
    private static AliveLocationEventModel Meet(GameSession game, Player player, LocationEventType type, string shown)
    {
        var (model, at, _) = player.Events.First(e => e.Model.Family.Type == type);
        Assert.True(player.WalkTo(at, 1.5f), "the hero did not reach the " + type);
        Assert.True(game.TickUntil(() => game.IsShown(shown), 600), "no screen of the " + type);
        return model;
    }

    /// <summary>After its screen, the event leaves the world and the saved events.</summary>
    private static void Gone(GameSession game, Player player, AliveLocationEventModel met)
    {
        Assert.True(game.TickUntil(() => !player.Events.Any(e => e.Model.Guid == met.Guid), 600), "the event stayed in the world");

        // What the event gave is opened by the next pass.
        game.Tick(60);
        game.TapThroughRewards();
        Assert.True(game.TickUntil(() => game.Routes.Count == 1, 600), "the event's screens did not close");
        Assert.DoesNotContain(game.Get<AliveLocationEventsModel>().NotDestroyedValues, e => e.Guid == met.Guid);
    }

    [Fact]
    public void Walking_up_to_each_kind_of_event_opens_its_screen_and_the_event_goes_once_the_player_is_done()
    {
        using var game = new GameSession(Content, data.Path).Start();
        var player = new Player(game);
        Assert.True(game.TickUntil(() => player.HasHero, 60), "no hero spawned");

        Step("a card battle without cards ends on the out-of-cards notice", game, () =>
        {
            var battle = Meet(game, player, LocationEventType.CardBattle, "Alert Dialog Button Positive");
            game.Tap("Alert Dialog Button Positive");
            Gone(game, player, battle);
        });

        Step("a chest closed unopened goes all the same", game, () =>
        {
            var keys = game.Get<Game.Domain.Currencies.CurrenciesModel>().Get("chest_key").Amount;
            var chest = Meet(game, player, LocationEventType.Chest, "Location Chest Screen/Panel/Open");
            game.Tap("CloseableFooter/Close");
            Gone(game, player, chest);
            Assert.Equal(keys, game.Get<Game.Domain.Currencies.CurrenciesModel>().Get("chest_key").Amount);
        });

        Step("with three cards collected a later location holds a blacksmith, whose screen closes by its footer", game, () =>
        {
            foreach (var card in new[] { "Add WHITE_KNIGHT", "Add WHITE_MERCHANT", "Add WHITE_PEASANT" })
            {
                game.PressConsole(card);
                game.Tick(30);
                game.TapThroughRewards();
            }

            for (var round = 0; round < 8 && !player.Events.Any(e => e.Model.Family.Type == LocationEventType.Blacksmith); round++)
            {
                game.PressConsole("Finish Location");
                Assert.True(game.TickUntil(() => game.IsShown("Location Finished/Continue"), 600), "no location-finished screen");
                game.Tap("Location Finished/Continue");
                Assert.True(game.TickUntil(() => game.Routes.Count == 1 && player.HasHero, 600), "the next location did not open");
                game.Tick(10);
            }

            var smith = Meet(game, player, LocationEventType.Blacksmith, "Location Blacksmith Recipe/Exchange");
            game.Tap("CloseableFooter/Close");
            Gone(game, player, smith);
        });

        Assert.Empty(game.Logs.Errors);
    }
}
