using System.Globalization;
using Korvane.Platform.Logging;

namespace Korvane.Cheats;

/// <summary>
/// The in-game debug console as data: named actions and named typed variables, in registration
/// order. The console's own screen lists them, presses actions and edits variables; the rest of the
/// game reaches it only through the cheat registries. A disabled console (the release form) takes
/// nothing, so nothing registered to it exists or runs.
/// </summary>
public sealed class DebugConsole
{
    private readonly List<CheatButton> buttons = new();
    private readonly List<CheatVariable> variables = new();

    public DebugConsole(bool isEnabled)
    {
        IsEnabled = isEnabled;
    }

    /// <summary>
    /// Whether the console built by the boot's console module is enabled: set by the host before the
    /// boot (the desktop program sets it in debug builds and with <c>--debug</c>). Off by default, so
    /// a build that says nothing ships without cheats.
    /// </summary>
    public static bool EnabledInThisProcess { get; set; }

    public bool IsEnabled { get; }

    public IReadOnlyList<CheatButton> Buttons => buttons;

    public IReadOnlyList<CheatVariable> Variables => variables;

    /// <summary>Raised when an action or a variable comes or goes: the console's screen lists them again.</summary>
    public event Action? ListChanged;

    /// <summary>Raised when a variable asks for its display to refresh.</summary>
    public event Action<CheatVariable>? VariableUpdated;

    /// <summary>Adds an action; a second action of the same name is refused with a warning.</summary>
    public void AddAction(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        if (!IsEnabled)
        {
            return;
        }

        if (FindButton(name) is not null)
        {
            Log.Warning("Debug console already has a button named '" + name + "'");
            return;
        }

        buttons.Add(new CheatButton(name, action));
        ListChanged?.Invoke();
    }

    public void RemoveAction(string name)
    {
        if (buttons.RemoveAll(b => b.Name == name) > 0)
        {
            ListChanged?.Invoke();
        }
    }

    /// <summary>Adds a variable; a second variable of the same name is refused with a warning.</summary>
    public void RegisterVariable(CheatVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!IsEnabled)
        {
            return;
        }

        if (FindVariable(variable.Name) is not null)
        {
            Log.Warning("Debug console already has a variable named '" + variable.Name + "'");
            return;
        }

        variables.Add(variable);
        ListChanged?.Invoke();
    }

    public void UnregisterVariable(CheatVariable variable)
    {
        if (variables.Remove(variable))
        {
            ListChanged?.Invoke();
        }
    }

    /// <summary>Tells the console's screen that <paramref name="variable"/> shows a new value.</summary>
    public void NotifyVariableUpdated(CheatVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        VariableUpdated?.Invoke(variable);
    }

    public CheatButton? FindButton(string name) => buttons.Find(b => b.Name == name);

    public CheatVariable? FindVariable(string name) => variables.Find(v => v.Name == name);

    /// <summary>Runs the named action; false when there is no such action.</summary>
    public bool Press(string name)
    {
        if (FindButton(name) is not { } button)
        {
            return false;
        }

        button.Action();
        return true;
    }
}

public sealed record CheatButton(string Name, Action Action);

public enum CheatVariableKind
{
    Bool,
    Int,
    Float,
}

/// <summary>
/// A console variable: a value of its own that the console shows and edits, with the callbacks run
/// on every edit. Text goes in and out in the invariant culture, the form a console line is typed in.
/// </summary>
public abstract class CheatVariable
{
    protected CheatVariable(string name, CheatVariableKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public CheatVariableKind Kind { get; }

    /// <summary>Whether the console keeps the value between runs; the registries' variables never ask it to.</summary>
    public bool StoredBetweenRuns { get; init; }

    public abstract string ValueText { get; }

    /// <summary>Parses <paramref name="text"/> and sets the value; malformed text throws <see cref="FormatException"/> naming the variable.</summary>
    public abstract void SetText(string text);
}

public sealed class CheatVariable<T> : CheatVariable
    where T : struct
{
    private readonly List<Action> changed = new();
    private T value;

    public CheatVariable(string name, T defaultValue = default)
        : base(name, KindOf())
    {
        value = defaultValue;
    }

    /// <summary>The value; setting it runs the change callbacks, in the order they were added.</summary>
    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            foreach (var callback in changed.ToArray())
            {
                callback();
            }
        }
    }

    public override string ValueText => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? string.Empty,
    };

    public void AddChangedCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        changed.Add(callback);
    }

    public void RemoveChangedCallback(Action callback) => changed.Remove(callback);

    public override void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        object parsed;
        var trimmed = text.Trim();
        switch (Kind)
        {
            case CheatVariableKind.Bool when bool.TryParse(trimmed, out var b):
                parsed = b;
                break;
            case CheatVariableKind.Bool when trimmed is "0" or "1":
                parsed = trimmed == "1";
                break;
            case CheatVariableKind.Int when int.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                parsed = i;
                break;
            case CheatVariableKind.Float when float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                parsed = f;
                break;
            default:
                throw new FormatException("Debug console variable '" + Name + "' (" + Kind + ") cannot take the value '" + text + "'");
        }

        Value = (T)parsed;
    }

    private static CheatVariableKind KindOf()
    {
        if (typeof(T) == typeof(bool))
        {
            return CheatVariableKind.Bool;
        }

        if (typeof(T) == typeof(int))
        {
            return CheatVariableKind.Int;
        }

        if (typeof(T) == typeof(float))
        {
            return CheatVariableKind.Float;
        }

        throw new NotSupportedException("Debug console variables are bool, int or float, not " + typeof(T).Name);
    }
}
