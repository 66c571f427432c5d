/*
 * Holds one definition text per collection and turns them into a GameDef on request. A test starts
 * from the built-in texts, swaps some of them through With, which can be chained, and calls Build
 * last. Build puts the texts into a TextCache under the paths the loader reads, and refuses
 * content that loads with warnings. Texts are not looked at before Build, so a mistake passed to
 * With shows up only there.
 */
using Korvane.TestSupport;

namespace Game.Domain.Tests.Support;

/// <summary>
/// A small definition set for the economy's tests: every key the models require, and numbers a test
/// can reason about. A test replaces whole collections where it needs other numbers.
/// </summary>
public sealed class EconomyContent
{
    /// <summary>
    /// Collection name to text. The records name each other by key: pine_grove lists pine_1 as its
    /// initial location, and mining is paid for in mining_power and coins, so a replacement has to
    /// keep the keys that other collections still use. Some numbers are expressions over the level:
    /// at level 1 mining's primary cost "10*level" is 10 and its secondary cost "100*level" is 100,
    /// and at level 2 they are 20 and 200.
    /// </summary>
    private readonly Dictionary<string, string> collections = new(StringComparer.Ordinal)
    {
        ["currencies"] = """
            [
              {key: "coins"},
              {key: "gems", show_in_inventory: true},
              {key: "stars"},
              {key: "energy", initial_amount: 20, min_amount: 0, max_amount: 20, auto_refill_amount: 1, auto_refill_seconds: 60},
              {key: "chest_key", show_in_inventory: true},
              {key: "mining_power"}, {key: "gathering_power"}, {key: "chopping_power"}, {key: "digging_power"}, {key: "recycling_power"},
            ]
            """,
        ["global_vars"] = """
            [
              {key: "smart_offers_first_show_time", value: "60"},
              {key: "out_of_energy_ad_reward", value: "10"},
            ]
            """,
        ["biomes"] = """
            [
              {key: "pine_grove", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0, initial_locations: ["pine_1"]},
              {key: "desert", required_stars: 10, unlock_reward_energy: 20},
            ]
            """,
        ["locations"] = """
            [
              {key: "pine_1", biome: "pine_grove", probability: 0.5, probability_decrease: 0.2, scene: "scenes/pine_1", minerals: ["stone", "wood"], location_events: []},
              {key: "pine_2", biome: "pine_grove", probability: 0.5, probability_decrease: 0.2, scene: "scenes/pine_2", minerals: ["wood"], location_events: ["chest"]},
              {key: "dune_1", biome: "desert", probability: 1, probability_decrease: 0.5, scene: "scenes/dune_1", minerals: ["sand"], location_events: []},
            ]
            """,
        ["minerals"] = """
            [
              {key: "stone", biome: "pine_grove", coins: "10+level", ad_offer_reward: "3", attack_type: "Mining", template: "minerals/stone", reward_power: "2*level", health: 5, initial_level: 1, max_level: 3, perfect_items_to_upgrade: "5*level"},
              {key: "wood", biome: "pine_grove", coins: "4", ad_offer_reward: "2", attack_type: "Chopping", template: "minerals/wood", reward_power: "1", health: 3, initial_level: 1, max_level: 2, perfect_items_to_upgrade: "3"},
              {key: "sand", biome: "desert", coins: "7", ad_offer_reward: "1", attack_type: "Digging", template: "minerals/sand", reward_power: "1", health: 4, initial_level: 0, max_level: 4, perfect_items_to_upgrade: "2"},
            ]
            """,
        ["mineral_extras"] = """
            [
              {key: "nothing", condition_expression: "1", probability: 10},
              {key: "gem_bonus", condition_expression: "1", probability: 1, rewards: [{currency: "gems", amount: 2}, {currency: "chest_key", amount: 1}]},
            ]
            """,
        ["powers"] = """
            [
              {key: "mining", initial_level: 1, primary_upgrade_currency: "mining_power", primary_upgrade_cost: "10*level", secondary_upgrade_currency: "coins", secondary_upgrade_cost: "100*level", levels_to_rank_up: [5, 10, 20]},
              {key: "gathering", initial_level: 1, primary_upgrade_currency: "gathering_power", primary_upgrade_cost: "10", secondary_upgrade_currency: "coins", secondary_upgrade_cost: "100", levels_to_rank_up: [5]},
              {key: "chopping", initial_level: 2, primary_upgrade_currency: "chopping_power", primary_upgrade_cost: "10", secondary_upgrade_currency: "coins", secondary_upgrade_cost: "100", levels_to_rank_up: [5]},
              {key: "digging", initial_level: 1, primary_upgrade_currency: "digging_power", primary_upgrade_cost: "10", secondary_upgrade_currency: "coins", secondary_upgrade_cost: "100", levels_to_rank_up: [5]},
              {key: "recycling", initial_level: 1, primary_upgrade_currency: "recycling_power", primary_upgrade_cost: "10", secondary_upgrade_currency: "coins", secondary_upgrade_cost: "100", levels_to_rank_up: []},
            ]
            """,
        ["power_multipliers"] = """
            [
              {key: "x1", multiplier: 1},
              {key: "x2", multiplier: 2, min_energy: 10},
              {key: "x5", multiplier: 5, min_energy: 50, max_energy: 1000},
            ]
            """,
        ["heroes"] = "[{key: \"player\"}]",
        ["game_notifications"] = """
            [
              {key: "energy_restored", enabled: true, channel: "energy", id: 1},
              {key: "daily_reward_ready", enabled: true, channel: "daily", id: 2},
            ]
            """,
    };

    /// <summary>Replaces one collection's records (the text of "Configs/test/" + name).</summary>
    public EconomyContent With(string collection, string text)
    {
        // The whole text is replaced and nothing is merged, so records that the new text leaves
        // out are gone. Calling twice for one collection keeps the last text, and a name not yet
        // present is added. The change is made on this instance, which is also what is returned.
        collections[collection] = text;
        return this;
    }

    /// <summary>
    /// Can be called more than once: each call loads a new GameDef from the texts as they stand
    /// then, and a later With does not reach into a definition set already built.
    /// </summary>
    public GameDef Build()
    {
        var cache = new TextCache();
        foreach (var (name, text) in collections)
        {
            // The dictionary key becomes the last part of the path, so "biomes" is stored as
            // "Configs/test/biomes".
            cache.Add("Configs/test/" + name, text);
        }

        var def = GameDef.FromCache(cache);
        // The loader reports problems as warnings and does not throw for them. Stopping here, with
        // the warnings joined into the message, points at the content instead of letting a test
        // fail later on a missing or half-read record.
        if (def.LoadWarnings.Count > 0)
        {
            throw new InvalidOperationException("Test content does not load cleanly: " + string.Join("; ", def.LoadWarnings));
        }

        return def;
    }
}
