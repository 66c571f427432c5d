/*
 * Checks that the text form of each listed definition record lands in the fields of its class. One
 * table, RecordTexts, holds a sample text per record type, and three theories run over it by name:
 * with all its keys, with the required keys alone, and with one required key left out. They go
 * through Parse, which calls the generic parser by reflection and returns the record with the
 * warnings it caused, and compare the outcome with the DDE attributes that Fields finds on the
 * class. The remaining facts cover nested keys, enumerations, drop types and two small methods of
 * the definitions. The parser's error list is static, so tests that read it must not run in
 * parallel.
 */
using System.Collections;
using System.Reflection;
using Game.Domain.Defs;
using Game.Domain.Defs.Drops;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Defs.Minerals;
using Game.Domain.Defs.StarLocks;
using Game.Domain.Defs.Tutorials;
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Formulas;
using Xunit;

namespace Game.Domain.Tests.Defs;

/// <summary>
/// Every definition record read from the record form twice: with every key (each field then differs
/// from its zero value) and with only its required keys (each optional field then holds its
/// declared default). Dropping one required key more is reported by name.
/// </summary>
[Collection(ParserWarningsCollection.Name)]
public sealed class DefinitionRecordTests
{
    /// <summary>(record type, the lines of every key, the keys that are required).</summary>
    public static TheoryData<string> Records() => new(RecordTexts.Keys);

    /// <summary>
    /// Each entry must obey four rules, or the theories fail. Every line starts with one top-level
    /// key and a colon. The lines name all the DDE keys of the type, so a new field needs a new
    /// line here. Each value differs from the zero of its type: true rather than false, a number
    /// other than 0, a list with an item, an enumeration member whose number is not 0. The third
    /// part names exactly the keys without a default, and its last one is the key that the
    /// missing-key test leaves out.
    /// </summary>
    private static readonly Dictionary<string, (Type Type, string[] Lines, string[] Required)> RecordTexts = new()
    {
        ["biome"] = (typeof(Domain.Defs.Biomes.BiomeDef), [
            "key: \"pine_grove\"", "condition_expression: \"1\"", "initial_unlocked: true", "required_stars: 5",
            "unlock_reward_energy: 20", "initial_locations: [\"pine_grove_1\"]",
        ], ["key", "required_stars", "unlock_reward_energy"]),
        ["location"] = (typeof(Domain.Defs.Locations.LocationDef), [
            "key: \"pine_grove_1\"", "biome: \"pine_grove\"", "probability: 0.5", "probability_decrease: 0.5",
            "scene: \"scenes/pine_grove_1\"", "minerals: [\"stone\"]", "location_events: [\"chest\"]",
        ], ["key", "biome", "probability", "probability_decrease", "scene", "minerals", "location_events"]),
        ["mineral"] = (typeof(MineralDef), [
            "key: \"stone\"", "condition_expression: \"1\"", "biome: \"pine_grove\"", "coins: \"5+level\"", "ad_offer_reward: \"10*level\"",
            "attack_type: \"Chopping\"", "template: \"minerals/stone\"", "reward_power: \"level\"", "attack_effect_template: \"fx/hit\"",
            "health: 6", "initial_level: 1", "max_level: 5", "perfect_items_to_upgrade: \"10*level\"",
        ], ["key", "biome", "coins", "ad_offer_reward", "attack_type", "template", "reward_power", "health", "initial_level", "max_level", "perfect_items_to_upgrade"]),
        ["mineral extra"] = (typeof(Domain.Defs.MineralExtras.MineralExtraDef), [
            "key: \"gem_bonus\"", "condition_expression: \"1\"", "probability: 15", "rewards: [{currency: \"gems\", amount: 1}]",
        ], ["key", "condition_expression", "probability"]),
        ["power"] = (typeof(Domain.Defs.Powers.PowerDef), [
            "key: \"mining\"", "initial_level: 1", "primary_upgrade_currency: \"mining_power\"", "primary_upgrade_cost: \"level\"",
            "secondary_upgrade_currency: \"coins\"", "secondary_upgrade_cost: \"20*level\"", "levels_to_rank_up: [5, 10, 20]",
        ], ["key", "initial_level", "primary_upgrade_currency", "primary_upgrade_cost", "secondary_upgrade_currency", "secondary_upgrade_cost", "levels_to_rank_up"]),
        ["power multiplier"] = (typeof(Domain.Defs.PowerMultipliers.PowerMultDef), [
            "key: \"x5\"", "multiplier: 5", "min_energy: 40", "max_energy: 100000",
        ], ["key", "multiplier"]),
        ["hero"] = (typeof(Domain.Defs.Heroes.HeroDef), ["key: \"player\""], ["key"]),
        ["global variable"] = (typeof(Domain.Defs.GlobalVars.GlobalVarDef), ["key: \"chest_ad_keys\"", "value: \"VAR_out_of_energy_ad_reward/10\""], ["key", "value"]),
        ["currency"] = (typeof(Domain.Defs.Currencies.CurrencyDef), [
            "key: \"energy\"", "initial_amount: 30", "min_amount: 1", "max_amount: 30", "auto_refill_condition: \"1\"",
            "auto_refill_amount: 1", "auto_refill_seconds: 60", "show_in_inventory: true",
        ], ["key"]),
        ["shop item"] = (typeof(Domain.Defs.Shop.ShopCurrencyItemDef), [
            "key: \"gems_small\"", "condition_expression: \"1\"", "order_in_shop: 1", "category: \"gems\"", "currency_key: \"gems\"",
            "reward: 50", "old_reward: 40", "first_purchase_extra_reward: 10", "purchase_key: \"gems_small\"",
        ], ["key", "condition_expression", "category", "currency_key", "reward", "purchase_key"]),
        ["daily rewards"] = (typeof(Domain.Defs.DailyRewards.DailyRewardsDef), [
            "key: \"basic\"", "condition_expression: \"1\"", "ui_screen_template: \"daily_rewards/basic\"", "ui_day_template: [\"daily_rewards/day\"]",
            "rewards: [[{type: \"currency\", currency: \"coins\", amount: 100}], [{type: \"broken_card_of_rarity\", rarity: 1}]]",
        ], ["key", "condition_expression", "ui_screen_template", "ui_day_template", "rewards"]),
        ["location event"] = (typeof(LocationEventDef), [
            "key: \"card_battle\"", "availability_expression: \"1\"", "type: \"CardBattle\"", "template: \"events/card_battle\"",
        ], ["key", "availability_expression", "type", "template"]),
        ["location chest"] = (typeof(Domain.Defs.LocationChests.LocationChestDef), [
            "key: \"wooden\"", "condition_expression: \"1\"", "probability: 3", "rewards: [{type: \"broken_card\", card: \"white_knight\"}]",
            "unlock_currency: \"chest_key\"", "unlock_cost: 1", "is_mega_chest: true",
        ], ["key", "probability", "rewards", "unlock_currency", "unlock_cost"]),
        ["card battle"] = (typeof(Domain.Defs.LocationCardBattles.LocationCardBattleDef), [
            "key: \"basic\"", "required_wins: 3", "win_coins: \"100\"", "out_of_cards_rewards: [{type: \"broken_card_of_rarity\", rarity: 1, amount: 2}]",
            "enemy_health: 30", "enemy_deck: {white_soldier: 2, white_peasant: 3, green_knight: 1}",
        ], ["key", "required_wins", "win_coins", "enemy_health", "enemy_deck"]),
        ["blacksmith"] = (typeof(Domain.Defs.LocationBlacksmiths.LocationBlacksmithDef), ["key: \"basic\""], ["key"]),
        ["blacksmith recipe"] = (typeof(Domain.Defs.LocationBlacksmiths.LocationBlacksmithRecipeDef), [
            "key: \"common\"", "condition_expression: \"1\"", "rarity_from: 1", "card_amount_from: 3", "card_amount_to: 1",
        ], ["key", "rarity_from", "card_amount_from", "card_amount_to"]),
        ["collectible card"] = (typeof(Domain.Defs.CollectibleCards.CollectibleCardDef), [
            "key: \"white_knight\"", "reveal_biome: \"pine_grove\"", "rarity: 1", "blacksmith_card: \"yellow_knight\"", "strength: \"6\"",
            "damage: \"8\"", "cost: \"4\"", "repair_ingredients: {wood: 3, stone: 2}",
        ], ["key", "reveal_biome", "rarity", "blacksmith_card", "strength", "damage", "cost", "repair_ingredients"]),
        ["star lock"] = (typeof(StarLockDef), [
            "key: \"energy_regen\"", "required_stars: [6, 12, 20]", "unlock_reward: [[{type: \"currency\", currency: \"gems\", amount: 5}]]",
            "currency_key: \"energy\"", "currency: {max_amount: {add: \"10*level\"}, auto_refill: {add: \"level\"}}",
            "mineral: {coins: {percent: \"10*level\"}}", "global_var_key: \"out_of_energy_ad_reward\"", "global_var: {value: {mul: \"1+level\"}}",
        ], ["key", "required_stars", "unlock_reward"]),
        ["timed event"] = (typeof(Domain.Defs.TimedEvents.TimedEventDef), [
            "key: \"harvest_rush\"", "condition_expression: \"1\"", "duration_seconds: 86400", "event_currency: \"event_points\"",
            "ui_template: \"timed_events/harvest_rush\"", "points: [10, 25, 50]", "rewards: [{type: \"currency\", currency: \"coins\", amount: 10}]",
        ], ["key", "condition_expression", "duration_seconds", "event_currency", "ui_template", "points", "rewards"]),
        ["tutorial"] = (typeof(TutorialDef), [
            "key: \"star_claim\"", "activation_expression: \"1\"", "placement: \"BeforeStarRoadClaim\"", "pre_delay_seconds: 0.5",
            "highlighted_object_primary_key: \"star_road\"", "highlighted_object_secondary_key: \"claim\"",
        ], ["key", "activation_expression", "placement"]),
        ["core achievement"] = (typeof(Korvane.CoreAchievements.CoreAchievementDef), ["key: \"attacks_10\"", "property: \"attacks\"", "value: 10"], ["key", "property", "value"]),
        ["purchase"] = (typeof(Korvane.Purchasing.PurchaseDef), [
            "key: \"gems_small\"", "android_id: \"com.korvane.gems_small\"", "ios_id: \"gems.small\"", "type: \"Subscription\"", "price_usd_cents: 99",
        ], ["key", "type", "price_usd_cents"]),
        ["game notification"] = (typeof(Korvane.Notifications.GameNotificationDef), [
            "key: \"energy_restored\"", "enabled: true", "channel: \"energy\"", "id: 1", "small_icon: \"icon_small\"", "large_icon: \"icon_large\"",
        ], ["key", "enabled", "channel", "id"]),
        ["ad achievement"] = (typeof(Korvane.AdAchievements.AdAchievementDef), [
            "key: \"first_ads\"", "impressions: 3", "revenue: 0.5", "ecpm: 2", "play_time: 10", "time_from_start: 86400",
            "parameter_value: \"p\"", "adjust_event_code: \"abc\"", "achievement_type: \"PlaytimeFirstDay\"",
        ], ["key", "achievement_type"]),
    };

    /// <summary>
    /// Reads one record of a type known only at run time and returns it with the warnings added
    /// meanwhile. The lines become a single document, and Assert.Single fails the calling test if
    /// the parser returns no record or more than one.
    /// </summary>
    private static (object Record, List<string> Warnings) Parse(Type type, IEnumerable<string> lines)
    {
        // The leading dashes open the record. With no lines at all, as when the hero loses its
        // only key, the text is just the dashes and blank lines, and one record is still expected
        // from it.
        var text = "---\n" + string.Join("\n", lines) + "\n";
        // Errors is never cleared here, so the count taken before the call marks where this call's
        // messages begin. Taking it after the call would hide them all.
        var before = DirtyDataParser.Errors.Count;
        // ParseList<T> is closed over the type by reflection. The lookup by name needs a single
        // public overload, and Invoke hands over exactly one argument, so another overload or
        // parameter breaks this line at run time and not at compile time. Invoke also wraps an
        // exception from the parser in a TargetInvocationException.
        var list = (IList)typeof(DirtyDataParser).GetMethod(nameof(DirtyDataParser.ParseList))!.MakeGenericMethod(type).Invoke(null, [text])!;
        // Only messages that quote this type's name are kept, so a warning that names just a
        // nested type, such as a drop inside a rewards list, does not reach the caller.
        var warnings = DirtyDataParser.Errors.Skip(before).Where(e => e.Contains("'" + type.Name + "'", StringComparison.Ordinal)).ToList();
        return (Assert.Single(list.Cast<object>()), warnings);
    }

    /// <summary>
    /// Pairs each public instance field, inherited ones included, with its DDE attribute. Fields
    /// without the attribute come back with null and are filtered out at the end, which is what
    /// makes the null-forgiving mark hold for callers.
    /// </summary>
    private static IEnumerable<(FieldInfo Field, DDEAttribute Attribute)> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => (f, f.GetCustomAttribute<DDEAttribute>()!))
            .Where(p => p.Item2 != null);

    /// <summary>
    /// Tells whether a field still looks as it would had nothing been read. An empty collection
    /// counts as zero, since a field may start out as one. A type without an arm here counts as
    /// non-zero once it is not null, so an empty string passes as set, and a field of a further
    /// numeric type needs its own arm for the check to mean anything.
    /// </summary>
    private static bool IsZero(object? value) => value switch
    {
        null => true,
        bool b => !b,
        int i => i == 0,
        float f => f == 0,
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) == 0,
        ICollection c => c.Count == 0,
        _ => false,
    };

    /// <summary>
    /// Cuts at the first colon, so a value with colons of its own does no harm: 'mineral: {coins:
    /// {percent: ...}}' gives 'mineral'. A line without a colon makes IndexOf return -1, and the
    /// slice throws.
    /// </summary>
    private static string KeyOf(string line) => line[..line.IndexOf(':', StringComparison.Ordinal)];

    /// <summary>
    /// Proves that no attribute key is misspelled or left out of the samples: both key lists must
    /// match, and then each field must have moved away from its zero value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void With_every_key_each_field_is_read(string record)
    {
        var (type, lines, _) = RecordTexts[record];
        var (parsed, warnings) = Parse(type, lines);

        Assert.Empty(warnings);
        // Both sides are sorted because lines and fields may stand in different orders. The
        // comparison works both ways: a field without a sample line fails, and so does a line
        // whose key no field claims.
        Assert.Equal(Fields(type).Select(f => f.Attribute.Key).Order(), lines.Select(KeyOf).Order());
        Assert.All(Fields(type), f => Assert.False(IsZero(f.Field.GetValue(parsed)), f.Attribute.Key + " kept its zero value"));
    }

    /// <summary>
    /// Feeds only the lines whose key is required, then reads the expected default of each other
    /// field from its attribute, so a changed default needs no change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void With_only_the_required_keys_the_optional_fields_take_their_defaults(string record)
    {
        var (type, lines, required) = RecordTexts[record];
        var (parsed, warnings) = Parse(type, lines.Where(l => required.Contains(KeyOf(l))));

        Assert.Empty(warnings);
        // Ties the table to the class: a field that gains or loses its default must move out of or
        // into the required list. For the location chest, condition_expression and is_mega_chest
        // are the two that have defaults.
        Assert.Equal(required.Order(), Fields(type).Where(f => !f.Attribute.HasDefaultValue).Select(f => f.Attribute.Key).Order());
        foreach (var (field, attribute) in Fields(type).Where(f => f.Attribute.HasDefaultValue))
        {
            var value = field.GetValue(parsed);
            // Attribute arguments must be constants, so a collection cannot stand there as a
            // default. DDE.Empty marks that case, and the field must then hold an empty
            // collection, not null. The cast yields null for a default that is not a string, which
            // sends numbers and booleans to the plain comparison.
            if (attribute.DefaultValue as string == DDE.Empty)
            {
                Assert.Empty((ICollection)value!);
            }
            else
            {
                Assert.Equal(attribute.DefaultValue, value);
            }
        }
    }

    /// <summary>
    /// Leaves out one required key and expects exactly one warning. The parser does not throw for
    /// it: Parse still gets its record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_missing_required_key_is_reported_with_the_record_type(string record)
    {
        var (type, lines, required) = RecordTexts[record];
        // The last entry of the required list is the one dropped, so the order of that list in the
        // table decides which key is tested. For 'biome' it is unlock_reward_energy. An empty
        // required list would throw here.
        var missing = required[^1];
        var (_, warnings) = Parse(type, lines.Where(l => KeyOf(l) != missing));

        // The whole list is compared, so a second warning about the same type fails the test as
        // well as a missing or reworded one.
        Assert.Equal(["Missing required property '" + missing + "' in '" + type.Name + "'"], warnings);
    }

    /// <summary>
    /// The theories look at top-level fields only, so the keys inside nested records are checked
    /// here, above all where key and field name differ: auto_refill fills autoRefillAmount, while
    /// add, mul and percent fill additive, multiplicative and multiplicativePercent.
    /// </summary>
    [Fact]
    public void Odd_keys_land_in_their_fields()
    {
        var (lockRecord, _) = Parse(typeof(StarLockDef), RecordTexts["star lock"].Lines);
        var starLock = (StarLockDef)lockRecord;
        Assert.Equal("10*level", starLock.currencyBoostDef!.maxAmount!.additive!.Expression);
        Assert.Equal("level", starLock.currencyBoostDef.autoRefillAmount!.additive!.Expression);
        Assert.Equal("10*level", starLock.mineralBoostDef!.coins!.multiplicativePercent!.Expression);
        Assert.Equal("1+level", starLock.globalVarBoostDef!.value!.multiplicative!.Expression);
        // unlock_reward is a list of lists. The sample has one inner list with one drop, hence the
        // two nested Single calls.
        Assert.IsType<CurrencyDropDef>(Assert.Single(Assert.Single(starLock.unlockReward)));

        // The key names do not hint at the fields here: harvesting_power fills gatheringPower and
        // searching_power fills recyclingPower. Renaming either side to match the other would
        // break the texts that use these keys.
        var (hero, _) = Parse(typeof(HeroBoostsDefHolder), ["boosts: {harvesting_power: {add: \"2\"}, searching_power: {mul: \"3\"}}"]);
        var boosts = ((HeroBoostsDefHolder)hero).boosts!;
        Assert.Equal("2", boosts.gatheringPower!.additive!.Expression);
        Assert.Equal("3", boosts.recyclingPower!.multiplicative!.Expression);

        var (battle, _) = Parse(typeof(Domain.Defs.LocationCardBattles.LocationCardBattleDef), RecordTexts["card battle"].Lines);
        // Comparing the keys as a sequence also requires the deck to enumerate in the order of the
        // text.
        Assert.Equal(["white_soldier", "white_peasant", "green_knight"], ((Domain.Defs.LocationCardBattles.LocationCardBattleDef)battle).enemyDeck.Keys);
    }

    /// <summary>
    /// The text "2" must give the same member as "CardBattle", so the numbers of LocationEventType
    /// are part of the text form, and renumbering its members changes what such a text means.
    /// </summary>
    [Theory]
    [InlineData("\"CardBattle\"", LocationEventType.CardBattle)]
    [InlineData("\"2\"", LocationEventType.CardBattle)]
    [InlineData("\"Empty\"", LocationEventType.Empty)]
    public void Enumerations_are_read_by_member_name_or_number(string text, LocationEventType expected)
    {
        var (parsed, _) = Parse(typeof(LocationEventDef), ["key: \"e\"", "availability_expression: \"1\"", "type: " + text, "template: \"t\""]);
        Assert.Equal(expected, ((LocationEventDef)parsed).type);
    }

    /// <summary>
    /// Member names must match as written, without conversion from snake case. Unlike a missing
    /// key, this stops the parse. ThrowsAny accepts the wrapper exception that the reflection call
    /// in Parse puts around the parser's own.
    /// </summary>
    [Fact]
    public void A_snake_case_enumeration_text_is_not_a_member()
    {
        Assert.ThrowsAny<Exception>(() => Parse(typeof(LocationEventDef), ["key: \"e\"", "availability_expression: \"1\"", "type: \"card_battle\"", "template: \"t\""]));
    }

    /// <summary>
    /// The type key selects the class for each item of one list. The second and third items give no
    /// amount and must come out with 1, while the first keeps its 50. The type text itself stays
    /// readable on the record.
    /// </summary>
    [Fact]
    public void Drops_choose_their_record_by_type_and_broken_cards_default_to_one()
    {
        var (parsed, _) = Parse(typeof(Domain.Defs.LocationChests.LocationChestDef), [
            "key: \"c\"", "probability: 1", "unlock_currency: \"chest_key\"", "unlock_cost: 1",
            "rewards: [{type: \"currency\", currency: \"coins\", amount: 50}, {type: \"broken_card\", card: \"white_knight\"}, {type: \"broken_card_of_rarity\", rarity: 2}]",
        ]);
        var rewards = ((Domain.Defs.LocationChests.LocationChestDef)parsed).rewards;

        Assert.Equal(50, Assert.IsType<CurrencyDropDef>(rewards[0]).amount);
        Assert.Equal(1, Assert.IsType<BrokenCardDropDef>(rewards[1]).amount);
        Assert.Equal((2, 1), (Assert.IsType<BrokenCardOfRarityDropDef>(rewards[2]).rarity, ((BrokenCardOfRarityDropDef)rewards[2]).amount));
        Assert.Equal("broken_card", rewards[1].type);
    }

    /// <summary>
    /// Pins the order in which GetPrimaryBoost looks: currency boosts come before mineral ones, and
    /// an unset boost is passed over. Assert.Same requires the very object held by the definition,
    /// not an equal one.
    /// </summary>
    [Fact]
    public void The_primary_boost_of_a_star_lock_is_the_first_valid_one()
    {
        // The sink has to be attached before the calls whose errors are checked below. The using
        // declaration detaches it when the test ends.
        using var logs = Korvane.Platform.Logging.CaptureLogSink.Attach();
        // Both a refill boost and a mineral boost are set, and maxAmount is left null, so the
        // refill amount must win.
        var refillOnly = new StarLockDef { key = "a", requiredStars = [1, 2], currencyBoostDef = new CurrencyBoostDef { autoRefillAmount = new() { additive = new FormulaBigDouble("1") } }, mineralBoostDef = new MineralBoostDef { coins = new() { multiplicative = new FormulaBigDouble("2") } } };
        Assert.Same(refillOnly.currencyBoostDef.autoRefillAmount, refillOnly.GetPrimaryBoost());

        var mineralOnly = new StarLockDef { key = "b", requiredStars = [1], mineralBoostDef = new MineralBoostDef { coins = new() { multiplicative = new FormulaBigDouble("2") } } };
        Assert.Same(mineralOnly.mineralBoostDef.coins, mineralOnly.GetPrimaryBoost());

        // With no boost at all, the shared Empty object is returned instead of null. Only the
        // number of star levels decides about logging: one level stays silent, while two levels,
        // as in the next case, log an error.
        var single = new StarLockDef { key = "single", requiredStars = [3] };
        Assert.Same(Korvane.Boosts.BigDoubleBoostDef.Empty, single.GetPrimaryBoost());
        Assert.DoesNotContain(logs.Errors, e => e.Contains("'single'", StringComparison.Ordinal));

        var multi = new StarLockDef { key = "multi", requiredStars = [3, 6] };
        Assert.Same(Korvane.Boosts.BigDoubleBoostDef.Empty, multi.GetPrimaryBoost());
        Assert.Contains("No boost found for multi level StarLock 'multi'", logs.Errors);
    }

    [Fact]
    public void A_mineral_extra_names_its_rewards_by_index()
    {
        var extra = new Domain.Defs.MineralExtras.MineralExtraDef { rewards = [new() { currency = "gems", amount = 1 }] };

        Assert.True(extra.TryGetRewardCurrencyByIndex(0, out var key, out var amount));
        Assert.Equal(("gems", 1), (key, amount));
        // The same variables are passed again, still holding "gems" and 1, so the next assertion
        // shows that a failed lookup overwrites them with null and 0.
        Assert.False(extra.TryGetRewardCurrencyByIndex(1, out key, out amount));
        Assert.Equal((null, 0), (key, amount));
    }
}

/// <summary>No collection holds hero boosts; this record carries one to read its keys.</summary>
[DDEObject]
public sealed class HeroBoostsDefHolder
{
    [DDE("boosts", null)] public HeroBoostsDef? boosts;
}
