using BenchmarkDotNet.Attributes;
using Game.Domain.Tests.Host;
using Korvane.Platform.Logging;

namespace Korvane.Bench.Domain;

/// <summary>
/// The domain's whole start-up over the default content and a new save: the game's modules installed
/// by the module installer (the definitions parsed and checked from their texts, the saved game
/// started, every model built and initialised), then the start-up's shared values and its 23
/// configuration commands, each top-level in its own transaction. The texts are read from disk once,
/// beforehand, as the asset system holds them in memory at that point of the boot.
/// </summary>
[MemoryDiagnoser]
public class DomainStartupBenchmark
{
    private IReadOnlyList<(string Address, string Text)> configs = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        configs = DomainTestHost.DefaultConfigs();
        using var host = StartUp();
        if (host.Data.Minerals.Lookup.Count != host.Def.Minerals.Count || string.IsNullOrEmpty(host.Data.Current.Location.Value))
        {
            throw new InvalidOperationException("the start-up did not configure the new save");
        }
    }

    [Benchmark]
    public int InstallAndConfigure()
    {
        using var host = StartUp();
        return host.Data.Minerals.Lookup.Count;
    }

    private DomainTestHost StartUp()
    {
        var host = DomainTestHost.Start(new DomainTestHost.Options { Configs = configs });
        host.StartUp();
        return host;
    }
}
