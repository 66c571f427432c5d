/*
 * Validates a loaded GameDef in five passes and turns whatever is wrong into one exception. Run
 * calls Find, which creates a Checker and lets its passes append to one shared fault list, capped
 * at MaxFaults with the rest only counted. The formula pass finds its targets by reflection over
 * the fields of GameDef, while the reference, range and constant passes name their collections by
 * hand, so a new collection or field must be added there. A fault does not stop a pass, so one
 * load attempt shows as many problems as the cap allows.
 */
using System.Globalization;
using Game.Domain.Defs.Drops;
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.ExpressionParser;
using Korvane.Formulas;

namespace Game.Domain.Defs;

/// <summary>
/// What the game checks in its definitions before it runs on them: every required key present,
/// every formula parsed, every key that names a record of another collection resolved, every
/// number inside the range its reader can work with, and the keys the code names as constants
/// present. A definition set with any fault does not load: the error's first line names the file,
/// the record and the field of the first fault; the other faults follow, one per line.
/// </summary>
public static class DefinitionChecks
{
    /// <summary>Throws <see cref="DefinitionLoadException"/> listing every fault of <paramref name="def"/>; returns when there is none.</summary>
    public static void Run(GameDef def)
    {
        // Find collects without throwing, so a caller that wants the list rather than an exception
        // can use it directly.
        var faults = Find(def);
        if (faults.Count == 0)
        {
            return;
        }

        // The first fault stands alone on the first line. With three faults the message is the
        // first one, then "2 more definition fault(s):", then the other two on their own lines.
        var message = faults[0];
        if (faults.Count > 1)
        {
            message += "\n" + (faults.Count - 1).ToString(CultureInfo.InvariantCulture) + " more definition fault(s):\n" + string.Join("\n", faults.Skip(1));
        }

        throw new DefinitionLoadException(message);
    }

    /// <summary>Every fault of <paramref name="def"/>, each naming its file, record and field, in collection order.</summary>
    public static IReadOnlyList<string> Find(GameDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        var c = new Checker(def);
        // The order of the passes decides which fault heads the error. Missing keys come first
        // because an absent key can also cause later faults, such as a reference that names
        // nothing.
        c.MissingKeys();
        c.CompileFormulas();
        c.References();
        c.Ranges();
        c.Constants();
        // This line goes straight into the list, past the cap: with 130 faults the result has 100
        // of them and then "... and 30 more of the same kinds".
        if (c.Dropped > 0)
        {
            c.Faults.Add("... and " + c.Dropped.ToString(CultureInfo.InvariantCulture) + " more of the same kinds");
        }

        return c.Faults;
    }

    /// <summary>
    /// Must agree with the number of names in DailyRewardsData.DayNames, since activation loops
    /// over those names and throws when a set has fewer reward lists.
    /// </summary>
    private const int DailyRewardDays = 7;

    /// <summary>The most faults one error lists.</summary>
    public const int MaxFaults = 100;

    /// <summary>A field's name as the message gives it ("rewards[2].amount"), put together only for a fault.</summary>
    private readonly record struct FieldPath(string Head, int First = -1, int Second = -1, string? Tail = null)
    {
        /// <summary>
        /// Lets the checks pass a plain key such as "health" where a path is expected.
        /// </summary>
        public static implicit operator FieldPath(string head) => new(head);

        /// <summary>
        /// A negative index is left out. ("rewards", 2, -1, "amount") gives "rewards[2].amount",
        /// and ("unlock_reward", 1, 0, "card") gives "unlock_reward[1][0].card".
        /// </summary>
        public override string ToString() =>
            Head + (First >= 0 ? "[" + N(First) + "]" : string.Empty) + (Second >= 0 ? "[" + N(Second) + "]" : string.Empty) + (Tail is null ? string.Empty : "." + Tail);
    }

    /// <summary>
    /// The invariant culture keeps the messages the same whatever the machine's regional settings
    /// are.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Holds the state of one run: the definitions, the faults so far and the current path of the
    /// formula walk. Find makes a new one per call, so nothing but the static caches outlives a
    /// run.
    /// </summary>
    private sealed class Checker
    {
        private readonly GameDef def;
        /// <summary>
        /// Ready-made texts for positions 0 to 63, so walking ordinary lists builds no string per
        /// element; FormulasOf writes higher positions out when it meets them.
        /// </summary>
        private static readonly string[] Indexes = Enumerable.Range(0, 64).Select(i => "[" + N(i) + "]").ToArray();
        /// <summary>
        /// Reflection results per definition class, shared by all checkers. The map is concurrent
        /// because it is static and checks may run on more than one thread.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (System.Reflection.FieldInfo Field, string Key, string DottedKey)[]> Fields = new();
        /// <summary>
        /// The path from the current record down to the value being examined, changed only by Down.
        /// It is empty whenever a new record starts, which is how FormulasOf recognises the top
        /// level.
        /// </summary>
        private readonly List<string> segments = new();

        public Checker(GameDef def) => this.def = def;

        /// <summary>
        /// Find returns this very list, so it is complete only after all passes have run.
        /// </summary>
        public List<string> Faults { get; } = new();

        /// <summary>The faults found beyond <see cref="MaxFaults"/>, counted only.</summary>
        public int Dropped { get; private set; }

        // The parser records an absent required key and leaves the field at its zero value; a
        // record without its key, a formula or a list fails later, far from its file, so here it
        // stops the load. Unknown keys stay warnings.
        public void MissingKeys()
        {
            foreach (var warning in def.LoadWarnings)
            {
                // The match is on the wording of the parser's warning. If that wording changes,
                // this text must change with it, or absent required keys no longer stop the load.
                if (warning.Contains(": Missing required property '", StringComparison.Ordinal))
                {
                    // The warning is added as it stands, without the record description that Fault
                    // would put in front.
                    AddFault(warning);
                }
            }
        }

        public void CompileFormulas()
        {
            // Goes over the public fields of GameDef and takes those whose declared type has an
            // Items list, so a new collection of that shape has its formulas checked without any
            // change here. Null and other fields are passed over.
            foreach (var field in typeof(GameDef).GetFields())
            {
                if (field.GetValue(def) is System.Collections.IEnumerable collection && field.FieldType.GetProperty("Items")?.GetValue(collection) is System.Collections.IList items)
                {
                    foreach (var record in items)
                    {
                        // The record is passed twice: the first argument stays fixed to name the
                        // record in a fault, the second is replaced by the nested value at each
                        // step down.
                        FormulasOf(record!, record!);
                    }
                }
            }
        }

        // Walks the definition fields of a record, its nested records, lists and maps; a formula
        // is parsed where it stands, without the variables it will see. The way down is kept as
        // segments and written out only for a fault.
        private void FormulasOf(object record, object value)
        {
            // Ends the descent at the parser's own nesting limit, so a value that refers back to
            // itself cannot recurse without end.
            if (segments.Count > DirtyDataPrimitivesParsers.MaxNesting)
            {
                return;
            }

            // The order of the cases matters. A string is itself enumerable and must leave before
            // the collection cases, and maps and lists of records must come before the general
            // enumerable case, which discards the collections that hold only plain values.
            switch (value)
            {
                case ISyntaxCheckedFormula formula:
                    try
                    {
                        // Parses the text only. A failure becomes a fault and the walk goes on, so
                        // the remaining formulas are still checked; an exception of any other type
                        // leaves the whole check.
                        formula.CheckSyntax();
                    }
                    catch (Exception e) when (e is ExpressionException or FormatException or InvalidOperationException)
                    {
                        // Segments already carry their dots and brackets, so joining "rewards",
                        // "[2]" and ".amount" without a separator gives "rewards[2].amount".
                        Fault(record, string.Concat(segments), "the formula '" + formula + "' does not compile: " + e.Message);
                    }

                    return;
                case string:
                    return;
                case System.Collections.IDictionary map when HoldsRecords(map.GetType()):
                    foreach (System.Collections.DictionaryEntry entry in map)
                    {
                        if (entry.Value != null)
                        {
                            // The map key becomes part of the path, so an entry "x" of a map under
                            // "costs" is reported as "costs.x".
                            Down("." + entry.Key, record, entry.Value);
                        }
                    }

                    return;
                case System.Collections.IList list when HoldsRecords(list.GetType()):
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (list[i] != null)
                        {
                            // Null elements are skipped but still counted, so the reported
                            // position is the one in the list.
                            Down(i < Indexes.Length ? Indexes[i] : "[" + N(i) + "]", record, list[i]!);
                        }
                    }

                    return;
                case System.Collections.IEnumerable:
                    return;
            }

            var type = value.GetType();
            // A plain value can still arrive here from a container that does not declare its
            // element type; it has no fields worth walking.
            if (type.IsPrimitive || type.IsEnum)
            {
                return;
            }

            // What remains is a record, nested or at the top, and only its fields bound to a key
            // are followed.
            foreach (var (field, key, dottedKey) in DefinitionFields(type))
            {
                if (field.GetValue(value) is { } child)
                {
                    // The first segment of a path has no leading dot, and deeper field names do.
                    Down(segments.Count == 0 ? key : dottedKey, record, child);
                }
            }
        }

        private void Down(string segment, object record, object value)
        {
            // Adding and removing the segment around the call keeps the path right for the next
            // sibling. Any new way down must go through here, or the reported paths drift.
            segments.Add(segment);
            FormulasOf(record, value);
            segments.RemoveAt(segments.Count - 1);
        }

        // The fields a definition class binds to keys, with their keys; looked up once per class.
        private static (System.Reflection.FieldInfo Field, string Key, string DottedKey)[] DefinitionFields(Type type) =>
            Fields.GetOrAdd(type, static t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Select(f => (Field: f, Attribute: f.GetCustomAttributes(typeof(DDEAttribute), true).OfType<DDEAttribute>().FirstOrDefault()))
                .Where(f => f.Attribute != null && !IsPlain(f.Field.FieldType))
                .Select(f => (f.Field, f.Attribute!.Key, "." + f.Attribute!.Key))
                .ToArray());

        // Texts, numbers, flags and enumerations hold no formula, nor do lists and maps of them.
        private static bool IsPlain(Type type)
        {
            // A nullable number is judged by the number inside it, so int? counts as plain just
            // like int.
            type = Nullable.GetUnderlyingType(type) ?? type;
            // A list of texts is not plain by this test, so its field is kept by DefinitionFields
            // and is dropped only during the walk, by HoldsRecords.
            return type.IsPrimitive || type.IsEnum || type == typeof(string);
        }

        /// <summary>
        /// Looks at the last type argument, which is the element of a list and the value of a map:
        /// Dictionary&lt;string, int&gt; gives false, List&lt;List&lt;DropDef&gt;&gt; gives true. A
        /// container without type arguments counts as holding records, so its elements are looked
        /// at one by one.
        /// </summary>
        private static bool HoldsRecords(Type containerType) =>
            !containerType.IsGenericType || !IsPlain(containerType.GetGenericArguments()[^1]);

        /// <summary>
        /// Looks up keys that point into other collections. A null list counts as empty throughout,
        /// because an absent required list is already reported by MissingKeys; the collections are
        /// visited in a fixed order, which is also the order of the faults.
        /// </summary>
        public void References()
        {
            foreach (var l in def.Locations.Items)
            {
                Ref(l, "biome", l.biome, def.Biomes, "biome");
                RefAll(l, "minerals", l.minerals, def.Minerals, "mineral");
                RefAll(l, "location_events", l.locationEvents, def.LocationEvents, "location event");
            }

            foreach (var b in def.Biomes.Items)
            {
                RefAll(b, "initial_locations", b.initialLocations, def.Locations, "location");
            }

            foreach (var m in def.Minerals.Items)
            {
                Ref(m, "biome", m.biome, def.Biomes, "biome");
            }

            foreach (var e in def.MineralExtras.Items)
            {
                // With a null list the count is 0 and the body never runs, which is what makes the
                // null-forgiving access inside it hold.
                for (var i = 0; i < (e.rewards?.Count ?? 0); i++)
                {
                    Ref(e, new FieldPath("rewards", i, -1, "currency"), e.rewards![i].currency, def.Currencies, "currency");
                }
            }

            foreach (var p in def.Powers.Items)
            {
                Ref(p, "primary_upgrade_currency", p.primaryUpgradeCurrencyKey, def.Currencies, "currency");
                Ref(p, "secondary_upgrade_currency", p.secondaryUpgradeCurrencyKey, def.Currencies, "currency");
            }

            foreach (var t in def.TimedEvents.Items)
            {
                Ref(t, "event_currency", t.eventCurrencyKey, def.Currencies, "currency");
                // The -1 says that the rewards form one flat list, so paths read "rewards[i]"; the
                // star locks and daily rewards below pass an outer position instead.
                Drops(t, "rewards", -1, t.rewards);
            }

            foreach (var s in def.StarLocks.Items)
            {
                // Both keys of a star lock are optional, and Ref treats a null key as a fault, so
                // null has to be filtered out first. An empty text still reaches Ref and is
                // reported.
                if (s.currencyKey != null)
                {
                    Ref(s, "currency_key", s.currencyKey, def.Currencies, "currency");
                }

                if (s.globalVarKey != null)
                {
                    Ref(s, "global_var_key", s.globalVarKey, def.GlobalVars, "global variable");
                }

                for (var i = 0; i < (s.unlockReward?.Count ?? 0); i++)
                {
                    Drops(s, "unlock_reward", i, s.unlockReward![i]);
                }
            }

            foreach (var s in def.ShopCurrencyItems.Items)
            {
                Ref(s, "currency_key", s.currencyKey, def.Currencies, "currency");
                Ref(s, "purchase_key", s.purchaseKey, def.Purchases, "purchase");
            }

            foreach (var c in def.LocationChests.Items)
            {
                Ref(c, "unlock_currency", c.unlockCurrencyKey, def.Currencies, "currency");
                Drops(c, "rewards", -1, c.rewards);
            }

            foreach (var b in def.LocationCardBattles.Items)
            {
                // Only the card keys are looked up here, reported by their position in the map.
                // The copies are judged in Ranges, where the path carries the card's key instead.
                RefAll(b, "enemy_deck", b.enemyDeck?.Keys, def.CollectibleCards, "collectible card");
                Drops(b, "out_of_cards_rewards", -1, b.outOfCardsRewards);
            }

            foreach (var c in def.CollectibleCards.Items)
            {
                Ref(c, "reveal_biome", c.revealBiome, def.Biomes, "biome");
                // Points back into the same collection, so the check asks only that some card with
                // this key exists.
                Ref(c, "blacksmith_card", c.blacksmithCard, def.CollectibleCards, "collectible card");
                RefAll(c, "repair_ingredients", c.repairIngredients?.Keys, def.Minerals, "mineral");
            }

            foreach (var d in def.DailyRewards.Items)
            {
                for (var i = 0; i < (d.rewards?.Count ?? 0); i++)
                {
                    Drops(d, "rewards", i, d.rewards![i]);
                }
            }
        }

        /// <summary>
        /// Checks numbers and list lengths within single records. Optional values are compared only
        /// when present, and the smallest allowed value is itself accepted.
        /// </summary>
        public void Ranges()
        {
            foreach (var p in def.Purchases.Items)
            {
                AtLeast(p, "price_usd_cents", p.priceUdsCents, 0);
            }

            foreach (var c in def.Currencies.Items)
            {
                // Both bounds must be set to be compared, and they may be equal. For example, a
                // minimum of 0, a maximum of 5 and an initial amount of 8 pass this test and the
                // next, then fail the one against the maximum.
                if (c.minAmount is { } min && c.maxAmount is { } max && max < min)
                {
                    Fault(c, "max_amount", "the maximum " + N(max) + " is below the minimum " + N(min));
                }

                if (c.minAmount is { } low && c.initialAmount < low)
                {
                    Fault(c, "initial_amount", "the initial amount " + N(c.initialAmount) + " is below the minimum " + N(low));
                }

                if (c.maxAmount is { } high && c.initialAmount > high)
                {
                    Fault(c, "initial_amount", "the initial amount " + N(c.initialAmount) + " is above the maximum " + N(high));
                }

                if (c.autoRefillSeconds is { } seconds)
                {
                    // A refill period must last at least one second, while the refill amount below
                    // may be 0.
                    AtLeast(c, "auto_refill_seconds", seconds, 1);
                }

                if (c.autoRefillAmount is { } amount)
                {
                    AtLeast(c, "auto_refill_amount", amount, 0);
                }
            }

            foreach (var b in def.Biomes.Items)
            {
                AtLeast(b, "required_stars", b.requiredStars, 0);
                AtLeast(b, "unlock_reward_energy", b.unlockRewardEnergy, 0);
            }

            foreach (var l in def.Locations.Items)
            {
                // The two numbers follow different rules: the probability is a weight and may
                // exceed 1, so 3.5 passes, but the decrease is a share, so 1.5 is a fault.
                Weight(l, "probability", l.initialProbability01);
                Probability(l, "probability_decrease", l.probabilityDecrease01);
            }

            foreach (var m in def.Minerals.Items)
            {
                AtLeast(m, "health", m.health, 1);
                AtLeast(m, "initial_level", m.initialLevel, 0);
                // Equal levels are allowed, which describes a mineral that starts at its maximum.
                if (m.maxLevel < m.initialLevel)
                {
                    Fault(m, "max_level", "the maximum level " + N(m.maxLevel) + " is below the initial level " + N(m.initialLevel));
                }

                // These four are formulas, so only those written as constants are judged at load.
                NotNegative(m, "coins", m.coins);
                NotNegative(m, "ad_offer_reward", m.adOfferReward);
                NotNegative(m, "reward_power", m.rewardPower);
                NotNegative(m, "perfect_items_to_upgrade", m.perfectItemsToUpgrade);
            }

            foreach (var e in def.MineralExtras.Items)
            {
                Weight(e, "probability", e.probability);
                for (var i = 0; i < (e.rewards?.Count ?? 0); i++)
                {
                    AtLeast(e, new FieldPath("rewards", i, -1, "amount"), e.rewards![i].amount, 0);
                }
            }

            foreach (var p in def.Powers.Items)
            {
                AtLeast(p, "initial_level", p.initialLevel, 0);
                NotNegative(p, "primary_upgrade_cost", p.primaryUpgradeCost);
                NotNegative(p, "secondary_upgrade_cost", p.secondaryUpgradeCost);
                // The least value of 1 rejects a step of 0, whereas the event points and required
                // stars below may start at 0.
                Rising(p, "levels_to_rank_up", p.levelsToRankUp, 1);
            }

            foreach (var t in def.TimedEvents.Items)
            {
                AtLeast(t, "duration_seconds", t.durationSeconds, 1);
                Rising(t, "points", t.points, 0);
                // Points and rewards belong together by position, so 5 points with 4 rewards is a
                // fault. If either list is null there is nothing to compare.
                if (t.points != null && t.rewards != null && t.points.Count != t.rewards.Count)
                {
                    Fault(t, "rewards", "one reward per entry of points is needed: " + N(t.points.Count) + " points, " + N(t.rewards.Count) + " rewards");
                }
            }

            foreach (var d in def.DailyRewards.Items)
            {
                // The count must match exactly: activation throws on a shorter list and never
                // reads entries beyond the seventh.
                if (d.rewards != null && d.rewards.Count != DailyRewardDays)
                {
                    Fault(d, "rewards", "a set has one reward list per day of its week: " + N(DailyRewardDays) + " lists are needed, not " + N(d.rewards.Count));
                }

                if (d.uiDayTemplate != null && d.uiDayTemplate.Count != DailyRewardDays)
                {
                    Fault(d, "ui_day_template", "a set has one day view per day of its week: " + N(DailyRewardDays) + " are needed, not " + N(d.uiDayTemplate.Count));
                }
            }

            foreach (var s in def.StarLocks.Items)
            {
                Rising(s, "required_stars", s.requiredStars, 0);
            }

            foreach (var s in def.ShopCurrencyItems.Items)
            {
                AtLeast(s, "reward", s.reward, 0);
            }

            foreach (var p in def.PowerMults.Items)
            {
                AtLeast(p, "multiplier", p.multiplier, 1);
                if (p.minEnergy is { } min)
                {
                    AtLeast(p, "min_energy", min, 0);
                }

                // Either end of the energy range may be left open; the ends are compared only when
                // both are given, and may be equal.
                if (p.minEnergy is { } low && p.maxEnergy is { } high && high < low)
                {
                    Fault(p, "max_energy", "the maximum " + N(high) + " is below the minimum " + N(low));
                }
            }

            foreach (var c in def.LocationChests.Items)
            {
                Weight(c, "probability", c.probability);
                AtLeast(c, "unlock_cost", c.unlockCost, 0);
            }

            foreach (var b in def.LocationCardBattles.Items)
            {
                AtLeast(b, "required_wins", b.requiredWins, 1);
                AtLeast(b, "enemy_health", b.enemyHealth, 1);
                NotNegative(b, "win_coins", b.winCoins);
                foreach (var (card, copies) in b.enemyDeck ?? new Dictionary<string, int>())
                {
                    // The card's key serves as the tail of the path, as in "enemy_deck.somecard".
                    // Zero copies are accepted here, while a repair ingredient further down needs
                    // at least 1.
                    AtLeast(b, new FieldPath("enemy_deck", Tail: card), copies, 0);
                }
            }

            foreach (var r in def.BlacksmithRecipes.Items)
            {
                AtLeast(r, "rarity_from", r.rarityFrom, 0);
                AtLeast(r, "card_amount_from", r.cardAmountFrom, 1);
                AtLeast(r, "card_amount_to", r.cardAmountTo, 1);
            }

            foreach (var c in def.CollectibleCards.Items)
            {
                AtLeast(c, "rarity", c.rarity, 0);
                NotNegative(c, "strength", c.strength);
                NotNegative(c, "damage", c.damage);
                NotNegative(c, "cost", c.cost);
                foreach (var (mineral, amount) in c.repairIngredients ?? new Dictionary<string, int>())
                {
                    AtLeast(c, new FieldPath("repair_ingredients", Tail: mineral), amount, 1);
                }
            }

            foreach (var t in def.Tutorial.Items)
            {
                // Uses the same negated comparison as Weight and Probability, which also rejects a
                // value that is not a number.
                if (!(t.preDelaySeconds >= 0))
                {
                    Fault(t, "pre_delay_seconds", "the delay must be 0 or more seconds, not " + t.preDelaySeconds.ToString(CultureInfo.InvariantCulture));
                }
            }
        }

        // The validation of the constant keys: a key the code names must be a record of its collection.
        public void Constants()
        {
            // Pairs each class of key constants with the collection that must contain them. The
            // configuration name only labels the messages, so a new class of constants needs its
            // own entry here to be checked.
            var groups = new (string Pattern, Action<IDirtyDataValidationReport> Check)[]
            {
                (CoreConstants.Configs.BIOMES, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.Biome), def.Biomes)),
                (CoreConstants.Configs.CURRENCIES, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.Currencies), def.Currencies)),
                (CoreConstants.Configs.HEROES, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.Heroes), def.Heroes)),
                (CoreConstants.Configs.MINERALS, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.Minerals), def.Minerals)),
                (CoreConstants.Configs.STAR_LOCKS, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.StarLocks), def.StarLocks)),
                (CoreConstants.Configs.POWER_MULTS, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.PowerMults), def.PowerMults)),
                (CoreConstants.Configs.LOCATION_EVENTS, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.LocationEvents), def.LocationEvents)),
                (CoreConstants.Configs.COLLECTIBLE_CARDS, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.CollectibleCards), def.CollectibleCards)),
                (CoreConstants.Configs.DAILY_REWARDS, r => DirtyDataValidationAsset.ValidateFields(r, typeof(CoreConstants.Game.DailyRewards), def.DailyRewards)),
            };
            foreach (var (pattern, check) in groups)
            {
                // A fresh report per group keeps the errors apart, so each one can be prefixed
                // with the configuration it belongs to.
                var report = new DirtyDataValidationReport();
                check(report);
                foreach (var error in report.Errors)
                {
                    AddFault(pattern + ": key: " + error);
                }
            }
        }

        /// <summary>
        /// Checks the fields of each drop according to its type, for both flat lists and lists of
        /// lists. A negative list position means a flat list; a null list passes.
        /// </summary>
        private void Drops(object record, string field, int list, List<DropDef>? drops)
        {
            for (var i = 0; i < (drops?.Count ?? 0); i++)
            {
                // For the drop at position 2, a flat list gives "rewards[2].amount", and the list
                // at position 4 gives "rewards[4][2].amount".
                FieldPath At(string tail) => list < 0 ? new(field, i, -1, tail) : new(field, list, i, tail);
                // A type of drop without a case here passes unexamined, so a new kind with keys or
                // amounts needs its own case.
                switch (drops![i])
                {
                    case CurrencyDropDef currency:
                        Ref(record, At("currency"), currency.currency, def.Currencies, "currency");
                        // A currency drop may be worth 0, but the card drops below must give at
                        // least one card.
                        AtLeast(record, At("amount"), currency.amount, 0);
                        break;
                    case BrokenCardDropDef card:
                        Ref(record, At("card"), card.card, def.CollectibleCards, "collectible card");
                        AtLeast(record, At("amount"), card.amount, 1);
                        break;
                    case BrokenCardOfRarityDropDef rarity:
                        AtLeast(record, At("rarity"), rarity.rarity, 0);
                        AtLeast(record, At("amount"), rarity.amount, 1);
                        break;
                    // A null entry is reported instead of skipped, with the path ending at its
                    // position since there is no field to name.
                    case null:
                        Fault(record, list < 0 ? new FieldPath(field, i) : new FieldPath(field, list, i), "the drop is missing");
                        break;
                }
            }
        }

        private void Ref<T>(object record, FieldPath field, string? key, LookupCollection<T> target, string what)
        {
            // Separates a key that was left out from one that is written but unknown, so the
            // message tells which to mend. Callers with an optional key must test it for null
            // before calling.
            if (string.IsNullOrEmpty(key))
            {
                Fault(record, field, "names no " + what);
            }
            else if (!target.TryGet(key, out _))
            {
                Fault(record, field, "'" + key + "' names no " + what + " (no record of the " + what + " definitions has this key)");
            }
        }

        private void RefAll<T>(object record, string field, IEnumerable<string>? keys, LookupCollection<T> target, string what)
        {
            var i = 0;
            foreach (var key in keys ?? [])
            {
                // The position advances for each key, good or bad, so the reported index matches
                // the place in the list.
                Ref(record, new FieldPath(field, i++), key, target, what);
            }
        }

        private void AtLeast(object record, FieldPath field, int value, int least)
        {
            // The bound is inclusive: with a least value of 1, 1 passes and 0 is a fault.
            if (value < least)
            {
                Fault(record, field, "must be " + N(least) + " or more, not " + N(value));
            }
        }

        // The share a location gives up when it is chosen.
        private void Probability(object record, FieldPath field, float value)
        {
            // Comparisons with NaN are false, so the negated form reports NaN as well; written as
            // value < 0 || value > 1 it would let NaN through.
            if (!(value >= 0 && value <= 1))
            {
                Fault(record, field, "a share must lie between 0 and 1, not " + value.ToString(CultureInfo.InvariantCulture));
            }
        }

        // A weight of a random draw: 0 never draws the record, a negative or endless one breaks the draw.
        private void Weight(object record, FieldPath field, float value)
        {
            // NaN fails the first test and positive infinity the second. There is no upper limit,
            // since weights are not shares of 1.
            if (!(value >= 0 && float.IsFinite(value)))
            {
                Fault(record, field, "a weight must be 0 or more, not " + value.ToString(CultureInfo.InvariantCulture));
            }
        }

        // Each value at least the one before it (the levels or points of one ladder), none below the least.
        private void Rising(object record, string field, List<int>? values, int least)
        {
            // Compares neighbours only and allows equal values. With a least value of 1, the list
            // 1, 3, 3, 2 gives one fault, at position 3, because 2 is below 3. A value below the
            // least gets that fault alone, not a second one for its order.
            for (var i = 0; i < (values?.Count ?? 0); i++)
            {
                if (values![i] < least)
                {
                    Fault(record, new FieldPath(field, i), "must be " + N(least) + " or more, not " + N(values[i]));
                }
                else if (i > 0 && values[i] < values[i - 1])
                {
                    Fault(record, new FieldPath(field, i), N(values[i]) + " is below the value before it, " + N(values[i - 1]));
                }
            }
        }

        // A formula without variables is a constant that can be judged now; one that reads a
        // variable is judged by its model when it runs.
        private void NotNegative(object record, FieldPath field, FormulaInt? formula)
        {
            // A name (a variable or a function) makes it a formula to judge when it runs; trying to
            // bind it here would fail on the variable, and a failure per formula is slow.
            if (formula?.Expression is not { Length: > 0 } text || text.Any(char.IsLetter))
            {
                // Any letter ends the check, so "level * 2" is left to its model, while "3 - 8"
                // goes on and is found to be -5. An absent or empty formula is not judged either.
                return;
            }

            int value;
            try
            {
                // Compiles the text without a variable context and evaluates it at once, which
                // works because no names are left in it.
                value = IntNumberAdapter.Instance.Compile(text, null)();
            }
            catch (Exception e) when (e is ExpressionException or FormatException)
            {
                // Text that does not compile is for CompileFormulas to report, so it is not
                // reported a second time as a range fault.
                return;
            }

            if (value < 0)
            {
                Fault(record, field, "must not be negative, not " + N(value));
            }
        }

        // A set broken throughout would give a fault per record; the first ones say what to mend.
        private void Fault(object record, FieldPath field, string problem)
        {
            // The record is described and the path written out only for faults that are kept, so a
            // badly broken set costs little beyond the cap.
            if (Faults.Count < MaxFaults)
            {
                Faults.Add(def.Origins.Describe(record) + ": " + field.ToString() + ": " + problem);
            }
            else
            {
                // Counted only, so that Find can state how many were left out.
                Dropped++;
            }
        }

        private void AddFault(string fault)
        {
            // The same cap as in Fault, for messages that already name their place: parser
            // warnings and errors about constant keys. Both methods must go through the cap, or
            // the dropped count no longer adds up.
            if (Faults.Count < MaxFaults)
            {
                Faults.Add(fault);
            }
            else
            {
                Dropped++;
            }
        }

    }
}
