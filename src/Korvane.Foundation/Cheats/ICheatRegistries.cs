using Korvane.GameProperties;

namespace Korvane.Cheats;

/// <summary>Buttons of the in-game debug console.</summary>
public interface ICheatButtonsRegistry
{
    /// <summary>Adds a button named <paramref name="name"/>; pressing it runs <paramref name="action"/>.</summary>
    void RegisterAction(string name, Action action);
}

/// <summary>
/// Game properties shown as editable variables of the in-game debug console. A variable follows
/// its property, and an edit writes the property through its set command. With the console
/// disabled every registration does nothing.
/// </summary>
public interface ICheatGamePropertiesRegistry
{
    void Register(BoolGamePropertyName name);

    void Register(IntGamePropertyName name);

    void Register(FloatGamePropertyName name);
}
