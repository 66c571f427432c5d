using Korvane.Cheats;
using Korvane.Install;

namespace Korvane.Modules.Cheats;

/// <summary>
/// Installs the debug console and its two registries, each built at once with the application
/// lifetime, the world and the game properties injected. Built without arguments the console is
/// enabled only when the host enabled consoles for the process (<see cref="DebugConsole.EnabledInThisProcess"/>);
/// otherwise, as in a release build, registrations do nothing. A host or a test may pass its own.
/// </summary>
public sealed class DebugConsoleModule : CodeBuiltModule
{
    private readonly DebugConsole? console;

    public DebugConsoleModule()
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

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var installed = console ?? new DebugConsole(DebugConsole.EnabledInThisProcess);
        resolver.Register<DebugConsole>().To(installed);
        await resolver.Register<ICheatButtonsRegistry>().ToAsync<ConsoleCheatButtonsRegistry, DebugConsole>(installed);
        await resolver.Register<ICheatGamePropertiesRegistry>().ToAsync<ConsoleCheatGamePropertiesRegistry, DebugConsole>(installed);
    }
}
