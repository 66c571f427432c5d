using Korvane.Cheats;
using Korvane.GameProperties;
using Korvane.Install;

namespace Korvane.Modules.Cheats;

/// <summary>
/// Installs the debug console and its two registries. Built without arguments the console is
/// disabled, as in a release build: registrations then do nothing. A host that wants the console
/// passes an enabled one.
/// </summary>
public sealed class DebugConsoleModule : CodeBuiltModule
{
    private readonly DebugConsole console;

    public DebugConsoleModule()
        : this(new DebugConsole(isEnabled: false))
    {
    }

    public DebugConsoleModule(DebugConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        this.console = console;
    }

    public override string name => "DebugConsole";

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<DebugConsole>();
        setup.Provides<ICheatButtonsRegistry>();
        setup.Provides<ICheatGamePropertiesRegistry>();
    }

    public override Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var registry = new DebugConsoleRegistry(console, static () => (GamePropertiesModel)App.Current!.Container.Get(typeof(GamePropertiesModel)));
        resolver.Register<DebugConsole>().To(console);
        resolver.Register<ICheatButtonsRegistry>().To(registry);
        resolver.Register<ICheatGamePropertiesRegistry>().To(registry);
        return Task.CompletedTask;
    }
}
