using BenchmarkDotNet.Attributes;
using Game.Domain;
using Game.Domain.Configuration;
using Game.Domain.Currencies;
using Game.Domain.Tests;
using Game.Domain.Tests.Support;
using Korvane.TestSupport;

namespace Korvane.Bench.Domain;

/// <summary>
/// Currency and mineral commands executed top-level through the hub, each in its own transaction,
/// over the default content (or, while the content folder holds no definitions, the domain tests'
/// economy content). One invocation executes 10,000 commands, so the mean and the allocation are
/// per command. None of these commands creates a record once the game is configured, so a steady
/// state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class EconomyCommandsBenchmark
{
    private const int Commands = 10_000;

    private DomainHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var defaults = TextCache.DefaultContent();
        var def = defaults.EnumeratePaths().Any() ? GameDef.FromCache(defaults) : new EconomyContent().Build();
        host = DomainHost.Economy(def).GetAwaiter().GetResult();
        host.Notifications.KeepsJournal = false;
        host.Write(d => d.Currencies.Get("energy").Amount.Value = 0);
        host.Execute(new CurrenciesRefillCommand());

        // Every computed value and compiled formula in its steady state.
        Coins();
        Energy();
        Refill();
        Configure();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Adds and takes coins: the nested game-property sync runs on each add.</summary>
    [Benchmark(OperationsPerInvoke = Commands)]
    public void Coins()
    {
        for (var i = 0; i < Commands / 2; i++)
        {
            host.Execute(new CurrencyAddAmountCommand("coins", 3, false));
            host.Execute(new CurrencyTakeAmountCommand("coins", 3));
        }
    }

    /// <summary>Takes and adds energy below its cap: each reschedules the energy notification.</summary>
    [Benchmark(OperationsPerInvoke = Commands)]
    public void Energy()
    {
        for (var i = 0; i < Commands / 2; i++)
        {
            host.Execute(new CurrencyAddAmountCommand("energy", 1, false));
            host.Execute(new CurrencyTakeAmountCommand("energy", 1));
        }
    }

    /// <summary>The refill run with a period running and none of it elapsed yet: the test every refill run makes first.</summary>
    [Benchmark(OperationsPerInvoke = Commands)]
    public void Refill()
    {
        for (var i = 0; i < Commands; i++)
        {
            host.Execute(new CurrenciesRefillCommand());
        }
    }

    /// <summary>The mineral and currency configuration of a start on a configured save: every record exists already.</summary>
    [Benchmark(OperationsPerInvoke = Commands)]
    public void Configure()
    {
        for (var i = 0; i < Commands / 2; i++)
        {
            host.Execute(new InitialConfigureMineralsCommand());
            host.Execute(new InitialConfigureCurrenciesCommand());
        }
    }
}
