using Game.Domain.CollectibleCards;
using Game.Domain.Commands.LocationBlacksmiths;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Game.Domain.DailyRewards;
using Game.Domain.GlobalVars;
using Game.Domain.Progression;
using Game.Domain.Shop;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.Domain.Tutorials;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Reactive;

namespace Game.Domain.Startup;

/// <summary>Runs one command top-level: its own transaction, its own "command" event, its own save when asked.</summary>
public interface IStartupCommandRunner
{
    void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand;
}

/// <summary>
/// The domain's part of every start: the shared values formulas and game properties read, then the
/// configuration commands that bring the saved game up to date with the definitions. Each command
/// only creates what is missing (and lifts a few raised initial values), so a second start over the
/// same save changes nothing, and a save of an earlier content version gains the new records.
/// The order is fixed: the gameplay command picks a location among records the earlier commands
/// created, and an item model exists only once the command that made its record has committed.
/// </summary>
public static class DomainStartup
{
    /// <summary>The shared int variable that reads 1 once the player bought anything.</summary>
    public const string PaidUserVariable = "paid_user";

    /// <summary>The shared int variable that reads the saved amount of stars.</summary>
    public const string StarsVariable = "stars";

    private static readonly Step[] Steps =
    [
        Step.Of<InitialConfigureTutorialsCommand>(),
        Step.Of<InitialConfigureGlobalVarsCommand>(),
        Step.Of<InitialConfigureCurrenciesCommand>(),
        Step.Of<InitialConfigureStarLocksCommand>(),
        Step.Of<InitialConfigureBiomesCommand>(),
        Step.Of<InitialConfigureLocationsCommand>(),
        Step.Of<InitialConfigureMineralsCommand>(),
        Step.Of<InitialConfigureMineralExtrasCommand>(),
        Step.Of<InitialConfigurePowersCommand>(),
        Step.Of<InitialConfigureTimedEventsCommand>(),
        Step.Of<InitialConfigureShopCurrencyItemsCommand>(),
        Step.Of<InitialConfigurePowerMultsCommand>(),
        Step.Of<InitialConfigureLocationChestsCommand>(),
        Step.Of<InitialConfigureLocationCardBattlesCommand>(),
        Step.Of<InitialConfigureLocationBlacksmithsCommand>(),
        Step.Of<InitialConfigureLocationBlacksmithRecipesCommand>(),
        Step.Of<InitialConfigureLocationEventsCommand>(),
        Step.Of<InitialConfigureCollectibleCardsCommand>(),
        Step.Of<InitialConfigureDailyRewardsCommand>(),
        Step.Of<InitialConfigureGameplayCommand>(),
        Step.Of<CreatePlayerHeroCommand>(),
        Step.Of<CurrenciesRefillCommand>(),
        Step.Of<SyncGamePropertiesCommand>(),
    ];

    /// <summary>The configuration commands in the order <see cref="Configure(IStartupCommandRunner)"/> runs them.</summary>
    public static IReadOnlyList<Type> ConfigurationCommands { get; } = Array.ConvertAll(Steps, s => s.CommandType);

    /// <summary>
    /// Registers what formulas and the final property sync read, so it must come before
    /// <see cref="Configure(IStartupCommandRunner)"/>: the shared variables "paid_user" and "stars",
    /// and the auto-synced properties "stars" (the stars currency) and "MasteryMenu_Available"
    /// (more than four attacks counted). The properties follow until <paramref name="lifetime"/> ends;
    /// the variables stay with the shared context.
    /// </summary>
    public static void RegisterSharedValues(Lifetime lifetime, AppSharedFormulaContext shared, GameData data, GamePropertiesModel properties, CurrenciesModel currencies)
    {
        ArgumentNullException.ThrowIfNull(shared);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(currencies);
        shared.RegisterVariable(PaidUserVariable, () => data.Purchases.Lookup.Count > 0 ? 1 : 0);
        shared.RegisterVariable(StarsVariable, () => currencies.Stars.Amount);
        properties.RegisterAutoSyncedProperty(lifetime, GameProperties.Ints.Stars, () => currencies.Stars.Amount);
        properties.RegisterAutoSyncedProperty(lifetime, GameProperties.Booleans.MasteryMenuAvailable, () => properties.Get(GameProperties.Ints.Attacks) > 4);
    }

    /// <summary>Runs every configuration command, one after the other, each top-level.</summary>
    public static void Configure(IStartupCommandRunner runner) => Configure(runner, static _ => true);

    /// <summary>
    /// Runs the configuration commands that <paramref name="include"/> accepts, in the fixed order;
    /// for hosts that install only part of the domain.
    /// </summary>
    public static void Configure(IStartupCommandRunner runner, Func<Type, bool> include)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(include);
        foreach (var step in Steps)
        {
            if (include(step.CommandType))
            {
                step.Run(runner);
            }
        }
    }

    /// <summary>Runs every configuration command through the flow's context, as the start-up flow does.</summary>
    public static void Configure(FlowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Configure(new FlowContextRunner(context));
    }

    private sealed class FlowContextRunner(FlowContext context) : IStartupCommandRunner
    {
        public void Execute<TCommand>(TCommand command)
            where TCommand : struct, ICommand => context.Execute(command);
    }

    private sealed record Step(Type CommandType, Action<IStartupCommandRunner> Run)
    {
        // Every configuration command is a record without fields: its default is the command.
        public static Step Of<TCommand>()
            where TCommand : struct, ICommand => new(typeof(TCommand), static runner => runner.Execute(default(TCommand)));
    }
}
