/*
 * Checks how configuration treats currency amounts already in a save: initial amounts, minimum
 * amounts and the move from retired keys to new ones. Start builds a host from the definitions
 * below after Seed has written the amounts of an older save, and the tests read the outcome from
 * the model, the saved lookup and the log.
 */
using Game.Domain.Currencies;
using Game.Domain.Tests.Support;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests.Currencies;

public sealed class CurrencyConfigurationTests
{
    /// <summary>
    /// Coins alone has an initial amount and gems alone a floor. The three powers on the second
    /// line are the new keys that receive amounts from retired ones.
    /// </summary>
    private const string Currencies = """
        [{key: "coins", initial_amount: 50}, {key: "gems", min_amount: 5}, {key: "stars"}, {key: "energy"}, {key: "chest_key"},
         {key: "gathering_power"}, {key: "chopping_power"}, {key: "recycling_power"}]
        """;

    private static Task<DomainHost> Start(Action<GameData>? seed = null) =>
        DomainHost.Economy(new EconomyContent().With("currencies", Currencies).Build(), seed);

    /// <summary>
    /// Creates the record if needed, because the seed runs before configuration has made any.
    /// </summary>
    private static void Seed(GameData data, string key, int amount) => data.Currencies.Lookup.GetOrCreate(key, out _).Amount.Value = amount;

    [Fact]
    public async Task New_records_get_the_initial_amount_and_every_record_is_lifted_to_the_floor()
    {
        using var host = await Start(d => { Seed(d, "coins", 7); Seed(d, "gems", 1); });
        var currencies = host.Get<CurrenciesModel>();

        // The initial amount of 50 is for new records, so the saved 7 stays.
        Assert.Equal(7, currencies.Coins.Amount);
        // The floor applies to existing records too: 1 is lifted to 5.
        Assert.Equal(5, currencies.Gems.Amount);
        Assert.Equal(0, currencies.Stars.Amount);
    }

    [Fact]
    public async Task Amounts_under_retired_keys_replace_the_new_ones_when_both_records_exist()
    {
        using var log = CaptureLogSink.Attach();
        using var host = await Start(d =>
        {
            Seed(d, "harvesting_power", 12);
            Seed(d, "gathering_power", 3);
            Seed(d, "cutting_power", 4);
            Seed(d, "searching_power", 9);
            Seed(d, "recycling_power", 1);
        });
        var lookup = host.Data.Currencies.Lookup;

        // The old 12 replaces the 3 already there; the two are not added up to 15.
        Assert.Equal(12, lookup.Get("gathering_power").Amount.Value);
        Assert.Equal(9, lookup.Get("recycling_power").Amount.Value);
        // The old record is removed after the move, so a later start has nothing left to move over
        // newer amounts.
        Assert.False(lookup.ContainsKey("harvesting_power"));
        Assert.False(lookup.ContainsKey("searching_power"));

        // The new record was created by the configuration itself, before the move: the old amount replaces its 0.
        Assert.Equal(4, lookup.Get("chopping_power").Amount.Value);
        Assert.False(lookup.ContainsKey("cutting_power"));
        // One warning per moved key, with the amount that was carried over; other warnings are
        // filtered out.
        Assert.Equal(
            ["Migrate currency: old = 'harvesting_power', new = 'gathering_power', amount = '12'",
             "Migrate currency: old = 'cutting_power', new = 'chopping_power', amount = '4'",
             "Migrate currency: old = 'searching_power', new = 'recycling_power', amount = '9'"],
            log.Messages(LogLevel.Warning).Where(m => m.StartsWith("Migrate", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_retired_key_without_a_new_record_stays_where_it_is()
    {
        // Drops the new key's definition, so no record exists to receive the amount. The replaced
        // text must match the constant exactly, trailing space included; otherwise Replace changes
        // nothing and the key is moved after all.
        var content = new EconomyContent().With("currencies", Currencies.Replace("{key: \"chopping_power\"}, ", string.Empty, StringComparison.Ordinal));
        using var host = await DomainHost.Economy(content.Build(), d => Seed(d, "cutting_power", 4));

        Assert.True(host.Data.Currencies.Lookup.ContainsKey("cutting_power"));
    }
}
