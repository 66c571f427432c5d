using System.Globalization;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;

namespace Korvane.Install;

/// <summary>
/// Runs the module phases once at start-up: setup of every module, a frame yield, pre-install, the
/// installs (with on-demand installation of the providers that an install asks for), the deferred
/// injections, post-install and the completion waits. It owns the bookkeeping of who provides what.
/// </summary>
public sealed class ScriptableModuleInstaller
{
    internal const string ParallelInstallMessage = "[Install] Parallel module installation does not supported: ";

    private readonly IProgress<float> progress;
    private readonly List<IScriptableModule> modules;
    private readonly ServicesContainer containter;
    private readonly List<IScriptableModule> pendingModules = new();
    private readonly List<IScriptableModule> installingModules = new();
    private readonly List<IScriptableModule> installedModules = new();
    private readonly Dictionary<Type, IScriptableModule> providedTypeToModule = new();
    private readonly Dictionary<IScriptableModule, List<Type>> moduleToProvidedType = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Func<Type, bool> Filter, IScriptableModule Module)> dynamicTypeProviders = new();
    private readonly List<Type> registeredTypes = new();

    // Every resolution asks whether its type is registered; the set keeps that answer O(1) while the
    // list keeps the registration order.
    private readonly HashSet<Type> registeredTypeSet = new();
    private readonly List<Func<Task>> lazyActions = new();
    private readonly Func<Task> yieldFrame;

    private ScriptableModuleInstaller(IProgress<float> progress, List<IScriptableModule> modules, ServicesContainer container, Func<Task> yieldFrame)
    {
        this.progress = progress;
        this.modules = modules;
        containter = container;
        this.yieldFrame = yieldFrame;
    }

    /// <summary>The final module list: platform-filtered, sub-modules ahead of their parents, sorted by priority.</summary>
    public IReadOnlyList<IScriptableModule> Modules => modules;

    /// <summary>Modules whose install ended, in the order they ended.</summary>
    public IReadOnlyList<IScriptableModule> InstalledModules => installedModules;

    /// <summary>Every type registered so far, in registration order.</summary>
    public IReadOnlyList<Type> RegisteredTypes => registeredTypes;

    /// <summary>Builds the ordered module list; between setup and pre-install the installer waits one frame of the running loop.</summary>
    public static ScriptableModuleInstaller Create(IEnumerable<IScriptableModule> modules, string platform, IProgress<float> progress, ServicesContainer container) =>
        Create(modules, platform, progress, container, NextFrame);

    /// <summary>As the public form, with the one-frame yield supplied by the caller (tests, benchmarks).</summary>
    internal static ScriptableModuleInstaller Create(IEnumerable<IScriptableModule> modules, string platform, IProgress<float> progress, ServicesContainer container, Func<Task> yieldFrame)
    {
        ArgumentNullException.ThrowIfNull(modules);
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(yieldFrame);

        // Only modules supported on the platform enter the list, sub-modules included.
        var flat = new List<IScriptableModule>();
        foreach (var module in modules)
        {
            AddWithSubModules(flat, module, platform);
        }

        // List.Sort is not stable; an ordered LINQ sort is, and ties must keep the boot's order.
        var sorted = flat.OrderBy(ScriptableModulePriority.GetPriority).ToList();
        return new ScriptableModuleInstaller(progress, sorted, container, yieldFrame);
    }

    private static async Task NextFrame() => await Frames.NextFrame();

    private static void AddWithSubModules(List<IScriptableModule> list, IScriptableModule module, string platform)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (!module.IsPlatformSupported(platform))
        {
            return;
        }

        if (module is ISubModuleProvider provider)
        {
            foreach (var child in provider.BuildSubModules())
            {
                AddWithSubModules(list, child, platform);
            }
        }

        list.Add(module);
    }

    public async Task SetupAndInstall()
    {
        if (installedModules.Count > 0)
        {
            throw new ScriptableModuleInstallException("Install already started");
        }

        if (modules.Count == 0)
        {
            progress.Report(1f);
            return;
        }

        foreach (var module in modules)
        {
            if (!moduleToProvidedType.TryAdd(module, new List<Type>()))
            {
                throw new ScriptableModuleInstallException("Module '" + module.name + "' stands twice in the module list");
            }

            module.Setup(new ScriptableModule.ModuleSetup(this, module));
        }

        await yieldFrame();

        foreach (var module in modules)
        {
            module.PreInstall();
        }

        pendingModules.AddRange(modules);
        while (pendingModules.Count > 0)
        {
            await InstallModuleAsync(pendingModules[0]);
            progress.Report((float)installedModules.Count / (float)modules.Count);
        }

        if (installedModules.Count != modules.Count)
        {
            throw new ScriptableModuleInstallException(string.Format(
                CultureInfo.InvariantCulture,
                "Some modules not installed due unknown error: {0} of {1}",
                installedModules.Count,
                modules.Count));
        }

        for (var i = 0; i < lazyActions.Count; i++)
        {
            await lazyActions[i]();
        }

        foreach (var module in modules)
        {
            module.PostInstall();
        }

        foreach (var module in installedModules.ToArray())
        {
            if (module is ICompletableModule completable)
            {
                await completable.WaitForCompletionAsync();
            }
        }
    }

    private async Task InstallModuleAsync(IScriptableModule module)
    {
        if (!RemoveByReference(pendingModules, module))
        {
            if (ContainsByReference(installingModules, module))
            {
                Log.Error(ParallelInstallMessage + module.name);
            }

            return;
        }

        installingModules.Add(module);
        using (var resolver = new ScriptableModule.Resolver(this, module, containter))
        {
            await module.Install(resolver);
        }

        RemoveByReference(installingModules, module);
        foreach (var type in moduleToProvidedType[module])
        {
            if (!registeredTypeSet.Contains(type))
            {
                throw new ScriptableModuleInstallException(string.Format(
                    CultureInfo.InvariantCulture,
                    "Module '{0}' declared as '{1}' provider but not register '{2}' instance during Install phase",
                    module.name,
                    type,
                    type));
            }
        }

        installedModules.Add(module);
    }

    /// <summary>
    /// Makes sure the provider of <paramref name="type"/> is installed, installing a pending provider inside
    /// the current install; for a static provider the type must then be registered.
    /// </summary>
    public async Task InstallModuleForProvideTypeAsync(Type type, IScriptableModule requestingModule)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(requestingModule);
        if (providedTypeToModule.TryGetValue(type, out var provider))
        {
            if (!ReferenceEquals(provider, requestingModule))
            {
                await InstallModuleAsync(provider);
            }

            if (!registeredTypeSet.Contains(type))
            {
                throw new ScriptableModuleInstallException(string.Format(
                    CultureInfo.InvariantCulture,
                    "Type '{0}' not registered. Possible due to module circular dependency",
                    type));
            }

            return;
        }

        foreach (var (filter, module) in dynamicTypeProviders)
        {
            if (filter(type))
            {
                await InstallModuleAsync(module);
                return;
            }
        }

        throw new ScriptableModuleInstallException(string.Format(
            CultureInfo.InvariantCulture,
            "No provider found for '{0}' in module '{1}'",
            type,
            requestingModule.name));
    }

    public void RegisterTypeProvider(Type type, IScriptableModule module)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(module);
        if (providedTypeToModule.TryGetValue(type, out var existing))
        {
            throw new ScriptableModuleInstallException(string.Format(
                CultureInfo.InvariantCulture,
                "Type '{0}' cannot be provided by '{1}' because it already provided by '{2}'",
                type,
                module.name,
                existing.name));
        }

        providedTypeToModule.Add(type, module);
        moduleToProvidedType[module].Add(type);
    }

    public void RegisterDynamicTypeProvider(Func<Type, bool> filter, IScriptableModule module)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(module);
        dynamicTypeProviders.Add((filter, module));
    }

    /// <summary>Whether some module declared the type statically; dynamic filters do not count.</summary>
    public bool HasProviderFor(Type type) => providedTypeToModule.ContainsKey(type);

    public bool TryGetTypeProviderFor(Type type, out IScriptableModule? module)
    {
        if (providedTypeToModule.TryGetValue(type, out var provider))
        {
            module = provider;
            return true;
        }

        foreach (var (filter, dynamicModule) in dynamicTypeProviders)
        {
            if (filter(type))
            {
                module = dynamicModule;
                return true;
            }
        }

        module = null;
        return false;
    }

    /// <summary>Records a registration; only the declared provider of the type may make it.</summary>
    public void RegisterType(Type type, IScriptableModule module)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(module);
        if (!TryGetTypeProviderFor(type, out var provider) || !ReferenceEquals(provider, module))
        {
            // A registration of an undeclared type is a mistake of the registering module, not an
            // installer failure, so it stays apart from ScriptableModuleInstallException.
#pragma warning disable CA2201 // a plain exception on purpose: see above
            throw new Exception(string.Format(
                CultureInfo.InvariantCulture,
                "Module '{0}' cannot register type '{1}' because module not declared as provider for that type",
                module.name,
                type));
#pragma warning restore CA2201
        }

        registeredTypes.Add(type);
        registeredTypeSet.Add(type);
    }

    /// <summary>Defers an action to the lazy phase, after the last install and before any post-install hook.</summary>
    public void QueueLazyAction(Func<Task> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lazyActions.Add(action);
    }

    private static bool RemoveByReference(List<IScriptableModule> list, IScriptableModule module)
    {
        var index = IndexOfReference(list, module);
        if (index < 0)
        {
            return false;
        }

        list.RemoveAt(index);
        return true;
    }

    private static bool ContainsByReference(List<IScriptableModule> list, IScriptableModule module) => IndexOfReference(list, module) >= 0;

    private static int IndexOfReference(List<IScriptableModule> list, IScriptableModule module)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], module))
            {
                return i;
            }
        }

        return -1;
    }
}
