/*
 * Covers typed game properties: reading with defaults, writing through commands, automatic syncing
 * and use as formula variables. A test writes through the fixture, either with Execute, where the
 * command handler changes the record and then syncs, or with Write, which opens a plain
 * transaction and does not sync. Auto-synced properties pair a name with a getter, and the model
 * repeats passes over them until the stored values match. IsSynced tells whether they match now.
 * The formula tests read the same record through the two shared contexts.
 */
using Korvane.Formulas;
using Korvane.GameProperties;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.GameProperties;

public sealed class GamePropertiesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so each one starts with an empty record and
    /// an unused model.
    /// </summary>
    private readonly GamePropertiesFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each row pairs a framework constant with the name and default it must keep. The names serve
    /// as keys of saved values, so changing one would detach it from what is already stored. The
    /// rows are typed as object because three name types are mixed.
    /// </summary>
    public static TheoryData<object, object> FrameworkNames => new()
    {
        { AppGameProperties.Booleans.HasSubscription, new BoolGamePropertyName("has_subscription", false) },
        { AppGameProperties.Booleans.ShowNothingBoostsInDetails, new BoolGamePropertyName("show_nothing_boosts", false) },
        { AppGameProperties.Ints.Playtime, new IntGamePropertyName("playtime", 0) },
        { AppGameProperties.Ints.HoursSinceInstall, new IntGamePropertyName("hours_since_install", 0) },
        { SettingsGameProperties.Vibration, new BoolGamePropertyName("Vibration", true) },
        { SettingsGameProperties.HighQuality, new BoolGamePropertyName("HighQuality", true) },
        { SettingsGameProperties.BatterySave, new BoolGamePropertyName("BatterySave", false) },
        { SettingsGameProperties.FrameRateCounter, new BoolGamePropertyName("FrameRateCounter", false) },
        { SettingsGameProperties.PushNotifications, new BoolGamePropertyName("PushNotifications", true) },
        { Korvane.Modules.Time.TimeGameProperties.HoursOffset, new FloatGamePropertyName("time_hours_offset", 0f) },
        { Korvane.Modules.Time.TimeGameProperties.DaysOffset, new FloatGamePropertyName("time_days_offset", 0f) },
    };

    [Theory]
    [MemberData(nameof(FrameworkNames))]
    public void Framework_names_and_their_defaults_read_through_the_model_while_unwritten(object actual, object expected)
    {
        Assert.Equal(expected, actual);
        // The cast on the first arm gives the switch the type object; bool, int and float have no
        // common type of their own. Each value stays boxed as its own type, so the final
        // comparison checks the type as well.
        var read = actual switch
        {
            BoolGamePropertyName b => (object)game.Model.Get(b),
            IntGamePropertyName i => game.Model.Get(i),
            FloatGamePropertyName f => game.Model.Get(f),
            _ => throw new InvalidOperationException(),
        };
        var defaultValue = expected switch
        {
            BoolGamePropertyName b => (object)b.DefaultValue,
            IntGamePropertyName i => i.DefaultValue,
            FloatGamePropertyName f => f.DefaultValue,
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(defaultValue, read);
    }

    [Fact]
    public void Set_commands_store_values_that_win_over_the_defaults_and_a_plain_string_is_a_name_with_the_zero_default()
    {
        Assert.True(game.Model.Get(SettingsGameProperties.Vibration));

        // Vibration defaults to true, so storing false proves that the entry is read and not the
        // default.
        game.Execute(new SetBoolGamePropertyCommand(SettingsGameProperties.Vibration, false));
        game.Execute(new SetIntGamePropertyCommand("attacks", 4));
        game.Execute(new SetFloatGamePropertyCommand("volume", 0.25f));

        Assert.False(game.Model.Get(SettingsGameProperties.Vibration));
        Assert.Equal(4, game.Model.Get((IntGamePropertyName)"attacks"));
        Assert.Equal(0.25f, game.Model.Get((FloatGamePropertyName)"volume"));
        Assert.True(game.Data.TryGetBool("Vibration", out var stored) && !stored);
        // Entries are kept per type: a bool stored as "Vibration" is not found as an int of the
        // same name.
        Assert.False(game.Data.TryGetInt("Vibration", out _));
        Assert.Equal(new BoolGamePropertyName("x", false), (BoolGamePropertyName)"x");
        Assert.Equal(new IntGamePropertyName("x", 0), (IntGamePropertyName)"x");
        Assert.Equal(new FloatGamePropertyName("x", 0f), (FloatGamePropertyName)"x");
    }

    [Fact]
    public void Increment_of_an_unwritten_property_starts_at_zero_whatever_its_default()
    {
        // The default of 7 must not enter the sum: the first increment gives 0 + 3 = 3, not 10,
        // and the second gives 3 - 5 = -2.
        var name = new IntGamePropertyName("launches", 7);

        game.Execute(new IncrementGamePropertyIntCommand(name, 3));
        Assert.Equal(3, game.Model.Get(name));

        game.Execute(new IncrementGamePropertyIntCommand(name, -5));
        Assert.Equal(-2, game.Model.Get(name));
    }

    [Fact]
    public void Every_set_command_syncs_inside_its_own_transaction()
    {
        var source = new IntGamePropertyName("source");
        var mirror = new IntGamePropertyName("mirror");
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, mirror, () => game.Model.Get(source) * 10);
        var versions = new List<int>();
        // Records the transaction version at each change notice of the int table, which shows how
        // many notices come and in which transaction.
        game.Data.Ints.SelfChanged += () => versions.Add(game.UserData.Root.TransactionVersion);

        game.Execute(new SetIntGamePropertyCommand(source, 2));

        Assert.Equal(20, game.Model.Get(mirror));
        Assert.True(game.Model.IsSynced);
        // One transaction covers both the command's write and the sync that follows. Source and
        // mirror both change, yet the int table gives a single notice, so observers do not see
        // source 2 with an old mirror.
        Assert.Equal(1, game.UserData.Root.TransactionVersion);
        Assert.Equal(new[] { 1 }, versions);

        // The other command kinds must also leave the model synced. The increment makes source 3,
        // hence mirror 30, and the two unrelated writes keep it there.
        game.Execute(new IncrementGamePropertyIntCommand(source, 1));
        game.Execute(new SetBoolGamePropertyCommand("flag", true));
        game.Execute(new SetFloatGamePropertyCommand("f", 1f));
        Assert.Equal(30, game.Model.Get(mirror));
    }

    [Fact]
    public void A_property_without_an_entry_is_unsynced_even_when_its_getter_gives_the_default()
    {
        var name = new BoolGamePropertyName("tutorial_done");
        // The getter returns the same false that an unwritten name reads as, so only the missing
        // entry can make this property unsynced.
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, name, () => false);

        Assert.False(game.Model.IsSynced);
        Assert.False(game.Model.AutoSyncedProperties.Single().IsSynced);

        game.Execute(default(SyncGamePropertiesCommand));

        // The sync writes the entry even though the value equals the default, and that is what
        // turns IsSynced true.
        Assert.True(game.Data.TryGetBool("tutorial_done", out var stored));
        Assert.False(stored);
        Assert.True(game.Model.IsSynced);
    }

    [Fact]
    public void Getters_that_read_later_properties_settle_over_several_passes_in_registration_order()
    {
        // Registered against the order of their dependencies: each pass settles one more link.
        var a = new IntGamePropertyName("a");
        var b = new IntGamePropertyName("b");
        var c = new IntGamePropertyName("c");
        // With a reading b and b reading c, the passes give a, b, c as 1, 1, 5, then 2, 6, 5, then
        // 7, 6, 5. Registered the other way round, one pass would do.
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, a, () => game.Model.Get(b) + 1);
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, b, () => game.Model.Get(c) + 1);
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, c, () => 5);

        game.Execute(default(SyncGamePropertiesCommand));

        Assert.Equal((7, 6, 5), (game.Model.Get(a), game.Model.Get(b), game.Model.Get(c)));
        Assert.True(game.Model.IsSynced);
    }

    [Fact]
    public void Getters_that_never_settle_fail_the_sync_after_fifty_passes_and_leave_the_transaction_open()
    {
        var ping = new IntGamePropertyName("ping");
        var pong = new IntGamePropertyName("pong");
        var pingWrites = 0;
        // Each getter is one above the other, so no pass can leave both matching. The first pass
        // gives ping 1 and pong 2, the second 3 and 4, and pass n gives 2n - 1 and 2n.
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, ping, () => game.Model.Get(pong) + 1);
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, pong, () => game.Model.Get(ping) + 1);
        // Despite its name, this counts change notices of the whole int table, not single writes
        // to ping.
        game.Data.Ints.SelfChanged += () => pingWrites++;

        var error = Assert.Throws<InvalidOperationException>(() => game.Execute(new SetIntGamePropertyCommand("other", 1)));

        Assert.Equal("Failed to sync GameProperties", error.Message);
        // The failure leaves the transaction open, with the values of the last pass in it. Notices
        // wait for the transaction to end, so the counter is still 0 although both properties were
        // written many times.
        Assert.True(game.UserData.Root.IsTransactionActive);
        Assert.Equal(0, pingWrites);

        // Each pass writes both once: ping reaches 1 + 2·49 + 1 after the 50th pass.
        Assert.Equal(GamePropertiesModel.MaxSyncPasses * 2, game.Model.Get(pong));
        Assert.Equal((GamePropertiesModel.MaxSyncPasses * 2) - 1, game.Model.Get(ping));
    }

    [Fact]
    public void A_property_whose_registration_ends_leaves_the_list_and_no_longer_counts()
    {
        // This property gets a shorter lifetime than the model, so its registration can end alone.
        using var registration = new LifetimeController();
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, (IntGamePropertyName)"kept", () => 1);
        game.Model.RegisterAutoSyncedProperty(registration.Lifetime, (FloatGamePropertyName)"dropped", () => 2f);
        game.Execute(default(SyncGamePropertiesCommand));
        // Write does not sync, so the stored 3 stays different from the getter's 2 and the whole
        // model counts as unsynced.
        game.Write(d => d.SetFloat("dropped", 3f));
        Assert.False(game.Model.IsSynced);

        registration.Dispose();

        // With the mismatched property gone from the list, only "kept" is compared, and its stored
        // 1 still matches.
        Assert.Single(game.Model.AutoSyncedProperties);
        Assert.True(game.Model.IsSynced);
    }

    [Fact]
    public void A_float_getter_that_gives_NaN_settles_because_floats_compare_by_bits()
    {
        var name = new FloatGamePropertyName("ratio");
        // NaN is not equal to itself under ==. A comparison of that kind would see a change in
        // every pass and run into the pass limit.
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, name, () => float.NaN);

        game.Execute(default(SyncGamePropertiesCommand));

        Assert.True(float.IsNaN(game.Model.Get(name)));
        Assert.True(game.Model.IsSynced);

        // Still exact: the two zeros differ, so -0 replaces a saved 0.
        var zero = new FloatGamePropertyName("zero");
        game.Write(d => d.SetFloat("zero", 0f));
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, zero, () => -0f);
        // Under == the stored 0 and the getter's -0 would be equal, so an unsynced result shows
        // that the sign bit counts.
        Assert.False(game.Model.IsSynced);
        game.Execute(default(SyncGamePropertiesCommand));
        Assert.True(float.IsNegative(game.Model.Get(zero)));
    }

    [Fact]
    public void IsSynced_is_reactive_and_fails_after_the_model_lifetime_ended()
    {
        // The getter reads a reactive value, so changing it makes IsSynced false without a write
        // to the record.
        var live = new Atom<int>(1);
        game.Model.RegisterAutoSyncedProperty(game.Owner.Lifetime, (IntGamePropertyName)"live", () => live.Value);
        game.Execute(default(SyncGamePropertiesCommand));
        Assert.True(game.Model.IsSynced);

        live.Value = 2;
        Assert.False(game.Model.IsSynced);

        // Ending the owner's lifetime ends the model too. IsSynced then throws instead of
        // returning an outdated answer.
        game.Owner.Dispose();
        Assert.Throws<ObjectDisposedException>(() => game.Model.IsSynced);
    }

    [Fact]
    public void Writes_outside_a_transaction_fail_as_the_saved_tree_requires()
    {
        // ThrowsAny also accepts types derived from InvalidOperationException, so the test does
        // not fix the exact exception class.
        Assert.ThrowsAny<InvalidOperationException>(() => game.Data.SetInt("loose", 1));
    }

    [Fact]
    public void Int_formulas_read_bool_and_int_properties_at_every_evaluation_with_bools_winning()
    {
        game.Write(d =>
        {
            d.SetInt("attacks", 2);
            // This name exists both as int 40 and as bool true. The bool wins and counts as 1, so
            // the formula gives 2 * 10 + 1 + 0 = 21.
            d.SetInt("both", 40);
            d.SetBool("both", true);
            d.SetBool("visited", false);
        });

        var formula = new FormulaInt("attacks * 10 + both + visited");
        var context = new FormulaContext<int>(game.Owner.Lifetime, game.IntContext);
        Assert.Equal(21, formula.Calc(context));

        // The same formula and context are used again, so the compiled form has to fetch the
        // values anew: 5 * 10 + 1 + 1 = 52.
        game.Execute(new SetIntGamePropertyCommand("attacks", 5));
        game.Execute(new SetBoolGamePropertyCommand("visited", true));
        Assert.Equal(52, formula.Calc(context));

        // The entry is tested once, at compile; a vanished entry reads as 0.
        game.Write(d => d.Ints.Remove("attacks"));
        // With attacks gone, 0 * 10 + 1 + 1 = 2 remains and no exception is thrown.
        Assert.Equal(2, formula.Calc(context));
    }

    [Fact]
    public void Float_properties_are_big_number_variables_only_and_unwritten_ones_are_not_variables()
    {
        game.Write(d => d.SetFloat("mult", 1.5f));
        using var log = CaptureLogSink.Attach();

        var big = new FormulaBigDouble("mult * 4");
        Assert.Equal(BigDouble.Create(6, 0), big.Calc(new FormulaContext<BigDouble>(game.Owner.Lifetime, game.NumberContext)));
        // The stored multiplier goes from 1.5 to 2.5, so the product with 4 goes from 6 to 10. A
        // new child context is made for the second calculation.
        game.Execute(new SetFloatGamePropertyCommand("mult", 2.5f));
        Assert.Equal(BigDouble.Create(10, 0), big.Calc(new FormulaContext<BigDouble>(game.Owner.Lifetime, game.NumberContext)));

        // Not an int variable, and a never-written name is not a variable of either scope.
        Assert.Equal(0, new FormulaInt("mult").Calc(new FormulaContext<int>(game.Owner.Lifetime, game.IntContext)));
        Assert.Equal(0, new FormulaInt("never_written").Calc(new FormulaContext<int>(game.Owner.Lifetime, game.IntContext)));
        // An unknown name in the shared int context gives 0 and logs an error instead of throwing,
        // so the log is the only sign that "mult" was not found as an int.
        Assert.Contains("[AppSharedFormulaContext] Variable 'mult' not exists", log.Errors);
        Assert.Contains("[AppSharedFormulaContext] Variable 'never_written' not exists", log.Errors);
    }
}
