using Korvane.GameProperties;

namespace Korvane.Cheats;

/// <summary>Buttons of the in-game debug console.</summary>
public interface ICheatButtonsRegistry
{
    /// <summary>Adds a button named <paramref name="name"/> for the application's life; pressing it runs <paramref name="action"/>.</summary>
    void RegisterAction(string name, Action action);
}

/// <summary>
/// Typed variables of the in-game debug console, for the application's life. A variable over a game
/// property follows the property, and an edit writes the property through its set command; a
/// variable over a getter and a setter calls the setter and shows what the getter then reads. With
/// the console disabled every registration does nothing.
/// </summary>
public interface ICheatGamePropertiesRegistry
{
    void Register(BoolGamePropertyName name);

    void Register(IntGamePropertyName name);

    void Register(FloatGamePropertyName name);

    void Register(string name, Func<bool> getter, Action<bool>? setter);

    void Register(string name, Func<int> getter, Action<int>? setter);

    void Register(string name, Func<float> getter, Action<float>? setter);
}
