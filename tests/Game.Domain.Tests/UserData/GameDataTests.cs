/*
 * Pins the saved form of GameData: the names and order of its children, the defaults of fresh
 * records, a full write and read back, and how unknown saved keys are treated. Most tests start
 * from Fresh, create records inside a transaction scope, and then either read typed values or
 * compare the output of Bytes. The last two tests check lookups that records offer over their own
 * children, by rank and by day.
 */
using System.Buffers;
using System.Numerics;
using Game.Domain.UserData.DailyRewards;
using Korvane.DropSystem;
using Korvane.Numerics;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Game.Domain.Tests.UserData;

public sealed class GameDataTests
{
    /// <summary>
    /// The keys as they must appear in the save, in writing order. A child that is added, renamed
    /// or moved in GameData has to be changed here too, together with the count of 31 in the test
    /// below.
    /// </summary>
    private static readonly string[] ChildKeys =
    [
        "properties", "features", "user_stats", "purchases", "drops", "ad_achievements", "current", "global_vars", "currencies", "biomes",
        "locations", "minerals", "alive_minerals", "mineral_extras", "powers", "timed_events", "heroes", "star_locks", "shop_currency_items",
        "power_multipliers", "location_chests", "location_card_battles", "location_blacksmiths", "location_events", "alive_location_events",
        "broken_cards", "blacksmith_recipes", "collectible_cards", "daily_rewards_repo", "tutorials", "smart_offers",
    ];

    private static UdRoot<GameData> Fresh() => new(args => new GameData(args));

    /// <summary>
    /// Serializes either a whole root or a single node, since both are passed in. The written span
    /// is copied out, so the result does not depend on the buffer.
    /// </summary>
    private static byte[] Bytes(UdObjectBase node)
    {
        var buffer = new ArrayBufferWriter<byte>();
        UdRoot.Serialize(node, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    [Fact]
    public void A_fresh_tree_writes_its_31_children_in_order()
    {
        var bytes = Bytes(Fresh().Value);
        var reader = new MessagePackReader(bytes);

        // The map header gives the number of key and value pairs. For each pair the key is read
        // and Skip steps over the value, whatever its shape, which leaves the reader at the next
        // key.
        Assert.Equal(31, reader.ReadMapHeader());
        var keys = new List<string>();
        for (var i = 0; i < 31; i++)
        {
            keys.Add(reader.ReadString()!);
            reader.Skip();
        }

        Assert.Equal(ChildKeys, keys);
        // With all pairs consumed, nothing may follow the map.
        Assert.True(reader.End);
    }

    [Fact]
    public void Fresh_repositories_hold_empty_lists_and_the_battle_record_holds_zeros()
    {
        using var json = System.Text.Json.JsonDocument.Parse(UdRoot.SerializeToJson(Fresh().Value));
        var root = json.RootElement;

        // The raw text keeps the serializer's spacing, so spaces are taken out before comparing
        // with "{}".
        Assert.Equal("{}", root.GetProperty("minerals").GetProperty("list").GetRawText().Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Equal("{}", root.GetProperty("power_multipliers").GetProperty("list").GetRawText().Replace(" ", string.Empty, StringComparison.Ordinal));
        var battles = root.GetProperty("location_card_battles");
        // Property names are compared as sequences, so this checks the order of writing as well as
        // the names. The battle object is written even when no battle was started, with its round
        // at 0 and an empty enemy deck.
        Assert.Equal(["list", "battle"], battles.EnumerateObject().Select(p => p.Name));
        var battle = battles.GetProperty("battle");
        Assert.Equal(["me", "enemy", "round", "last_attack_round"], battle.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, battle.GetProperty("round").GetInt32());
        Assert.Equal(["deck", "table", "health", "max_health", "selected_card"], battle.GetProperty("me").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, battle.GetProperty("enemy").GetProperty("deck").GetArrayLength());
        Assert.Equal(["list", "active_list", "main_active"], root.GetProperty("timed_events").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["list", "main_active_daily"], root.GetProperty("daily_rewards_repo").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Record_defaults_are_those_the_game_reads_before_anything_is_set()
    {
        var root = Fresh();
        var data = root.Value;
        using (root.BeginTransactionScope("seed"))
        {
            var deposit = data.AliveMinerals.Lookup.Create("d");
            var chest = data.LocationChests.Lookup.Create("wooden");
            var run = data.TimedEvents.ActiveLookup.Create("r");

            // A new deposit names the extra "nothing" and does not hold null, whereas the two
            // values under Current checked below really are null until they are set.
            Assert.Equal("nothing", deposit.MineralExtraKey.Value);
            Assert.Equal(Drop.None, chest.Reward.Value);
            // Compared as a number, so the check is on the zero value itself and not on the name
            // it has in the enum.
            Assert.Equal(0, (int)run.NextReward.Value.AmountType);
        }

        Assert.Null(data.Current.PlayerDestPosition.Value);
        Assert.Null(data.Current.PowerMultiplierKey.Value);
        Assert.True(data.Current.PowerMultiplierLastModification.Value.Equals(default));
    }

    [Fact]
    public void A_populated_tree_reads_back_unchanged()
    {
        var root = Fresh();
        var data = root.Value;
        using (root.BeginTransactionScope("seed"))
        {
            // The seed covers the different kinds of saved content: plain values, lists, nested
            // records, a dictionary, a time, and drops with int, big number and loot box amounts.
            // A kind that is missing here is not covered by the round trip.
            data.Current.Location.Value = "pine_grove_2";
            data.Current.PowerMultiplierKey.Value = "x2";
            data.Current.PowerMultiplierLastModification.Value = new GameTime { time = new DateTime(2026, 3, 4, 5, 6, 0, DateTimeKind.Utc) };
            data.Current.NextBiomeVariants.AddRange(["desert", "snow_peak"]);
            var offer = data.Current.BlacksmithCards.Create("0f8fad5b-d9cb-469f-a165-70867728950e");
            offer.RecipeKey.Value = "common";
            offer.CardKey.Value = "yellow_knight";
            var mineral = data.Minerals.Lookup.Create("stone");
            mineral.Level.Value = 3;
            mineral.Revealed.Value = true;
            mineral.Items.Create("7c9e6679-7425-40de-944b-e07fc1f90ae7").Rank.Value = 2;
            data.Currencies.Lookup.Create("coins").Amount.Value = 1234;
            data.Heroes.Lookup.Create("player").HeroKey.Value = "player";
            data.Locations.Lookup.Create("pine_grove_1").CurrentProbability01.Value = 0.25f;
            data.StarLocks.Lookup.Create("shop").CurrentLevel.Value = 1;
            var chest = data.LocationChests.Lookup.Create("wooden");
            chest.Active.Value = true;
            chest.Reward.Value = Drop.LootBox("congratulations", "location_event_open", [Drop.Int("currency", "coins", 50)]);
            var card = data.BrokenCards.Lookup.Create("guid-1");
            card.CardKey.Value = "white_knight";
            card.SavedIngredients["wood"] = 2;
            data.LocationCardBattles.Battle.Me.CardsInDeck.AddRange(["white_knight", "green_soldier"]);
            data.LocationCardBattles.Battle.Enemy.Health.Value = 30;
            data.TimedEvents.MainActiveEventGuid.Value = "run-1";
            var run = data.TimedEvents.ActiveLookup.Create("run-1");
            run.NextReward.Value = Drop.BigDouble("currency", "coins", new BigDouble(2, 40));
            run.ClaimedRewards.Add(Drop.None);
            var daily = data.DailyRewardsRepo.Lookup.Create("basic");
            daily.RewardDays.Create("day_1").Reward.Add(Drop.Int("currency", "gems", 5));
            data.DailyRewardsRepo.ActiveDailyModelKey.Value = "basic";
            data.Drops.CreateInternal(Drop.Int("currency", "energy", 10), DropSourceType.Ads, "ad_offer", "energy");
            data.Purchases.Lookup.Create("p-1").Drops.Add(Drop.Int("currency", "gems", 50));
            data.UserStats.SessionsCount.Value = 2;
        }

        // Set after the scope has closed, so this value is written with no transaction active, and
        // it must still be part of the bytes taken next.
        data.Current.PlayerDestPosition.Value = new Vector3(1, 2, 3);

        var loaded = UdRoot.FromMemory(args => new GameData(args), Bytes(root)).Value;

        // Equal bytes show that reading loses nothing that was written. They would also be equal
        // if a value were never written at all, which is why the asserts below read single values
        // from the loaded tree.
        Assert.Equal(Bytes(data), Bytes(loaded));
        Assert.Equal(new Vector3(1, 2, 3), loaded.Current.PlayerDestPosition.Value);
        Assert.Equal("x2", loaded.Current.PowerMultiplierKey.Value);
        Assert.Equal(data.LocationChests.Lookup["wooden"].Reward.Value, loaded.LocationChests.Lookup["wooden"].Reward.Value);
        Assert.Equal(new BigDouble(2, 40), loaded.TimedEvents.ActiveLookup["run-1"].NextReward.Value.BigDoubleAmount);
        Assert.Equal(2, loaded.BrokenCards.Lookup["guid-1"].SavedIngredients["wood"]);
        // The item is looked up by its rank and must report the guid it was created under, so both
        // the key and the value inside the nested record came back.
        Assert.True(loaded.Minerals.Lookup["stone"].TryGetItemByRank(2, out var item));
        Assert.Equal("7c9e6679-7425-40de-944b-e07fc1f90ae7", item.Guid);
    }

    [Fact]
    public void A_saved_child_no_constructor_builds_is_skipped()
    {
        // The unknown key comes before a known one on purpose: the reader has to step over exactly
        // the value 5, or it would not find "current" and its location.
        var bytes = MessagePackSerializer.Serialize(new Dictionary<string, object> { ["retired"] = 5, ["current"] = new Dictionary<string, object> { ["location"] = "desert_1" } });

        var loaded = Fresh().Value;
        var reader = new MessagePackReader(bytes);
        loaded.Deserialize(ref reader, UdRoot.Options);

        Assert.Equal("desert_1", loaded.Current.Location.Value);
    }

    [Fact]
    public void Items_of_one_rank_answer_in_collection_order()
    {
        var root = Fresh();
        using var scope = root.BeginTransactionScope("seed");
        var mineral = root.Value.Minerals.Lookup.Create("stone");
        // Created as "b" and then "a", so creation order and alphabetical order differ. Getting
        // "b" shows that the first item created wins among items of equal rank.
        mineral.Items.Create("b").Rank.Value = 1;
        mineral.Items.Create("a").Rank.Value = 1;

        Assert.True(mineral.TryGetItemByRank(1, out var item));
        Assert.Equal("b", item.Guid);
        Assert.False(mineral.TryGetItemByRank(2, out _));
    }

    [Fact]
    public void Days_are_named_day_1_to_day_7_and_a_missing_day_fails()
    {
        var root = Fresh();
        using var scope = root.BeginTransactionScope("seed");
        var set = root.Value.DailyRewardsRepo.Lookup.Create("basic");
        // Only the last day exists in this set, so one record serves for both the found and the
        // missing case.
        set.RewardDays.Create("day_7").IsClaimed.Value = true;

        // The index counts from 0 and the name from 1, so 0 gives day_1 and 6 gives day_7. Index 7
        // is refused when the name is made, while index 0 has a valid name and fails only because
        // the set holds no such day.
        Assert.Equal("day_1", DailyRewardsData.GetDayNameByIndex(0));
        Assert.Equal("day_7", DailyRewardsData.GetDayNameByIndex(6));
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyRewardsData.GetDayNameByIndex(7));
        Assert.Throws<KeyNotFoundException>(() => set.GetDayDataByIndex(0));
        Assert.Same(set.RewardDays["day_7"], set.GetDayDataByIndex(6));
    }
}
