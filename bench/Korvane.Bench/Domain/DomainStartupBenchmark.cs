using System.Reflection.PortableExecutable;
using BenchmarkDotNet.Attributes;
using Game.Domain;
using Korvane.DirtyDataEditor;
using Korvane.Platform.Logging;
using Korvane.TestSupport;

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
        configs = DomainHost.DefaultConfigs();

        // Steps of their own in the boot, before the modules are installed.
        DirtyDataTypeModel.Initialize();
        DirtyDataParsers.Initialize();

        // A cold start depends above all on whether the game's code comes precompiled: say which beside the figure.
        Console.WriteLine("// " + CodeForm(typeof(GameData).Assembly) + "; " + CodeForm(typeof(Korvane.App).Assembly));
        if (!ChecksInSetup)
        {
            return;
        }

        using var host = StartUp();
        if (host.Data.Minerals.Lookup.Count != host.Def.Minerals.Count || string.IsNullOrEmpty(host.Data.Current.Location.Value))
        {
            throw new InvalidOperationException("the start-up did not configure the new save");
        }
    }

    /// <summary>Whether the set-up runs one start to check it; that start warms what a cold measure must not.</summary>
    protected virtual bool ChecksInSetup => true;

    [Benchmark]
    public int InstallAndConfigure()
    {
        using var host = StartUp();
        return host.Data.Minerals.Lookup.Count;
    }

    /// <summary>The assembly's name and whether its file carries ReadyToRun code (a native header beside its IL) or IL only.</summary>
    private static string CodeForm(System.Reflection.Assembly assembly)
    {
        using var reader = new PEReader(File.OpenRead(assembly.Location));
        var precompiled = reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        return assembly.GetName().Name + ": " + (precompiled ? "precompiled (ReadyToRun)" : "IL only, compiled on first use");
    }

    private DomainHost StartUp()
    {
        var host = DomainHost.Start(new DomainHost.Options { Configs = configs });
        host.StartUp();
        return host;
    }
}

/// <summary>
/// The same start-up as the first one of a process: each launch is a new process and measures its
/// first start only, so code compilation and first-use caches are counted, as on a real boot.
/// </summary>
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class DomainStartupColdBenchmark : DomainStartupBenchmark
{
    protected override bool ChecksInSetup => false;
}
