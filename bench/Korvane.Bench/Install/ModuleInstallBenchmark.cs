using BenchmarkDotNet.Attributes;
using Korvane.Bench.Install.Services;
using Korvane.Install;
using Korvane.Platform.Logging;

namespace Korvane.Bench.Install;

/// <summary>
/// Start-up cost of the module installation: 60 modules (40 chained services installed on demand,
/// 19 consumers and the handler binding module) with a scan over 300 handler, runner and state classes.
/// </summary>
[MemoryDiagnoser]
public class ModuleInstallBenchmark
{
    private sealed class NoProgress : IProgress<float>
    {
        public void Report(float value)
        {
        }
    }

    /// <summary>A game-side module that needs two services, like most module assets.</summary>
    private sealed class ConsumerModule : ScriptableModule
    {
        public ConsumerModule(int index)
        {
            name = "Consumer" + index;
        }

        public override void Setup(ModuleSetup setup)
        {
        }

        public override async Task Install(Resolver resolver)
        {
            await resolver.Get<IBenchService0>();
            await resolver.Get<IBenchService39>();
        }
    }

    private static IScriptableModule[] BuildModules()
    {
        var modules = new List<IScriptableModule>(BenchServices.Modules());
        for (var i = 0; i < 19; i++)
        {
            modules.Add(new ConsumerModule(i));
        }

        modules.Add(BenchHandlers.CreateModule());
        return modules.ToArray();
    }

    /// <summary>Release builds log errors only, so the install timers' info lines are not part of the cost.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        BenchHandlers.EnsureHub();
    }

    [Benchmark]
    public async Task<int> Install60ModulesAndScan300Classes()
    {
        var modules = BuildModules();
        var container = new ServicesContainer();
        var installer = ScriptableModuleInstaller.Create(modules, "ANDROID_PROD", new NoProgress(), container, static () => Task.CompletedTask);
        await installer.SetupAndInstall();
        if (installer.InstalledModules.Count != 60 || !CommandHandlerCache<Handlers.BenchCommand149>.Handler!.GetType().Name.EndsWith("Handler", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The installation did not bind everything");
        }

        return installer.RegisteredTypes.Count;
    }
}
