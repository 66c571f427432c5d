/*
 * Checks what configuration does to saved data, and how the models built on that data behave.
 * Hosts come from DomainHost.Economy, which takes generated content and, optionally, a callback
 * that seeds records as an older save would hold them. The tests then compare the saved records
 * with what the models show, covering repeated configuration, changed or retired definitions, the
 * current state, pause and resume, and global variables with boosts.
 */
using System.Buffers;
using Game.Domain.Configuration;
using Game.Domain.Current;
using Game.Domain.GlobalVars;
using Game.Domain.Models.Current;
using Game.Domain.Tests.Support;
using Korvane.Platform.Frame;
using Korvane.UserData;
using Xunit;

namespace Game.Domain.Tests;

public sealed class ConfigurationTests
{
    /// <summary>
    /// Serializes the whole data root, so comparing two results catches a change in any saved field
    /// and not just in those a test names.
    /// </summary>
    private static byte[] SaveBytes(DomainHost host)
    {
        var buffer = new ArrayBufferWriter<byte>();
        UdRoot.Serialize(host.Data, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    [Fact]
    public async Task A_second_start_on_the_same_save_changes_nothing()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var first = SaveBytes(host);

        // The host is already configured when Economy returns, so this is a second pass over the
        // same records.
        host.Configure();

        Assert.Equal(first, SaveBytes(host));
        // Compares order as well as keys, so a second pass that duplicated or reordered the
        // records would fail.
        Assert.Equal(["coins", "gems", "stars", "energy", "chest_key", "mining_power", "gathering_power", "chopping_power", "digging_power", "recycling_power"], host.Data.Currencies.Lookup.Select(r => r.MyKey));
        Assert.Equal(2, host.Data.GlobalVars.Lookup.Count);
        Assert.Equal(["x1", "x2", "x5"], host.Data.PowerMultiplier.Lookup.Select(r => r.MyKey));
        Assert.Equal(["nothing", "gem_bonus"], host.Data.MineralExtras.Lookup.Select(r => r.MyKey));
        // Neither pass counts as a save.
        Assert.Equal(0, host.Saves);
    }

    [Fact]
    public async Task Old_records_keep_what_play_changed_while_raised_initial_values_are_applied_once()
    {
        // The callback plays the part of an old save: the records it creates exist before
        // configuration looks at them, while pine_2, dune_1, chopping and sand are left for
        // configuration to create.
        using var host = await DomainHost.Economy(new EconomyContent().Build(), d =>
        {
            d.Locations.Lookup.GetOrCreate("pine_1", out _).CurrentProbability01.Value = 0.25f;
            d.Powers.Lookup.GetOrCreate("mining", out _).Level.Value = 7;
            d.Powers.Lookup.GetOrCreate("digging", out _).Level.Value = 0;
            d.Minerals.Lookup.GetOrCreate("stone", out _).Level.Value = 0;
            d.Minerals.Lookup.GetOrCreate("wood", out _).Level.Value = 2;
            d.Biomes.Lookup.GetOrCreate("desert", out _).IsUnlocked.Value = true;
        });
        var data = host.Data;

        // The seeded 0.25 survives; the two locations missing from the save get their starting
        // probabilities.
        Assert.Equal((0.25f, 0.5f, 1f), (data.Locations.Get("pine_1").CurrentProbability01.Value, data.Locations.Get("pine_2").CurrentProbability01.Value, data.Locations.Get("dune_1").CurrentProbability01.Value));
        // Powers keep a saved level even when it is 0, as digging shows; chopping has no record
        // and starts at 2.
        Assert.Equal((7, 0, 2), (data.Powers.Get("mining").Level.Value, data.Powers.Get("digging").Level.Value, data.Powers.Get("chopping").Level.Value));
        // Minerals differ from powers here: stone is lifted from its saved 0 to 1, while wood
        // stays at 2 and the new sand record starts at 0.
        Assert.Equal((1, 2, 0), (data.Minerals.Get("stone").Level.Value, data.Minerals.Get("wood").Level.Value, data.Minerals.Get("sand").Level.Value));
        // pine_grove was not seeded and is unlocked by configuration; desert keeps the unlock it
        // had in the save.
        Assert.True(data.Biomes.Get("pine_grove").IsUnlocked.Value);
        Assert.True(data.Biomes.Get("desert").IsUnlocked.Value);
    }

    [Fact]
    public async Task A_record_whose_definition_went_away_stays_saved_without_a_model()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build(), d => d.Minerals.Lookup.GetOrCreate("retired", out _).Level.Value = 4);

        // The record keeps its level although no definition names it any more. Only the model is
        // missing, so lookups for such a key must use TryGet.
        Assert.Equal(4, host.Data.Minerals.Get("retired").Level.Value);
        Assert.False(host.Get<Domain.Minerals.MineralsModel>().TryGet("retired", out _));
    }

    [Fact]
    public async Task The_ingredient_mode_is_saved_as_its_number()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var current = host.Get<CurrentModel>();
        Assert.Equal(IngredientAddingState.MaxIngredient, current.IngredientsAddingState);

        host.Execute(new ChangeIngredientsAmountStateCommand(IngredientAddingState.OneIngredient));

        // The saved value is the enum's number, so renumbering IngredientAddingState would change
        // the meaning of existing saves.
        Assert.Equal(1, host.Data.Current.IngredientsAddingState.Value);
        Assert.Equal(IngredientAddingState.OneIngredient, current.IngredientsAddingState);
    }

    [Fact]
    public async Task The_current_state_exposes_its_record_and_the_out_of_energy_flag_of_this_run()
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        var current = host.Get<CurrentModel>();

        // Set on the model without an explicit host.Write, and still found in the saved record
        // below.
        current.PlayerDestPosition = new System.Numerics.Vector3(1, 2, 3);
        current.SetIsOutOfEnergy(true);
        host.Write(d => { d.Current.CurrentLocationFinished.Value = true; d.Current.NextBiomeVariants.Add("desert"); });

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), host.Data.Current.PlayerDestPosition.Value);
        Assert.True(current.IsOutOfEnergy);
        Assert.True(current.LocationFinished);
        Assert.Equal(["desert"], current.NextBiomeVariants);
    }

    /// <summary>
    /// Covers a start that is already stopped, a slow one and a fast one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public async Task Resume_after_pause_runs_time_at_normal_speed_whatever_it_was(float before)
    {
        using var host = await DomainHost.Economy(new EconomyContent().Build());
        host.Loop.TimeScale = before;

        host.Execute(new PauseCommand());
        // Reads the static current loop and not host.Loop, which shows that the command acts on
        // the loop in use.
        Assert.Equal(0f, FrameLoop.Current.TimeScale);
        host.Execute(new ResumeCommand());

        // The earlier speed is not restored: 0.5 goes to 0 on pause and to 1 on resume.
        Assert.Equal(1f, host.Loop.TimeScale);
        Assert.Equal(0, host.Saves);
    }

    [Fact]
    public async Task Global_variables_are_published_to_formulas_and_follow_each_other_and_their_boosts()
    {
        // double_base refers to base through the VAR_ prefix, so its value depends on another
        // variable: 100 * 2 = 200.
        var content = new EconomyContent().With("global_vars", """
            [
              {key: "base", value: "100"},
              {key: "double_base", value: "VAR_base*2"},
            ]
            """);
        using var host = await DomainHost.Economy(content.Build());
        var vars = host.Get<GlobalVarsModel>();
        var boost = new Game.Domain.Defs.GlobalVarBoostDef { value = new Korvane.Boosts.BigDoubleBoostDef { multiplicative = new Korvane.Formulas.FormulaBigDouble("2") } };

        Assert.Equal(200, vars.Get("double_base").Value.RoundToIntUnsafe());
        // The boost is tied to this lifetime and lasts until the block ends.
        using (var starLock = new Korvane.Platform.Reactive.LifetimeController())
        {
            vars.RegisterBoosts(starLock.Lifetime, "base", boost, new Korvane.Formulas.FormulaContext<Korvane.Numerics.BigDouble>(host.Lifetime, host.NumberContext), Game.Domain.Models.BoostInfos.StarLocks("lock"));

            // The boost doubles base from 100 to 200, and double_base follows with 200 * 2 = 400,
            // though no boost was registered on it.
            Assert.Equal(200, vars.Get("base").Value.RoundToIntUnsafe());
            Assert.Equal(400, vars.Get("double_base").Value.RoundToIntUnsafe());
        }

        // Ending the lifetime removes the boost, and both values fall back without a further call.
        Assert.Equal(100, vars.Get("base").Value.RoundToIntUnsafe());
        Assert.Equal(200, vars.Get("double_base").Value.RoundToIntUnsafe());
    }
}
