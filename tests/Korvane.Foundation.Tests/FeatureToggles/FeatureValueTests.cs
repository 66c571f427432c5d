/*
 * Checks how a feature key is turned into a number and a text, both when read from the model
 * directly and when read as an F_ variable inside a formula. A test seeds the fixture with a saved
 * variant, a platform or a provider string, calls Start to get a model, and then reads from it.
 * Passing configure: false skips the start-up assignment, so the saved variants are just those the
 * test wrote. Start replaces the shared formula context, so f.Shared has to be read after it.
 */
using Korvane.FeatureToggles;
using Korvane.Formulas;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.FeatureToggles;

public sealed class FeatureValueTests : IDisposable
{
    /// <summary>
    /// Shop has all three sources, Half keeps its text and its number in different ones, and Empty
    /// has neither. In mute the text is present but empty while the formula is absent, which
    /// separates an empty entry from a missing one.
    /// </summary>
    private const string Defs = """
        [
          {key: "Shop", default: {formula: "1", text: "d"}, platform: {ANDROID_PROD: {formula: "2", text: "p"}}, variant: {red: {formula: "3", text: "v"}, mute: {text: ""}}},
          {key: "Half", default: {text: "only text"}, platform: {STEAM_PROD: {formula: "7"}}},
          {key: "Empty"},
          {key: "Double", default: {formula: "F_Shop*2"}},
          {key: "Self", default: {formula: "F_Self+1"}},
          {key: "PingA", default: {formula: "F_PingB+1"}},
          {key: "PingB", default: {formula: "F_PingA+10"}}
        ]
        """;

    private readonly FeaturesFixture f = new(Defs);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Writes the saved variant directly, without OverrideFeatureVariant or the start-up
    /// assignment. Called before the first Start, it lands in the tree that the model is then
    /// given.
    /// </summary>
    private void Assign(string key, string variant)
    {
        using (f.UserData.Root.BeginTransactionScope("seed"))
        {
            f.Repo.Lookup.GetOrCreate(key, out _).Variant.Value = variant;
        }
    }

    /// <summary>
    /// Rows hold saved variant, platform, expected number and expected text. A saved variant that
    /// is not defined, such as gone, falls through to the platform entry (2, p) or, where the
    /// platform has none, to the default (1, d). With mute the number comes from the platform while
    /// the text stays the variant's own empty string.
    /// </summary>
    public static TheoryData<string?, string?, int, string> LookupOrder => new()
    {
        { "red", GamePlatform.ANDROID_PROD, 3, "v" },
        { null, GamePlatform.ANDROID_PROD, 2, "p" },
        { null, GamePlatform.IOS_PROD, 1, "d" },
        { null, null, 1, "d" },
        { "gone", GamePlatform.ANDROID_PROD, 2, "p" },
        { "gone", GamePlatform.STEAM_PROD, 1, "d" },
        { "mute", GamePlatform.ANDROID_PROD, 2, "" },
    };

    [Theory]
    [MemberData(nameof(LookupOrder))]
    public void Saved_variant_then_platform_then_default(string? variant, string? platform, int value, string text)
    {
        if (variant is not null)
        {
            Assign("Shop", variant);
        }

        f.Platform = platform;
        var features = f.Start(configure: false);

        Assert.Equal(value, features.GetValue("Shop"));
        Assert.Equal(text, features.GetText("Shop"));
        Assert.True(features.IsEnabled("Shop"));
    }

    [Fact]
    public void Numbers_and_texts_are_looked_up_separately()
    {
        f.Platform = GamePlatform.STEAM_PROD;
        var features = f.Start(configure: false);

        Assert.Equal(7, features.GetValue("Half"));
        Assert.Equal("only text", features.GetText("Half"));
        Assert.Equal(0, features.GetValue("Empty"));
        Assert.Equal(string.Empty, features.GetText("Empty"));
        Assert.True(features.IsDisabled("Empty"));
        Assert.True(features.IsFeatureExist("Empty"));
    }

    [Fact]
    public void Undefined_keys_log_and_read_as_zero_or_empty()
    {
        var features = f.Start(configure: false);
        // Attached after Start so that only the reads below are captured. Four calls on the
        // missing key must leave exactly two errors, so not every kind of lookup reports it.
        using var log = CaptureLogSink.Attach();

        Assert.Equal(0, features.GetValue("Nope"));
        Assert.Equal(string.Empty, features.GetText(new FeatureToggleName("Nope")));
        Assert.False(features.IsFeatureExist("Nope"));
        Assert.Empty(features.EnumerateVariantsForFeature("Nope"));
        Assert.Equal(2, log.Errors.Count(e => e == "Feature 'Nope' not exists"));
    }

    [Fact]
    public void Features_and_variants_are_listed_in_definition_order()
    {
        var features = f.Start(configure: false);

        Assert.Equal(new[] { "Shop", "Half", "Empty", "Double", "Self", "PingA", "PingB" }, features.EnumerateFeatures());
        Assert.Equal(new[] { "red", "mute" }, features.EnumerateVariantsForFeature("Shop"));
    }

    [Fact]
    public void Feature_variables_read_the_current_value_at_each_evaluation()
    {
        var features = f.Start(configure: false);
        var formula = new FormulaInt("F_Shop*10+F_Double");
        var context = new FormulaContext<int>(Lifetime.Eternal, f.Shared);

        // On ANDROID_PROD Shop is 2 and Double is 4, so 2*10+4 = 24. With red saved they are 3 and
        // 6, giving 36 from the same formula object and context.
        Assert.Equal(24, formula.Calc(context));
        features.OverrideFeatureVariant("Shop", "red");
        Assert.Equal(36, formula.Calc(context));
        // An empty variant clears the override by removing the saved entry itself, not by storing
        // an empty string in it.
        features.OverrideFeatureVariant("Shop", string.Empty);
        Assert.Equal(24, formula.Calc(context));
        Assert.False(f.Repo.Lookup.ContainsKey("Shop"));
    }

    [Fact]
    public void Names_that_are_no_feature_are_left_to_other_resolvers()
    {
        f.Start(configure: false);
        // Registered after Start, so the model's resolver is asked first and has to answer null
        // for F_Other.
        f.Shared.RegisterGlobalVariableResolver(name => name == "F_Other" ? () => 42 : null);

        Assert.Equal(42, new FormulaInt("F_Other").Calc(new FormulaContext<int>(Lifetime.Eternal, f.Shared)));
    }

    [Fact]
    public void A_cyclic_formula_logs_and_reads_zero_where_the_cycle_closes()
    {
        var features = f.Start(configure: false);
        using var log = CaptureLogSink.Attach();

        // Reading a key that is already being evaluated yields 0, so Self is 0+1. PingA reads
        // PingB, which sees PingA as 0 and gives 10, hence 11; starting from PingB the sum is
        // (0+1)+10.
        Assert.Equal(1, features.GetValue("Self"));
        Assert.Equal(11, features.GetValue("PingA"));
        Assert.Equal(11, features.GetValue("PingB"));
        Assert.Contains("Feature 'Self' formula is cyclic", log.Errors);
        Assert.Contains("Feature 'PingA' formula is cyclic", log.Errors);

        // The guard is released after each read.
        Assert.Equal(1, features.GetValue("Self"));
    }

    [Fact]
    public void A_formula_error_propagates()
    {
        // The definitions parse and the model starts; the incomplete formula throws only when its
        // value is read.
        var defs = new FeaturesFixture("""[{key: "Bad", default: {formula: "1+"}}]""");
        try
        {
            var features = defs.Start(configure: false);
            Assert.ThrowsAny<Exception>(() => features.GetValue("Bad"));
        }
        finally
        {
            defs.Dispose();
        }
    }

    [Fact]
    public void An_override_stores_without_counting_a_change()
    {
        f.Provider.Strings["Shop"] = "red";
        var features = f.Start();

        features.OverrideFeatureVariant("Shop", "mute");

        Assert.Equal("mute", f.SavedVariant("Shop"));
        Assert.Equal(0, f.TimesChanged("Shop"));
        features.OverrideFeatureVariant("Shop", null);
        Assert.Null(f.SavedVariant("Shop"));
    }

    [Fact]
    public void Reading_a_feature_variable_allocates_nothing_once_warm()
    {
        Assign("Shop", "red");
        f.Start(configure: false);
        var formula = new FormulaInt("F_Shop+F_Double");
        var context = new FormulaContext<int>(Lifetime.Eternal, f.Shared);
        Assert.Equal(0, SteadyState.AllocatedBytes(() => formula.Calc(context), stepsPerRound: 100));
    }
}
