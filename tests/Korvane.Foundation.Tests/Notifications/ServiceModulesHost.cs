using Korvane.Foundation.Tests.GameProperties;
using Korvane.Foundation.Tests.Install;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;

namespace Korvane.Foundation.Tests.Notifications;

/// <summary>
/// Installs service modules into the hub's container of a properties fixture, as the boot would,
/// with the lifetime, the saved properties and the formula contexts supplied beside them.
/// </summary>
internal static class ServiceModulesHost
{
    /// <summary>The boot's supplies, plus whatever <paramref name="more"/> declares and registers.</summary>
    public static TestModule Supplies(GamePropertiesFixture game, Action<ScriptableModule.ModuleSetup>? declare = null, Action<ScriptableModule.Resolver>? register = null) =>
        new("supplies", ScriptableModulePriority.EARLY)
        {
            OnSetup = s =>
            {
                s.Provides<Lifetime>();
                s.Provides<World>();
                s.Provides<UdGamePropertiesData>();
                s.Provides<AppSharedFormulaContext>();
                s.Provides<AppSharedNumberFormulaContext>();
                declare?.Invoke(s);
            },
            OnInstall = r =>
            {
                r.Register<Lifetime>().To(game.Owner.Lifetime);
                r.Register<World>().To(World.Default);
                r.Register<UdGamePropertiesData>().To(game.Data);
                r.Register<AppSharedFormulaContext>().To(game.IntContext);
                r.Register<AppSharedNumberFormulaContext>().To(game.NumberContext);
                register?.Invoke(r);
                return Task.CompletedTask;
            },
        };

    /// <summary>Starts the install and steps the fixture's frames until it ends (at most 20).</summary>
    public static Task Install(GamePropertiesFixture game, params IScriptableModule[] modules)
    {
        var task = ScriptableModuleInstaller.Create(modules, GamePlatform.ANDROID_PROD, new ProgressLog(), game.App.Container).SetupAndInstall();
        for (var i = 0; i < 20 && !task.IsCompleted; i++)
        {
            game.Tick();
        }

        return task;
    }
}
