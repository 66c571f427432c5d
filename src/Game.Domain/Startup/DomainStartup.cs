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

    private static Type[]? configurationCommands;

    /// <summary>The configuration commands in the order <see cref="Configure(IStartupCommandRunner)"/> runs them.</summary>
    public static IReadOnlyList<Type> ConfigurationCommands => configurationCommands ??= ListConfigurationCommands();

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
        // A player who only opened the store and cancelled, or whose payment failed, has paid nothing.
        shared.RegisterVariable(PaidUserVariable, () => data.Purchases.TotalPurchasesCount() > 0 ? 1 : 0);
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

        // The one list of the order. Written out as calls rather than a table of delegates: each entry
        // then costs the start-up one small method instead of a delegate, its closure class and a factory.
        Step<InitialConfigureTutorialsCommand>(runner, include);
        Step<InitialConfigureGlobalVarsCommand>(runner, include);
        Step<InitialConfigureCurrenciesCommand>(runner, include);
        Step<InitialConfigureStarLocksCommand>(runner, include);
        Step<InitialConfigureBiomesCommand>(runner, include);
        Step<InitialConfigureLocationsCommand>(runner, include);
        Step<InitialConfigureMineralsCommand>(runner, include);
        Step<InitialConfigureMineralExtrasCommand>(runner, include);
        Step<InitialConfigurePowersCommand>(runner, include);
        Step<InitialConfigureTimedEventsCommand>(runner, include);
        Step<InitialConfigureShopCurrencyItemsCommand>(runner, include);
        Step<InitialConfigurePowerMultsCommand>(runner, include);
        Step<InitialConfigureLocationChestsCommand>(runner, include);
        Step<InitialConfigureLocationCardBattlesCommand>(runner, include);
        Step<InitialConfigureLocationBlacksmithsCommand>(runner, include);
        Step<InitialConfigureLocationBlacksmithRecipesCommand>(runner, include);
        Step<InitialConfigureLocationEventsCommand>(runner, include);
        Step<InitialConfigureCollectibleCardsCommand>(runner, include);
        Step<InitialConfigureDailyRewardsCommand>(runner, include);
        Step<InitialConfigureGameplayCommand>(runner, include);
        Step<CreatePlayerHeroCommand>(runner, include);
        Step<CurrenciesRefillCommand>(runner, include);
        Step<SyncGamePropertiesCommand>(runner, include);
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

    // Every configuration command is a record without fields: its default is the command.
    private static void Step<TCommand>(IStartupCommandRunner runner, Func<Type, bool> include)
        where TCommand : struct, ICommand
    {
        if (include(typeof(TCommand)))
        {
            runner.Execute(default(TCommand));
        }
    }

    /// <summary>The order read off <see cref="Configure(IStartupCommandRunner, Func{Type, bool})"/> itself, running nothing.</summary>
    private static Type[] ListConfigurationCommands()
    {
        var order = new List<Type>();
        Configure(NoRunner.Instance, type =>
        {
            order.Add(type);
            return false;
        });
        return [.. order];
    }

    private sealed class NoRunner : IStartupCommandRunner
    {
        public static readonly NoRunner Instance = new();

        public void Execute<TCommand>(TCommand command)
            where TCommand : struct, ICommand => throw new InvalidOperationException("listing the configuration commands runs none");
    }
}
