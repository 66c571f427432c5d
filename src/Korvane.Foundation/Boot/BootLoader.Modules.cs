/*
 * Gathers the modules that make up the app and installs them into the hub's container during
 * start-up. Built-in modules come first, then those read from module assets, then the two binder
 * modules that scan code for systems and handlers. The modules lifetime, the world and the systems
 * registration must have been set by earlier start-up steps. Systems groups registered on the way
 * reach the world only in a later step, which reads the same registration object.
 */
using Korvane.Collections;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Analytics;
using Korvane.Modules.Boosts;
using Korvane.Modules.Cheats;
using Korvane.Modules.CommandHandlers;
using Korvane.Modules.Diagnostics;
using Korvane.Modules.Ecs;
using Korvane.Modules.Features;
using Korvane.Modules.Services;
using Korvane.Modules.Time;
using Korvane.Modules.UiDynamicContext;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

public partial class BootLoader
{
    /// <summary>The modules the boot builds in code, in the order the installer breaks priority ties.</summary>
    protected virtual IEnumerable<IScriptableModule> CreateBuiltInModules()
    {
        // Modules get the nested lifetime, not the boot's own. As this is an iterator, the fields
        // are read when the list is enumerated, not when the method is called.
        yield return ScriptableModuleFactory.Service<Lifetime>(modulesLifetimeController!.Lifetime);
        yield return ScriptableModuleFactory.Service<Korvane.Platform.Application.IAppPlatform>(engine.Platform);
        yield return ScriptableModuleFactory.Service<AppSharedFormulaContext, AppSharedFormulaContext>();
        yield return ScriptableModuleFactory.Service<AppSharedNumberFormulaContext, AppSharedNumberFormulaContext>();
        yield return new UserTrackingModule();
        yield return new EcsWorldModule(world!, systemsGroupRegistration!);
        yield return new UiDynamicContextModule();
        yield return new AnalyticsModule();
        yield return new DebugLogAnalyticsModule();
        yield return new GamePropertiesModule();
        yield return new FeaturesModule();
        yield return new PlaytimeModule();
        yield return new DebugConsoleModule();
        yield return new FrameRateJitterModule();
        yield return new BoostsModule();
        yield return new TimeModule();
        // Passed as a delegate, so the version is read when the module asks for it.
        yield return new UserStatsModule(() => engine.Platform.Version);
    }

    private async Task InstallModules(App app)
    {
        // Module assets come ready-made or as the text of a module asset; the text names a module class
        // of the scanned code units.
        var assemblies = GetGameAssemblies().Append(typeof(BootLoader).Assembly).ToArray();
        var moduleAssets = new LabelAssetCache<object>(engine.Assets);
        await moduleAssets.Preload(ModuleAssetReader.Label);
        var readModules = Kinds.ReadyOrText<IScriptableModule>(moduleAssets, ModuleAssetReader.Kind);
        // ToList reads every module asset at this point, before any module is installed, instead
        // of in the middle of building the list.
        var gameModules = moduleAssets.EnumerateCachedPaths().Select(readModules.Get).ToList();

        if (Log.IsInfoEnabled)
        {
            foreach (var assembly in assemblies)
            {
                Log.Info("Registered game assembly: " + assembly.FullName);
            }
        }

        var modules = new List<IScriptableModule>();
        // The built-in list is also used when the replacement delegate returns null; an empty
        // replacement, by contrast, leaves the built-ins out.
        modules.AddRange(BuiltInModules?.Invoke(this) ?? CreateBuiltInModules());
        modules.AddRange(gameModules);
        // Explicit type lists replace the assemblies for both binder modules, so systems and
        // handlers are looked for in the same code.
        if (CodeUnitTypes is { } types)
        {
            modules.Add(new EcsSystemsBinderModule(() => types, world!));
            modules.Add(new HandlersModule(() => types, StateProvider.Shared));
        }
        else
        {
            modules.Add(new EcsSystemsBinderModule(assemblies, world!));
            modules.Add(new HandlersModule(assemblies, StateProvider.Shared));
        }

        await engine.Loop.NextFrame(); // fixed wait: the installer starts on a frame of its own

        // The phase spans the awaited installation and is left even when a module fails; the
        // exception then travels up and ends the start-up.
        using (ModelSafety.EnterModulesInstallPhase())
        {
            var preloader = preloaderUi!;
            // Progress captures the synchronization context current here and posts each report to
            // it, so a report can arrive after the installer has moved on. The callback is bound
            // to this preloader instance and does not depend on the field, which is cleared once
            // the preloader is hidden.
            var progress = new Progress<float>(preloader.UpdateProgress);
            var installer = ScriptableModuleInstaller.Create(modules, app.Platform, progress, app.Container);
            await installer.SetupAndInstall();
        }
    }
}
