/*
 * Checks the start-up from four sides: the fixed list of configuration commands, the records a new
 * or older save ends up with, a property synced from saved data, and the shared variables.
 * DomainHost.Start only installs the domain, so a test can write saved values before it calls
 * StartUp, while StartedUp hands back a host that has already run it. Two hosts in one test share
 * nothing but the storage and the clock, and the first is disposed before the second opens the
 * same save. RecordingRunner stands between the command list and a host to record what is really
 * executed.
 */
using Game.Domain.Startup;
using Game.Domain.Tests.Progression;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Xunit;

namespace Game.Domain.Tests.Startup;

public sealed class StartupTests
{
    [Fact]
    public void The_configuration_commands_run_in_the_fixed_order()
    {
        Assert.Equal(
        [
            "InitialConfigureTutorialsCommand", "InitialConfigureGlobalVarsCommand", "InitialConfigureCurrenciesCommand",
            "InitialConfigureStarLocksCommand", "InitialConfigureBiomesCommand", "InitialConfigureLocationsCommand",
            "InitialConfigureMineralsCommand", "InitialConfigureMineralExtrasCommand", "InitialConfigurePowersCommand",
            "InitialConfigureTimedEventsCommand", "InitialConfigureShopCurrencyItemsCommand", "InitialConfigurePowerMultsCommand",
            "InitialConfigureLocationChestsCommand", "InitialConfigureLocationCardBattlesCommand", "InitialConfigureLocationBlacksmithsCommand",
            "InitialConfigureLocationBlacksmithRecipesCommand", "InitialConfigureLocationEventsCommand", "InitialConfigureCollectibleCardsCommand",
            "InitialConfigureDailyRewardsCommand", "InitialConfigureGameplayCommand", "CreatePlayerHeroCommand",
            "CurrenciesRefillCommand", "SyncGamePropertiesCommand",
        ], DomainStartup.ConfigurationCommands.Select(t => t.Name));

        // The literal list above pins the declared order, and this part pins the executed one:
        // Configure must pass each declared command to the runner once, in that order, and leave
        // no transaction open behind it.
        using var host = DomainHost.Start();
        var runner = new RecordingRunner(host);
        DomainStartup.Configure(runner);
        Assert.Equal(DomainStartup.ConfigurationCommands, runner.Executed);
        Assert.False(host.UserData.Root.IsTransactionActive);
    }

    [Fact]
    public void A_new_save_gets_every_record_and_a_second_start_over_it_changes_nothing()
    {
        // Attached before either host exists, so that the check at the end covers errors logged by
        // both starts.
        using var logs = CaptureLogSink.Attach();
        var storage = new InMemoryStorage();
        var clock = new FakeClock();
        byte[] first;
        using (var host = DomainHost.StartedUp(storage, clock))
        {
            // Each count is compared with the loaded definitions and not with a number, so adding
            // content does not break the test, but a definition left without a saved record does.
            Assert.Equal(host.Def.Minerals.Items.Count, host.Data.Minerals.Lookup.Count);
            Assert.Equal(host.Def.Locations.Items.Count, host.Data.Locations.Lookup.Count);
            Assert.Equal(host.Def.Tutorial.Items.Count, host.Data.Tutorials.Lookup.Count);
            Assert.Equal(host.Def.DailyRewards.Items.Count, host.Data.DailyRewardsRepo.Lookup.Count);
            Assert.False(string.IsNullOrEmpty(host.Data.Current.Location.Value));
            Assert.Equal("player", host.Data.Heroes.Get("player").HeroKey.Value);
            first = host.SaveBytes();
        }

        using (var host = DomainHost.StartedUp(storage, clock))
        {
            // Byte equality is stricter than comparing counts: a second start that reset a value,
            // reordered records or added one would show here.
            Assert.Equal(first, host.SaveBytes());
        }

        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_save_of_an_earlier_content_version_gains_the_new_records_and_keeps_its_own()
    {
        var storage = new InMemoryStorage();
        var clock = new FakeClock();
        using (var host = DomainHost.StartedUp(storage, clock))
        {
            // Neither value may be reset by the later start. 0.125 is a power of two, so the float
            // survives the save exactly and can be compared without a tolerance.
            host.Write(d =>
            {
                d.Powers.Get("mining").Level.Value = 7;
                d.Locations.Get("pine_grove_1").CurrentProbability01.Value = 0.125f;
            });
            host.SaveBytes();
        }

        var newer = DomainHost.DefaultWith("locations", """
            ---
            key: "pine_grove_9"
            biome: "pine_grove"
            probability: 0.4
            probability_decrease: 0.5
            scene: "scenes/pine_grove_1"
            minerals: ["stone", "wood"]
            location_events: ["chest"]
            """);
        using (var host = DomainHost.StartedUp(storage, clock, newer))
        {
            // The added location starts from its own definition's probability, 0.4, while
            // pine_grove_1 keeps the 0.125 that was played down and saved.
            Assert.Equal(0.4f, host.Data.Locations.Get("pine_grove_9").CurrentProbability01.Value);
            Assert.Equal(0.125f, host.Data.Locations.Get("pine_grove_1").CurrentProbability01.Value);
            Assert.Equal(7, host.Data.Powers.Get("mining").Level.Value);
            Assert.NotNull(host.Get<Domain.Locations.LocationsModel>().Get("pine_grove_9"));
        }
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_start_up_syncs_the_mastery_menu_flag_from_the_attack_count(int attacks, bool available)
    {
        using var host = DomainHost.Start();
        // Written before StartUp because the flag is worked out during it. The counts 4 and 5 sit
        // on either side of the threshold, so a shift by one in either direction fails a case.
        host.Write(d => d.Properties.SetInt(GameProperties.Ints.Attacks.Name, attacks));
        host.StartUp();

        Assert.Equal(available, host.Get<Korvane.GameProperties.GamePropertiesModel>().Get(GameProperties.Booleans.MasteryMenuAvailable));
    }

    [Fact]
    public void The_shared_variables_read_the_purchases_and_the_stars()
    {
        using var host = DomainHost.Start();
        host.StartUp();
        host.SetAmount("stars", 6);

        Assert.Equal(6, host.SharedVariable(DomainStartup.StarsVariable));
        Assert.Equal(0, host.SharedVariable(DomainStartup.PaidUserVariable));
        // A purchase that was cancelled or only initiated does not make a paid user. Completing p2
        // turns the variable from 0 to 1 with no command in between, so it is read from the saved
        // purchases at each call.
        host.Write(d => d.Purchases.Lookup.Create("p1").Status.Value = Korvane.Purchasing.UdPurchaseStatus.CANCELLED);
        host.Write(d => d.Purchases.Lookup.Create("p2").Status.Value = Korvane.Purchasing.UdPurchaseStatus.INITIATED);
        Assert.Equal(0, host.SharedVariable(DomainStartup.PaidUserVariable));
        host.Write(d => d.Purchases.Get("p2").Status.Value = Korvane.Purchasing.UdPurchaseStatus.COMPLETED);
        Assert.Equal(1, host.SharedVariable(DomainStartup.PaidUserVariable));

        // The property follows at the next sync.
        host.Execute(new Korvane.GameProperties.SyncGamePropertiesCommand());
        Assert.Equal(6, host.Get<Korvane.GameProperties.GamePropertiesModel>().Get(GameProperties.Ints.Stars));
    }

    private sealed class RecordingRunner(DomainHost host) : IStartupCommandRunner
    {
        public List<Type> Executed { get; } = [];

        public void Execute<TCommand>(TCommand command)
            where TCommand : struct, Korvane.ICommand
        {
            // Each command must start with no transaction left over from the one before. The type
            // is recorded before the command is passed on, and the host really executes it, so
            // later commands find the state that earlier ones made.
            Assert.False(host.UserData.Root.IsTransactionActive);
            Executed.Add(typeof(TCommand));
            host.Execute(command);
        }
    }
}
