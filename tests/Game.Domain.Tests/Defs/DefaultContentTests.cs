/*
 * Checks the shipped definitions as data, without building any game models. Most tests read one
 * lazily parsed GameDef and look at counts, cross-references, number ranges or localization keys.
 * The formula test differs in that it finds its subjects by reflection: AllFormulas walks the
 * collections of GameDef and FormulasOf descends into each record, so new formula fields are
 * picked up without a change here. Tests that evaluate formulas register the variables first,
 * because a formula reads its inputs from the context it is given.
 */
using Game.Domain.Defs;
using Game.Domain.Defs.Drops;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Defs.Minerals;
using Game.Domain.Defs.Tutorials;
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.Domain.Tests.Defs;

/// <summary>The content the game ships with: complete, consistent and read without a warning.</summary>
public sealed class DefaultContentTests
{
    /// <summary>
    /// Parsed on first use and then shared by the tests that go through Def, so a test must not
    /// modify what it reads from it.
    /// </summary>
    private static readonly Lazy<GameDef> Content = new(() => GameDef.FromCache(TextCache.DefaultContent()));

    private static GameDef Def => Content.Value;

    [Fact]
    public void It_loads_without_a_parser_warning_and_passes_the_validation()
    {
        // Goes through the validation asset instead of the shared instance, because both the parse
        // and the validation of that asset are under test.
        var asset = new GameDefValidationAsset();
        var def = (GameDef)asset.Parse(TextCache.DefaultContent());
        var report = new DirtyDataValidationReport();

        asset.Validate(def, report);

        Assert.Empty(def.LoadWarnings);
        Assert.Empty(report.Errors);
        // An exact count, so adding or removing a content file means changing this number too.
        Assert.Equal(25, TextCache.DefaultContentFiles().Count());
    }

    [Fact]
    public void It_holds_every_kind_the_features_need()
    {
        Assert.True(Def.Biomes.Count >= 4);
        Assert.True(Def.Locations.Count >= 8);
        // Comparing the sorted distinct values with the whole enum works in both directions: an
        // attack type that no mineral uses fails, and so does a mineral whose value is not in the
        // enum. Location event types and tutorial placements are checked the same way below.
        Assert.Equal(Enum.GetValues<MineralAttackType>().Order(), Def.Minerals.Items.Select(m => m.attackType).Distinct().Order());
        Assert.Equal(5, Def.Powers.Count);
        Assert.True(Def.PowerMults.Count >= 4);
        Assert.Equal([1, 2, 3, 4], Def.CollectibleCards.Items.Select(c => c.rarity).Distinct().Order());
        Assert.Equal(42, Def.CollectibleCards.Count);
        Assert.True(Def.LocationChests.Count >= 3);
        Assert.True(Def.LocationCardBattles.Count >= 2);
        Assert.True(Def.LocationBlacksmiths.Count >= 1);
        Assert.True(Def.BlacksmithRecipes.Count >= 3);
        Assert.Equal(Enum.GetValues<LocationEventType>().Order(), Def.LocationEvents.Items.Select(e => e.type).Distinct().Order());
        Assert.Equal(Enum.GetValues<TutorialPlacement>().Order(), Def.Tutorial.Items.Select(t => t.placement).Distinct().Order());
        Assert.True(Def.TimedEvents.Count >= 1);
        // A daily reward definition covers exactly seven days, and its rewards and day templates
        // must agree on that length.
        Assert.All(Def.DailyRewards.Items, d => Assert.Equal(7, d.rewards.Count));
        Assert.All(Def.DailyRewards.Items, d => Assert.Equal(7, d.uiDayTemplate.Count));
        Assert.True(Def.ShopCurrencyItems.Count >= 3);
        Assert.Contains(Def.MineralExtras.Items, e => e.key == CoreConstants.Game.MineralExtras.NOTHING);
        foreach (var key in new[] { "out_of_energy_ad_reward", "smart_offers_first_show_time", "smart_offers_show_time", "smart_offers_pause_time" })
        {
            // The key is passed as the assertion message, since a bare failure inside the loop
            // would not tell which variable is absent.
            Assert.True(Def.GlobalVars.TryGet(key, out _), key);
        }

        Assert.True(Def.GameNotifications.TryGet("energy_restored", out _));
        Assert.True(Def.GameNotifications.TryGet("daily_reward_ready", out _));
    }

    [Fact]
    public void Every_gated_feature_has_its_star_lock_and_every_power_its_currency()
    {
        foreach (var key in new[] { "automove", "power_multiplier", "inventory", "energy_regen", "shop", "daily_rewards" })
        {
            Assert.NotEmpty(Def.StarLocks.Get(key).requiredStars);
        }

        foreach (var power in Def.Powers.Items)
        {
            // The currency key is derived from the power key: the power 'mining' must be upgraded
            // with 'mining_power'. Renaming a power therefore means renaming its currency.
            Assert.Equal(power.key + "_power", power.primaryUpgradeCurrencyKey);
            Assert.NotEqual(power.primaryUpgradeCurrencyKey, power.secondaryUpgradeCurrencyKey);
        }

        // Without a biome that is unlocked from the start and has initial locations, a new game
        // would have nowhere to begin.
        Assert.Contains(Def.Biomes.Items, b => b.initialUnlocked && b.initialLocations.Count > 0);
    }

    [Fact]
    public void Every_key_named_inside_a_definition_resolves()
    {
        // Broken references are gathered here and asserted once at the end, so one run reports
        // them together. The direct assertions in between still stop the test at once.
        var missing = new List<string>();
        void Check<T>(Korvane.Collections.LookupCollection<T> lookup, string? key, string where)
        {
            // A null key counts as missing, so optional keys have to be tested for null before the
            // call, as the star locks do.
            if (key == null || !lookup.TryGet(key, out _))
            {
                missing.Add(where + " -> '" + key + "'");
            }
        }

        void CheckDrop(DropDef drop, string where)
        {
            // Only drops that refer to other content are examined; a drop of another type passes
            // through without a check.
            switch (drop)
            {
                case CurrencyDropDef currency:
                    Check(Def.Currencies, currency.currency, where);
                    break;
                case BrokenCardDropDef card:
                    Check(Def.CollectibleCards, card.card, where);
                    break;
                case BrokenCardOfRarityDropDef rarity:
                    // A rarity is a number and not a key, so the rule is that at least one card of
                    // that rarity exists; otherwise the drop would have nothing to pick from.
                    Assert.Contains(Def.CollectibleCards.Items, c => c.rarity == rarity.rarity);
                    break;
            }
        }

        foreach (var biome in Def.Biomes.Items)
        {
            biome.initialLocations.ForEach(l => Check(Def.Locations, l, "biome " + biome.key));
        }

        foreach (var location in Def.Locations.Items)
        {
            Check(Def.Biomes, location.biome, "location " + location.key);
            location.minerals.ForEach(m => Check(Def.Minerals, m, "location " + location.key));
            location.locationEvents.ForEach(e => Check(Def.LocationEvents, e, "location " + location.key));
            // Beyond resolving, a mineral must belong to the same biome as the location that lists
            // it.
            Assert.All(location.minerals, m => Assert.Equal(location.biome, Def.Minerals.Get(m).biome));
        }

        foreach (var mineral in Def.Minerals.Items)
        {
            Check(Def.Biomes, mineral.biome, "mineral " + mineral.key);
        }

        foreach (var extra in Def.MineralExtras.Items)
        {
            extra.rewards.ForEach(r => Check(Def.Currencies, r.currency, "extra " + extra.key));
        }

        foreach (var power in Def.Powers.Items)
        {
            Check(Def.Currencies, power.primaryUpgradeCurrencyKey, "power " + power.key);
            Check(Def.Currencies, power.secondaryUpgradeCurrencyKey, "power " + power.key);
        }

        foreach (var card in Def.CollectibleCards.Items)
        {
            Check(Def.Biomes, card.revealBiome, "card " + card.key);
            // Checked without a null test, so each card must name a blacksmith card that exists.
            Check(Def.CollectibleCards, card.blacksmithCard, "card " + card.key);
            // The ingredients are keyed by mineral, so the dictionary keys are the references to
            // resolve.
            card.repairIngredients.Keys.ToList().ForEach(m => Check(Def.Minerals, m, "card " + card.key));
        }

        foreach (var battle in Def.LocationCardBattles.Items)
        {
            battle.enemyDeck.Keys.ToList().ForEach(c => Check(Def.CollectibleCards, c, "battle " + battle.key));
            battle.outOfCardsRewards.ForEach(d => CheckDrop(d, "battle " + battle.key));
        }

        foreach (var chest in Def.LocationChests.Items)
        {
            Check(Def.Currencies, chest.unlockCurrencyKey, "chest " + chest.key);
            chest.rewards.ForEach(d => CheckDrop(d, "chest " + chest.key));
        }

        foreach (var item in Def.ShopCurrencyItems.Items)
        {
            Check(Def.Currencies, item.currencyKey, "shop " + item.key);
            Check(Def.Purchases, item.purchaseKey, "shop " + item.key);
        }

        foreach (var timed in Def.TimedEvents.Items)
        {
            Check(Def.Currencies, timed.eventCurrencyKey, "timed event " + timed.key);
            timed.rewards.ForEach(d => CheckDrop(d, "timed event " + timed.key));
            // Each point threshold needs a reward: points of [10, 25, 50] require at least three
            // rewards. Surplus rewards are accepted here.
            Assert.True(timed.rewards.Count >= timed.points.Count, timed.key);
        }

        foreach (var starLock in Def.StarLocks.Items)
        {
            // Both the currency and the global variable of a star lock are optional, so null is
            // skipped instead of being reported as missing.
            if (starLock.currencyKey != null)
            {
                Check(Def.Currencies, starLock.currencyKey, "star lock " + starLock.key);
            }

            if (starLock.globalVarKey != null)
            {
                Check(Def.GlobalVars, starLock.globalVarKey, "star lock " + starLock.key);
            }

            starLock.unlockReward.SelectMany(l => l).ToList().ForEach(d => CheckDrop(d, "star lock " + starLock.key));
            // Either one reward list serves the whole lock or there is one per entry of
            // requiredStars. With three entries, one or three lists pass, while none or two fail.
            Assert.True(starLock.unlockReward.Count == 1 || starLock.unlockReward.Count == starLock.requiredStars.Count, starLock.key);
        }

        foreach (var daily in Def.DailyRewards.Items)
        {
            daily.rewards.SelectMany(l => l).ToList().ForEach(d => CheckDrop(d, "daily " + daily.key));
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_formula_compiles_and_reads_only_known_variables()
    {
        using var lifetime = new LifetimeController();
        using var logs = CaptureLogSink.Attach();
        // Two contexts are needed because a formula is evaluated in the number type it was
        // declared with: integer formulas and predicates use the first, BigDouble formulas the
        // second.
        var ints = new FormulaContext<int>(lifetime.Lifetime);
        var numbers = new FormulaContext<BigDouble>(lifetime.Lifetime);
        var names = new List<string> { "level", "stars", "paid_user", "COLLECTIBLE_CARDS_collected_count" };
        names.AddRange(Def.StarLocks.Items.Select(l => "STAR_LOCK_" + l.key));
        names.AddRange(Def.Tutorial.Items.Select(t => "TUTORIAL_DONE_" + t.key));
        names.AddRange(Def.Powers.Items.Select(p => "POWER_REVEALED_" + p.key));
        foreach (var name in names)
        {
            // The value 1 is a neutral stand for inputs that the game would supply; what matters
            // is that the name is known.
            ints.RegisterVariable(name, () => 1);
            numbers.RegisterVariable(name, () => 1);
        }

        foreach (var globalVar in Def.GlobalVars.Items)
        {
            // Global variables are registered for BigDouble formulas only, so an integer formula
            // or a predicate has no 'VAR_' name to read.
            numbers.RegisterVariable("VAR_" + globalVar.key, () => 20);
        }

        var count = 0;
        foreach (var formula in AllFormulas(Def))
        {
            count++;
            switch (formula)
            {
                case FormulaInt f:
                    Assert.True(f.Calc(ints) >= 0, f.Expression);
                    break;
                case FormulaPredicate p:
                    // A predicate has no range to assert, so evaluating it is the check; a
                    // complaint about a variable lands in the log sink.
                    _ = p.Calc(ints);
                    break;
                case FormulaBigDouble b:
                    Assert.True(b.Calc(numbers) >= BigDouble.Zero, b.Expression);
                    break;
            }
        }

        // Guards the reflection walk itself: if it stopped finding formulas, the loop would have
        // nothing to do and the test would pass without checking anything.
        Assert.True(count > 200);
        // The first letter is left out so that the case-sensitive search matches both 'Variable'
        // and 'variable'.
        Assert.DoesNotContain(logs.Errors, e => e.Contains("ariable", StringComparison.Ordinal));
    }

    [Fact]
    public void Late_game_numbers_reach_the_millions_without_leaving_the_integer_range()
    {
        using var lifetime = new LifetimeController();
        var ctx = new FormulaContext<int>(lifetime.Lifetime);
        var level = 0;
        // The context calls the lambda for the value, so assigning the local level changes what
        // later Calc calls see without registering again.
        ctx.RegisterVariable("level", () => level);

        // The selector sets level to the maximum of the mineral at hand before evaluating, so each
        // mineral is compared at its own top level.
        var richest = Def.Minerals.Items.MaxBy(m => { level = m.maxLevel; return (long)m.coins.Calc(ctx); })!;
        // After the search, level still holds the maximum of the last mineral visited, so it has
        // to be set back to that of the winner.
        level = richest.maxLevel;

        // The upper bound is a tenth of the integer maximum, 214,748,364, which leaves room for a
        // later multiplication by ten.
        Assert.InRange(richest.coins.Calc(ctx), 10_000_000, int.MaxValue / 10);
        level = 50;
        // For a cost of 20*level^3, level 50 gives 20*125,000 = 2,500,000, which lies inside the
        // range.
        Assert.All(Def.Powers.Items, p => Assert.InRange(p.secondaryUpgradeCost.Calc(ctx), 1_000_000, int.MaxValue));
    }

    [Fact]
    public void Every_named_text_has_a_localization_in_all_seven_languages()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Localizations");
        string[] Values(string lang)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "game_" + lang + ".json")));
            // A JSON null becomes an empty string, which the blank check below then rejects.
            return doc.RootElement.GetProperty("values").EnumerateArray().Select(v => v.GetString() ?? string.Empty).ToArray();
        }

        var keys = Values("KEY");
        var expected = new List<string> { "BOOST_INITIAL", "BOOST_TOKENS" };
        expected.AddRange(Def.Minerals.Items.Select(m => "MINERAL_NAME_" + m.key));
        expected.AddRange(Def.Biomes.Items.Select(b => "BIOME_NAME_" + b.key));
        expected.AddRange(Def.StarLocks.Items.SelectMany(l => new[] { "STAR_LOCK_NAME_" + l.key, "STAR_LOCKS_NAME_" + l.key }));
        expected.AddRange(Def.Currencies.Items.Select(c => "CURRENCY_NAME_" + c.key));
        expected.AddRange(Def.CollectibleCards.Items.Select(c => "CARD_NAME_" + c.key));
        expected.AddRange(Def.Tutorial.Items.Select(t => "TUTORIAL_TEXT_" + t.key));
        expected.AddRange(Def.TimedEvents.Items.Select(t => "TIMED_EVENT_NAME_" + t.key));
        // Notifications that share a channel yield the same channel keys more than once; this is
        // harmless because Except compares as sets.
        expected.AddRange(Def.GameNotifications.Items.SelectMany(n => new[] { "NOTIFICATION_TITLE_" + n.key, "NOTIFICATION_BODY_" + n.key, "NOTIFICATION_CHANNEL_NAME_" + n.channel, "NOTIFICATION_CHANNEL_DESC_" + n.channel }));

        // Works in one direction only: each expected key must exist, while keys beyond the
        // expected ones are allowed.
        Assert.Empty(expected.Except(keys));
        foreach (var lang in new[] { "EN", "RU", "DE", "FR", "JA", "KO", "ES" })
        {
            var texts = Values(lang);
            // The key file and the language files must hold equally many entries, so a text left
            // out of one language fails here even though the files carry no keys beside the texts.
            Assert.Equal(keys.Length, texts.Length);
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), lang));
        }
    }

    private static IEnumerable<object> AllFormulas(GameDef def)
    {
        // GetFields returns public fields only, and each of them is taken to be a collection with
        // an Items property. A public field without one would make the next lines throw.
        foreach (var field in typeof(GameDef).GetFields())
        {
            var lookup = field.GetValue(def)!;
            var items = (System.Collections.IEnumerable)lookup.GetType().GetProperty("Items")!.GetValue(lookup)!;
            foreach (var item in items)
            {
                foreach (var formula in FormulasOf(item!, 0))
                {
                    yield return formula;
                }
            }
        }
    }

    private static IEnumerable<object> FormulasOf(object record, int depth)
    {
        // Ends the descent on records that refer back to themselves. Records start at depth 0, so
        // formulas are found down to depth 6 and anything deeper is left out.
        if (depth > 6)
        {
            yield break;
        }

        foreach (var field in record.GetType().GetFields())
        {
            var value = field.GetValue(record);
            switch (value)
            {
                // Strings must be caught before the list case, because a string is also an
                // enumerable.
                case null or string:
                    break;
                case FormulaInt or FormulaPredicate or FormulaBigDouble:
                    yield return value;
                    break;
                // Dictionaries are kept out of this case and reach the default one, where a
                // standard Dictionary fails the namespace test and is not walked.
                case System.Collections.IEnumerable list and not System.Collections.IDictionary:
                    foreach (var element in list)
                    {
                        // Only class instances can be records here; numbers, enums and strings in
                        // a list are passed over.
                        if (element != null && element.GetType().IsClass && element is not string)
                        {
                            foreach (var inner in FormulasOf(element, depth + 1))
                            {
                                yield return inner;
                            }
                        }
                    }

                    break;
                default:
                    // Restricting the descent to the game's own classes and two named platform
                    // types keeps reflection out of framework objects. The && binds tighter than
                    // the ||, so those two types are accepted whatever their namespace.
                    if (value.GetType().IsClass && value.GetType().Namespace?.StartsWith("Game.Domain", StringComparison.Ordinal) == true || value is Korvane.Boosts.BigDoubleBoostDef || value is Korvane.FeatureToggles.FeatureValueDef)
                    {
                        foreach (var inner in FormulasOf(value, depth + 1))
                        {
                            yield return inner;
                        }
                    }

                    break;
            }
        }
    }
}
