using Korvane.GameProperties;
using Korvane.Platform.Ecs;

namespace Korvane.Cheats;

/// <summary>
/// The debug console's registries over one <see cref="DebugConsole"/>. Property variables read the
/// game-properties model on every look, so they always show the saved value, and write through
/// the set commands on the default world, so an edit runs in a transaction like any other write.
/// The model is looked up on first use, not at construction: the console is installed early and
/// must not pull the saved game's modules in with it.
/// </summary>
public sealed class DebugConsoleRegistry : ICheatButtonsRegistry, ICheatGamePropertiesRegistry
{
    private readonly DebugConsole console;
    private readonly Func<GamePropertiesModel> propertiesProvider;
    private GamePropertiesModel? properties;

    public DebugConsoleRegistry(DebugConsole console, Func<GamePropertiesModel> propertiesProvider)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(propertiesProvider);
        this.console = console;
        this.propertiesProvider = propertiesProvider;
    }

    public DebugConsole Console => console;

    public void RegisterAction(string name, Action action) => console.AddButton(name, action);

    public void Register(BoolGamePropertyName name)
    {
        if (console.IsEnabled)
        {
            console.AddVariable(new CheatVariable<bool>(
                name.Name,
                () => Properties.Get(name),
                value => World.Default.Execute(new SetBoolGamePropertyCommand(name, value))));
        }
    }

    public void Register(IntGamePropertyName name)
    {
        if (console.IsEnabled)
        {
            console.AddVariable(new CheatVariable<int>(
                name.Name,
                () => Properties.Get(name),
                value => World.Default.Execute(new SetIntGamePropertyCommand(name, value))));
        }
    }

    public void Register(FloatGamePropertyName name)
    {
        if (console.IsEnabled)
        {
            console.AddVariable(new CheatVariable<float>(
                name.Name,
                () => Properties.Get(name),
                value => World.Default.Execute(new SetFloatGamePropertyCommand(name, value))));
        }
    }

    private GamePropertiesModel Properties => properties ??= propertiesProvider();
}
