/*
 * Checks how a boost collection turns registered boosts into one value per key, and how its
 * details, tags, definitions and labels behave. A test builds a collection bound to the `owner`
 * lifetime, registers boosts through the Register helper or directly with a definition and a
 * formula context, then reads the result back. Values are computed on read and cached, so several
 * tests change a source between two reads. xUnit makes a new instance of the class for each test,
 * so `owner` is not shared; the static hook that one test sets is reset in Dispose.
 */
using Game.Domain.Defs.Currencies;
using Game.Domain.Models;
using Korvane.Boosts;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.Domain.Tests.Models;

public sealed class BoostCollectionTests : IDisposable
{
    private readonly LifetimeController owner = new();

    public void Dispose()
    {
        // The hook is static and outlives the instance, so a test that sets it would otherwise
        // change the details that later tests read.
        BoostValue.ShowNothingBoostsInDetails = null;
        owner.Dispose();
    }

    private enum Param
    {
        Plain = 0,
        Share = 1,
    }

    /// <summary>
    /// The selector decides how a key's partials are combined: as a plain product for Value, as the
    /// gain over one for Percent. Only Share is a percent here.
    /// </summary>
    private BoostCollection<Param> Collection() =>
        new(owner.Lifetime, p => p == Param.Share ? BoostOutputType.Percent : BoostOutputType.Value);

    private static BoostInfo Info(string category) => new(category, "KEY_" + category);

    /// <summary>
    /// Wraps the constant in a delegate, which the collection calls when it computes the value.
    /// Without a lifetime the registration lasts as long as `owner`; pass a shorter one to see it
    /// removed.
    /// </summary>
    private void Register(BoostCollection<Param> boosts, Param key, BoostType type, double value, string category = "A", Lifetime? lifetime = null) =>
        boosts.RegisterBoost(lifetime ?? owner.Lifetime, key, type, () => value, Info(category));

    /// <summary>
    /// A Value key is the product of four partials, where the additive one starts at 0 and the
    /// other three at 1. An addition of 100 gives 100 * 1 * 1 * 1 = 100, while a multiplier of 3
    /// alone gives 0 * 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(BoostType.Additive, 100, 100)]
    [InlineData(BoostType.Multiplicative, 3, 0)]
    [InlineData(BoostType.AdditivePercent, 20, 0)]
    [InlineData(BoostType.MultiplicativePercent, 50, 0)]
    public void A_value_parameter_without_an_addition_is_zero(BoostType type, double value, double expected)
    {
        var boosts = Collection();
        Register(boosts, Param.Plain, type, value);

        Assert.Equal((BigDouble)expected, boosts.GetValue(Param.Plain));
    }

    /// <summary>
    /// Within a partial the additive kinds sum and the multiplicative kinds multiply: 100 + 20 =
    /// 120, 2 * 3 = 6, about 1 + 0.10 + 0.15 = 1.25 and about 1.5 * 2 = 3. The value is their
    /// product, roughly 2700.
    /// </summary>
    [Fact]
    public void The_partials_fold_in_registration_order_with_the_single_precision_percent()
    {
        var boosts = Collection();
        Register(boosts, Param.Plain, BoostType.Additive, 100);
        Register(boosts, Param.Plain, BoostType.Additive, 20);
        Register(boosts, Param.Plain, BoostType.Multiplicative, 2);
        Register(boosts, Param.Plain, BoostType.Multiplicative, 3);
        Register(boosts, Param.Plain, BoostType.AdditivePercent, 10);
        Register(boosts, Param.Plain, BoostType.AdditivePercent, 15);
        Register(boosts, Param.Plain, BoostType.MultiplicativePercent, 50);
        Register(boosts, Param.Plain, BoostType.MultiplicativePercent, 100);

        // This is 0.01f widened to double. With a double 0.01 the expected sums would move by more
        // than the 12 decimals compared below.
        const double percent = 0.009999999776482582;
        var summary = boosts.GetSummary(Param.Plain);
        Assert.Equal((BigDouble)120, summary.additive);
        Assert.Equal((BigDouble)6, summary.multiplicative);
        Assert.Equal(1 + (10 * percent) + (15 * percent), summary.additivePercent.ToDoubleUnsafe(), 12);
        Assert.Equal((1 + (50 * percent)) * (1 + (100 * percent)), summary.multiplicativePercent.ToDoubleUnsafe(), 12);
        Assert.Equal(120 * 6 * summary.additivePercent.ToDoubleUnsafe() * summary.multiplicativePercent.ToDoubleUnsafe(), boosts.GetValue(Param.Plain).ToDoubleUnsafe(), 9);
    }

    [Fact]
    public void Percent_factors_are_the_widened_float_not_one_hundredth()
    {
        var boosts = Collection();
        Register(boosts, Param.Plain, BoostType.Additive, 100);
        Register(boosts, Param.Plain, BoostType.MultiplicativePercent, 50);
        Register(boosts, Param.Share, BoostType.AdditivePercent, 20);

        // 100 * (1 + 50 * 0.01f) falls about 1.1e-6 short of 150, so a percent factor computed in
        // double would fail this check and the next.
        Assert.Equal(149.9999988824129, boosts.GetValue(Param.Plain).ToDoubleUnsafe(), 13);
        Assert.NotEqual(150.0, boosts.GetValue(Param.Plain).ToDoubleUnsafe());
        // A Percent key yields the gain alone: (1 + 0) * (1 + 20 * 0.01f) - 1, just under 0.2.
        Assert.Equal(0.19999999552965164, boosts.GetValue(Param.Share).ToDoubleUnsafe(), 15);
        Assert.Equal(BoostOutputType.Percent, boosts.GetOutputType(Param.Share));
    }

    /// <summary>
    /// A Percent key starts from a base of one and subtracts it again at the end. Nothing
    /// registered gives 1 - 1 = 0; an addition of 0.5 with a multiplier of 2 gives (1 + 0.5) * 2 -
    /// 1 = 2.
    /// </summary>
    [Fact]
    public void A_percent_parameter_without_registrations_is_zero_and_adds_on_top_of_one()
    {
        var boosts = Collection();
        Assert.Equal(BigDouble.Zero, boosts.GetValue(Param.Share));

        Register(boosts, Param.Share, BoostType.Additive, 0.5);
        Register(boosts, Param.Share, BoostType.Multiplicative, 2);

        Assert.Equal((BigDouble)2, boosts.GetValue(Param.Share));
    }

    [Fact]
    public void Ending_a_registration_removes_it_on_the_next_read()
    {
        var boosts = Collection();
        Register(boosts, Param.Plain, BoostType.Additive, 10);
        // Leaving the block ends the nested lifetime and with it the addition of 5. The read
        // inside the block has already cached 15, so the later read also proves that ending a
        // lifetime invalidates the cache.
        using (var shortLived = new LifetimeController(owner.Lifetime))
        {
            Register(boosts, Param.Plain, BoostType.Additive, 5, lifetime: shortLived.Lifetime);
            Assert.Equal((BigDouble)15, boosts.GetValue(Param.Plain));
        }

        Assert.Equal((BigDouble)10, boosts.GetValue(Param.Plain));
        Assert.Single(boosts.Get(Param.Plain).List);
    }

    /// <summary>
    /// HasAnyBoost looks at registrations, not at their effect, so a switched-off boost counts
    /// there while the value stays 0 and the details stay empty. Turning the atom on is enough for
    /// the next read to give 7, with no new registration.
    /// </summary>
    [Fact]
    public void A_disabled_registration_changes_no_value_but_still_counts_as_a_boost()
    {
        var boosts = Collection();
        var enabled = new Atom<bool>(false);
        boosts.RegisterBoost(owner.Lifetime, Param.Plain, new BigDoubleBoostDef { additive = new FormulaBigDouble("7") }, new FormulaContext<BigDouble>(owner.Lifetime), Info("A"), enabled);

        Assert.Equal(BigDouble.Zero, boosts.GetValue(Param.Plain));
        Assert.True(boosts.HasAnyBoost(Param.Plain));
        Assert.Empty(boosts.CreateDetails(Param.Plain).EnumerateAll());

        enabled.Value = true;
        Assert.Equal((BigDouble)7, boosts.GetValue(Param.Plain));
    }

    /// <summary>
    /// The formula reads `level` through the context's delegate, so changing the atom must drop the
    /// cached 10 before the second read: 10 * 4 = 40.
    /// </summary>
    [Fact]
    public void Values_follow_the_variables_their_formulas_read()
    {
        var boosts = Collection();
        var level = new Atom<int>(1);
        var ctx = new FormulaContext<BigDouble>(owner.Lifetime);
        ctx.RegisterVariable("level", () => level.Value);
        boosts.RegisterBoost(owner.Lifetime, Param.Plain, new BigDoubleBoostDef { additive = new FormulaBigDouble("10*level") }, ctx, Info("A"));

        Assert.Equal((BigDouble)10, boosts.GetValue(Param.Plain));
        level.Value = 4;
        Assert.Equal((BigDouble)40, boosts.GetValue(Param.Plain));
    }

    /// <summary>
    /// A null definition and a zero constant are skipped, as is a null context, whose error names
    /// the key. The final registration shows that the same key still accepts a boost afterwards,
    /// with int.MaxValue arriving unchanged.
    /// </summary>
    [Fact]
    public void Null_definitions_and_contexts_and_zero_constants_register_nothing()
    {
        using var logs = CaptureLogSink.Attach();
        var boosts = Collection();

        boosts.RegisterBoost(owner.Lifetime, Param.Plain, null, new FormulaContext<BigDouble>(owner.Lifetime), Info("A"));
        boosts.RegisterBoost(owner.Lifetime, Param.Plain, BigDoubleBoostDef.Empty, null, Info("A"));
        boosts.RegisterAdditiveValue(owner.Lifetime, Param.Plain, BigDouble.Zero, Info("A"));

        Assert.False(boosts.HasAnyBoost(Param.Plain));
        Assert.Contains("Context is null for Plain", logs.Errors);

        boosts.RegisterAdditiveValue(owner.Lifetime, Param.Plain, 2147483647, Info("A"));
        Assert.Equal((BigDouble)2147483647, boosts.GetValue(Param.Plain));
    }

    [Fact]
    public void An_unknown_boost_type_is_refused()
    {
        var boosts = Collection();
        // The kind is checked while registering, so the throw comes before any read.
        var error = Assert.Throws<InvalidOperationException>(() => Register(boosts, Param.Plain, BoostType.Invalid, 1));
        Assert.Equal("Unknown boost type", error.Message);
    }

    [Fact]
    public void An_unknown_output_type_fails_the_read()
    {
        // The output type matters only when a value is computed: registering under an undefined
        // type goes through, and GetValue is what throws.
        var boosts = new BoostCollection<Param>(owner.Lifetime, _ => (BoostOutputType)7);
        Register(boosts, Param.Plain, BoostType.Additive, 1);

        var error = Assert.Throws<InvalidOperationException>(() => boosts.GetValue(Param.Plain));
        Assert.Equal("Unknown boost output type", error.Message);
    }

    /// <summary>
    /// Entries come grouped by registration, and within one by a fixed kind order that ignores how
    /// the definition was written: `additive` is set last here and listed first. A multiplier of 1
    /// changes nothing, so it is left out by default.
    /// </summary>
    [Fact]
    public void Details_list_each_registration_in_kind_order_and_skip_neutral_entries_unless_asked()
    {
        var boosts = Collection();
        var first = new BigDoubleBoostDef
        {
            additivePercent = new FormulaBigDouble("20"),
            multiplicativePercent = new FormulaBigDouble("50"),
            multiplicative = new FormulaBigDouble("1"),
            additive = new FormulaBigDouble("5"),
        };
        boosts.RegisterBoost(owner.Lifetime, Param.Plain, first, new FormulaContext<BigDouble>(owner.Lifetime), Info("first"));
        Register(boosts, Param.Plain, BoostType.Multiplicative, 3, "second");

        var items = boosts.CreateDetails(Param.Plain).EnumerateAll().Select(i => (i.type, i.info.category)).ToList();
        Assert.Equal(
            [(BoostType.Additive, "first"), (BoostType.MultiplicativePercent, "first"), (BoostType.AdditivePercent, "first"), (BoostType.Multiplicative, "second")],
            items);
        // A percent entry shows its gain, about 0.5, and not the factor of 1.5 that enters the
        // product.
        var percent = boosts.CreateDetails(Param.Plain).EnumerateAll().ElementAt(1).value.ToDoubleUnsafe();
        Assert.Equal(50 * 0.009999999776482582, percent, 12);

        // With the hook returning true, the neutral multiplier of 1 from the same definition is
        // listed as well.
        BoostValue.ShowNothingBoostsInDetails = () => true;
        var boostsShown = Collection();
        boostsShown.RegisterBoost(owner.Lifetime, Param.Plain, first, new FormulaContext<BigDouble>(owner.Lifetime), Info("first"));
        Assert.Contains(boostsShown.CreateDetails(Param.Plain).EnumerateAll(), i => i.type == BoostType.Multiplicative && i.value == 1);
    }

    /// <summary>
    /// The counter shows how often the source runs. One call serves three reads, so GetSummary must
    /// share the cached result with GetValue.
    /// </summary>
    [Fact]
    public void Reading_an_unchanged_value_serves_the_cache()
    {
        var boosts = Collection();
        var calls = 0;
        boosts.RegisterBoost(owner.Lifetime, Param.Plain, BoostType.Additive, () =>
        {
            calls++;
            return 3;
        }, Info("A"));

        _ = boosts.GetValue(Param.Plain);
        _ = boosts.GetValue(Param.Plain);
        _ = boosts.GetSummary(Param.Plain);

        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A null tag list means the boost applies under whichever tag is asked for. Red gets 1 + 10 +
    /// 100 = 111, blue gets 1 + 100 = 101, and an unused tag gets just the untagged 1. Red is
    /// carried by two registrations but enumerated once.
    /// </summary>
    [Fact]
    public void Tagged_values_count_untagged_registrations_and_those_carrying_the_tag()
    {
        var boosts = Collection();
        var red = new BoostTag("red");
        var blue = new BoostTag("blue");
        var tags = new Dictionary<string, IReadOnlyList<BoostTag>?> { ["all"] = null, ["red"] = [red], ["both"] = [red, blue] };
        // Tags are looked up by category, so a category missing from the dictionary would throw
        // instead of counting as untagged.
        var tagged = new TaggedBoostCollection<Param>(boosts, info => tags[info.category!]);
        Register(boosts, Param.Plain, BoostType.Additive, 1, "all");
        Register(boosts, Param.Plain, BoostType.Additive, 10, "red");
        Register(boosts, Param.Plain, BoostType.Additive, 100, "both");

        Assert.Equal((BigDouble)111, tagged.Get(Param.Plain, red));
        Assert.Equal((BigDouble)101, tagged.Get(Param.Plain, blue));
        Assert.Equal((BigDouble)1, tagged.Get(Param.Plain, new BoostTag("green")));
        Assert.Equal([red, blue], tagged.EnumerateAllTags(Param.Plain));
    }

    /// <summary>
    /// `additive` wins over `multiplicative`, and `multiplicativePercent` wins over
    /// `additivePercent`, whatever the initializer order. A definition with no formula still
    /// reports Multiplicative, so IsValid has to be checked before its kind means anything.
    /// </summary>
    [Fact]
    public void A_definition_takes_its_kind_from_the_first_present_formula()
    {
        Assert.Equal(BoostType.Multiplicative, new BigDoubleBoostDef().BoostType);
        Assert.False(new BigDoubleBoostDef().IsValid);
        var percentAndAdd = new BigDoubleBoostDef { additivePercent = new FormulaBigDouble("1"), multiplicativePercent = new FormulaBigDouble("2") };
        Assert.Equal(BoostType.MultiplicativePercent, percentAndAdd.BoostType);
        Assert.True(percentAndAdd.IsPercentBoost);
        Assert.Equal(BoostType.AdditivePercent, new BigDoubleBoostDef { additivePercent = new FormulaBigDouble("1") }.BoostType);
        Assert.Equal(BoostType.Additive, new BigDoubleBoostDef { additive = new FormulaBigDouble("1"), multiplicative = new FormulaBigDouble("2") }.BoostType);
        // Compares by reference: the empty definition reuses the shared zero formula.
        Assert.Same(FormulaBigDouble.Zero, BigDoubleBoostDef.Empty.additive);
    }

    /// <summary>
    /// Pins category names, localization keys and enum numbers, so renaming a key or reordering
    /// enum members fails here. StarLocks appends its argument to the key but keeps one category.
    /// </summary>
    [Fact]
    public void The_game_labels_and_parameter_lists_are_fixed()
    {
        Assert.Equal(new BoostInfo("STAR_LOCK", "STAR_LOCKS_NAME_shop"), BoostInfos.StarLocks("shop"));
        Assert.Equal(("INITIAL", "BOOST_INITIAL"), (BoostInfos.Initial.category, BoostInfos.Initial.localizationKey));
        Assert.Equal(("TOKENS", "BOOST_TOKENS"), (BoostInfos.Tokens.category, BoostInfos.Tokens.localizationKey));
        Assert.Null(BoostInfos.Initial.scope);
        Assert.Equal(BoostOutputType.Value, Game.Domain.Defs.Minerals.MineralParameterExtensions.GetBoostOutputType(Game.Domain.Defs.Minerals.MineralParameter.Coins));
        Assert.Equal(1, (int)Game.Domain.Defs.Heroes.HeroParameter.MiningPower);
        Assert.Equal(1, (int)CurrencyParameter.EnergyRefill);
    }
}
