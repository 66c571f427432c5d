using Game.Domain.Progression;
using Game.Domain.Tests.Host;

namespace Game.Domain.Tests.Host;

/// <summary>The domain host after the start-up configuration: every definition has its record, the player has "x1" and no location yet.</summary>
public static class ConfiguredHost
{
    public static DomainTestHost Start(IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        // A set of the test's own is a fixture for one model's edge (no biome, a location of no
        // biome, no star lock), which the game's load-time checks would refuse.
        var host = DomainTestHost.Start(new DomainTestHost.Options { Configs = configs, CheckDefinitions = configs is null });

        // The start-up's configuration without its choice of a first location, which tests make themselves.
        host.StartUp(static command => command != typeof(InitialConfigureGameplayCommand));
        host.Write(d => d.Current.PowerMultiplierKey.Value = "x1");
        return host;
    }

    /// <summary>The default content with <paramref name="records"/> added to one collection.</summary>
    public static IReadOnlyList<(string Address, string Text)> DefaultWith(string collection, string records) =>
        DomainTestHost.DefaultConfigs()
            .Select(c => c.Address == "Configs/base/" + collection ? (c.Address, c.Text + "\n" + records) : c)
            .ToList();

    public static void SetAmount(this DomainTestHost host, string currency, int amount) =>
        host.Write(d => d.Currencies.Get(currency).Amount.Value = amount);

    public static int Amount(this DomainTestHost host, string currency) => host.Data.Currencies.Get(currency).Amount.Value;

    public static void AddItems(this DomainTestHost host, string mineral, int rank, int count) =>
        host.Execute(new Game.Domain.Mastery.MineralAddAmountCommand(mineral, rank, count));
}
