/*
 * Supplies modules, recorders and a harness for the install tests. TestModule runs the caller's
 * lambdas and notes each phase in its Journal; its subclasses each add one optional module
 * interface. InstallHarness ties modules to an installer with its own container and a yield that
 * completes at once, so an install needs no running frame loop. Tests build modules, await
 * Install, and then read the journals or fetch services with Get.
 */
using Korvane.Install;

namespace Korvane.Foundation.Tests.Install;

/// <summary>A code-built module whose phases are lambdas; every phase call is written to the journal.</summary>
internal class TestModule : IScriptableModule, IScriptableModuleWithPriority
{
    /// <summary>
    /// Pass one list to several modules to see how their phases interleave; without it each module
    /// writes to a private list.
    /// </summary>
    public TestModule(string name, int priority = 0, List<string>? journal = null)
    {
        this.name = name;
        Priority = priority;
        Journal = journal ?? new List<string>();
    }

    public string name { get; }

    public int Priority { get; }

    public List<string> Journal { get; }

    public Func<string, bool> Platform { get; init; } = _ => true;

    public Action<ScriptableModule.ModuleSetup>? OnSetup { get; init; }

    public Func<ScriptableModule.Resolver, Task>? OnInstall { get; init; }

    public bool IsPlatformSupported(string platform) => Platform(platform);

    public void Setup(ScriptableModule.ModuleSetup setup)
    {
        Journal.Add("setup " + name);
        OnSetup?.Invoke(setup);
    }

    public async Task Install(ScriptableModule.Resolver resolver)
    {
        Journal.Add("install " + name);
        if (OnInstall != null)
        {
            await OnInstall(resolver);
        }

        // Written only after OnInstall has completed, so a gap between "install" and "installed"
        // shows waiting, and a missing second entry shows a failure.
        Journal.Add("installed " + name);
    }

    public void PreInstall() => Journal.Add("pre " + name);

    public void PostInstall() => Journal.Add("post " + name);
}

internal sealed class TestProvider : TestModule, ISubModuleProvider
{
    private readonly IScriptableModule[] children;

    public TestProvider(string name, int priority, params IScriptableModule[] children)
        : base(name, priority)
    {
        this.children = children;
    }

    public int BuildCount { get; private set; }

    public IScriptableModule[] BuildSubModules()
    {
        // Counts the calls so that a test can tell how often the installer asked for the children;
        // the same array is returned each time.
        BuildCount++;
        return children;
    }
}

internal sealed class CompletableModule : TestModule, ICompletableModule
{
    public CompletableModule(string name, List<string> journal)
        : base(name, 0, journal)
    {
    }

    public Task WaitForCompletionAsync()
    {
        Journal.Add("complete " + name);
        return Task.CompletedTask;
    }
}

internal sealed class NonLoggedModule : TestModule, INonLoggedScriptableModule
{
    public NonLoggedModule(string name)
        : base(name)
    {
    }
}

internal sealed class ProgressLog : IProgress<float>
{
    public List<float> Values { get; } = new();

    public void Report(float value) => Values.Add(value);
}

/// <summary>Builds an installer over a fresh container with a counting, immediate frame yield.</summary>
internal sealed class InstallHarness
{
    public const string Platform = "ANDROID_PROD";

    public ServicesContainer Container { get; } = new();

    public ProgressLog Progress { get; } = new();

    public int Yields { get; private set; }

    /// <summary>
    /// Give the modules this same list to see where the frame yields fall between their phases;
    /// left null, yields are only counted.
    /// </summary>
    public List<string>? Journal { get; init; }

    public ScriptableModuleInstaller Create(params IScriptableModule[] modules) =>
        ScriptableModuleInstaller.Create(modules, Platform, Progress, Container, () =>
        {
            Yields++;
            Journal?.Add("yield");
            return Task.CompletedTask;
        });

    /// <summary>
    /// Container, Progress and Yields belong to the harness, so a second Install on it adds to the
    /// results of the first.
    /// </summary>
    public Task Install(params IScriptableModule[] modules) => Create(modules).SetupAndInstall();

    public T Get<T>() => (T)Container.Get(typeof(T));
}

// Small services for the resolver and injection tests.
public interface IAlpha
{
}

public sealed class Alpha : IAlpha
{
}

public sealed class Beta
{
    public Beta(IAlpha alpha)
    {
        Alpha = alpha;
    }

    public IAlpha Alpha { get; }
}

public sealed class Gamma
{
}

public sealed class NeedsGamma
{
    public NeedsGamma(Gamma gamma)
    {
        Gamma = gamma;
    }

    public Gamma Gamma { get; }
}
