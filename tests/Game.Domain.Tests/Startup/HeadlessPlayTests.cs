/*
 * Lets HeadlessPlayer play a new game through three biomes, then starts a second host on the same
 * storage and expects byte-identical save data. Errors logged in either phase fail the test.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Random;
using Korvane.Platform.Storage;
using Xunit;

namespace Game.Domain.Tests.Startup;

public sealed class HeadlessPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_player_plays_a_fresh_start_through_three_biomes_and_a_restart_from_the_save_finds_the_same_game()
    {
        using var logs = CaptureLogSink.Attach();
        // Fixes the engine's randomness; together with the player's own seed it makes a run
        // repeatable.
        using var random = EngineRandom.Use(new SystemRandomSource(20261226));
        var storage = new InMemoryStorage();
        // Both hosts share the clock, so no game time passes across the restart.
        var clock = new FakeClock();
        byte[] saved;
        using (var host = DomainHost.StartedUp(storage, clock))
        {
            var player = new HeadlessPlayer(host, seed: 23);
            player.PlayUntilBiomes(3, locationLimit: 60);

            Assert.True(player.BiomesPlayed.Count >= 3, "played only " + string.Join(", ", player.BiomesPlayed) + " in " + player.LocationsPlayed + " locations");
            Assert.True(player.EventsPlayed > 0 && player.DropsOpened > 0 && player.Upgrades > 0 && player.DailyRewardsClaimed > 0,
                $"events {player.EventsPlayed}, drops {player.DropsOpened}, upgrades {player.Upgrades}, daily {player.DailyRewardsClaimed}");
            output.WriteLine($"{player.LocationsPlayed} locations over {string.Join(", ", player.BiomesPlayed)}: {player.DepositsDestroyed} deposits, {player.EventsPlayed} events, {player.DropsOpened} drops, {player.Upgrades} upgrades, {player.DailyRewardsClaimed} daily rewards");
            // Taken before the first host is disposed.
            saved = host.SaveBytes();
        }

        using (var host = DomainHost.StartedUp(storage, clock))
        {
            // Compared right after start-up, so start-up itself must leave the saved state
            // unchanged.
            Assert.Equal(saved, host.SaveBytes());
        }

        Assert.Empty(logs.Errors);
    }
}
