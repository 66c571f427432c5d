/*
 * Builds a domain test host in the state the game has after its start-up configuration and offers
 * short helpers to arrange and read it. Start runs the configuration commands in a fixed order and
 * then sets the multiplier key. DefaultWith prepares the configs to pass to Start; it appends text
 * to the collection whose address matches, and a name that matches none leaves the defaults as
 * they are. The other helpers work on a host that has already been started.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Game.Domain.GlobalVars;
using Game.Domain.Shop;
using Game.Domain.Tests.Host;

namespace Game.Domain.Tests.Progress;

/// <summary>The domain host after the start-up configuration: every definition has its record, the player has "x1".</summary>
public static class ConfiguredHost
{
    public static DomainTestHost Start(IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        var host = DomainTestHost.Start(new DomainTestHost.Options { Configs = configs });
        host.Execute(new InitialConfigureGlobalVarsCommand());
        host.Execute(new InitialConfigureCurrenciesCommand());
        host.Execute(new InitialConfigureBiomesCommand());
        host.Execute(new InitialConfigureLocationsCommand());
        host.Execute(new InitialConfigureMineralsCommand());
        host.Execute(new InitialConfigureMineralExtrasCommand());
        host.Execute(new InitialConfigurePowersCommand());
        host.Execute(new InitialConfigurePowerMultsCommand());
        // Runs after the powers are configured, the same order the hero test in PowerTests
        // follows.
        host.Execute(new CreatePlayerHeroCommand());
        host.Execute(new InitialConfigureShopCurrencyItemsCommand());
        host.Execute(new InitialConfigureCollectibleCardsCommand());
        // Written directly, because InitialConfigureGameplayCommand, which fills an empty key, is
        // not among the commands run here.
        host.Write(d => d.Current.PowerMultiplierKey.Value = "x1");
        return host;
    }

    /// <summary>The default content with <paramref name="records"/> added to one collection.</summary>
    public static IReadOnlyList<(string Address, string Text)> DefaultWith(string collection, string records) =>
        DomainTestHost.DefaultConfigs()
            .Select(c => c.Address == "Configs/base/" + collection ? (c.Address, c.Text + "\n" + records) : c)
            .ToList();

    /// <summary>
    /// Replaces the balance and does not add to it.
    /// </summary>
    public static void SetAmount(this DomainTestHost host, string currency, int amount) =>
        host.Write(d => d.Currencies.Get(currency).Amount.Value = amount);

    public static int Amount(this DomainTestHost host, string currency) => host.Data.Currencies.Get(currency).Amount.Value;

    /// <summary>
    /// Goes through the domain command, unlike SetAmount, which writes the record directly.
    /// </summary>
    public static void AddItems(this DomainTestHost host, string mineral, int rank, int count) =>
        host.Execute(new Mastery.MineralAddAmountCommand(mineral, rank, count));
}
