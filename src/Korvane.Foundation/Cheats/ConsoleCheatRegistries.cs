using Korvane.DropSystem;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;

namespace Korvane.Cheats;

/// <summary>The console's buttons: each action is in the console from its registration to the end of the application lifetime.</summary>
public sealed class ConsoleCheatButtonsRegistry : ICheatButtonsRegistry
{
    private readonly Lifetime lifetime;
    private readonly DebugConsole console;

    public ConsoleCheatButtonsRegistry(Lifetime lifetime, DebugConsole console)
    {
        this.lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
        this.console = console ?? throw new ArgumentNullException(nameof(console));
    }

    public void RegisterAction(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        if (!console.IsEnabled)
        {
            return;
        }

        lifetime.Bracket(() => console.AddAction(name, action), () => console.RemoveAction(name));
    }
}

/// <summary>
/// The console's variables. Each one holds its own value, kept equal to its source by a reaction
/// (the saved property or the getter) without running its change callback; an edit typed into the
/// console runs the callback, which writes the value through the property's set command on the
/// registry's world (a top-level transaction) or through the setter, and then shows what was really
/// stored. Everything lasts as long as the application lifetime.
/// </summary>
public sealed class ConsoleCheatGamePropertiesRegistry : ICheatGamePropertiesRegistry
{
    private readonly Lifetime lifetime;
    private readonly World world;
    private readonly GamePropertiesModel properties;
    private readonly DebugConsole console;

    public ConsoleCheatGamePropertiesRegistry(Lifetime lifetime, World world, GamePropertiesModel properties, DebugConsole console)
    {
        this.lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.properties = properties ?? throw new ArgumentNullException(nameof(properties));
        this.console = console ?? throw new ArgumentNullException(nameof(console));
    }

    public void Register(BoolGamePropertyName name) =>
        Register(name.Name, () => properties.Get(name), value => world.Execute(new SetBoolGamePropertyCommand(name, value)), (a, b) => a == b);

    public void Register(IntGamePropertyName name) =>
        Register(name.Name, () => properties.Get(name), value => world.Execute(new SetIntGamePropertyCommand(name, value)), (a, b) => a == b);

    public void Register(FloatGamePropertyName name) =>
        Register(name.Name, () => properties.Get(name), value => world.Execute(new SetFloatGamePropertyCommand(name, value)), SameFloat);

    public void Register(string name, Func<bool> getter, Action<bool>? setter) => Register(name, getter, setter, (a, b) => a == b);

    public void Register(string name, Func<int> getter, Action<int>? setter) => Register(name, getter, setter, (a, b) => a == b);

    public void Register(string name, Func<float> getter, Action<float>? setter) => Register(name, getter, setter, SameFloat);

    // Floats refresh the display on a real change, as bools and ints do; NaN stays NaN.
    private static bool SameFloat(float a, float b) => a.Equals(b);

    private void Register<T>(string name, Func<T> getter, Action<T>? setter, Func<T, T, bool> same)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(getter);
        if (!console.IsEnabled)
        {
            return;
        }

        var variable = new CheatVariable<T>(name) { StoredBetweenRuns = false };
        var ignoreChanged = false;

        void SetWithoutNotify(T value)
        {
            var old = variable.Value;
            ignoreChanged = true;
            try
            {
                variable.Value = value;
            }
            finally
            {
                ignoreChanged = false;
            }

            if (!same(old, value))
            {
                console.NotifyVariableUpdated(variable);
            }
        }

        void OnChanged()
        {
            if (ignoreChanged)
            {
                return;
            }

            setter?.Invoke(variable.Value);
            SetWithoutNotify(Reactive.Untracked(getter));
        }

        lifetime.Bracket(() => variable.AddChangedCallback(OnChanged), () => variable.RemoveChangedCallback(OnChanged));
        Reactive.Reaction(lifetime, getter, SetWithoutNotify, fireImmediately: true);
        lifetime.Bracket(() => console.RegisterVariable(variable), () => console.UnregisterVariable(variable));
    }
}

/// <summary>Buttons that execute commands: each press builds its command and runs it on the default world as a top-level transaction.</summary>
public static class CheatButtonRegistryExtensions
{
    public static void RegisterCommand<TCommand>(this ICheatButtonsRegistry registry, string name, Func<TCommand> func)
        where TCommand : struct, ICommand
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(func);
        registry.RegisterAction(name, () => World.Default.Execute(func()));
    }

    /// <summary>A button that queues the drop <paramref name="func"/> makes at each press.</summary>
    public static void RegisterDrop(this ICheatButtonsRegistry registry, string name, Func<Drop> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        registry.RegisterCommand(name, () => new AddDropCheatCommand(func()));
    }
}
