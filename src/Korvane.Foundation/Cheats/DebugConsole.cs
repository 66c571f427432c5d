using System.Globalization;
using Korvane.Platform.Logging;

namespace Korvane.Cheats;

/// <summary>
/// The in-game debug console as data: named buttons and named variables, in registration order.
/// Drawing it is a screen's business; tests and tools press buttons and edit variables here
/// directly. A disabled console (the release form) accepts nothing.
/// </summary>
public sealed class DebugConsole
{
    private readonly List<CheatButton> buttons = new();
    private readonly List<CheatVariable> variables = new();

    public DebugConsole(bool isEnabled)
    {
        IsEnabled = isEnabled;
    }

    public bool IsEnabled { get; }

    public IReadOnlyList<CheatButton> Buttons => buttons;

    public IReadOnlyList<CheatVariable> Variables => variables;

    /// <summary>Adds a button; a second button of the same name is refused with a warning.</summary>
    public void AddButton(string name, Action action)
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
    }

    /// <summary>Adds a variable; a second variable of the same name is refused with a warning.</summary>
    public void AddVariable(CheatVariable variable)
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
    }

    public CheatButton? FindButton(string name) => buttons.Find(b => b.Name == name);

    public CheatVariable? FindVariable(string name) => variables.Find(v => v.Name == name);

    /// <summary>Runs the named button's action; false when there is no such button.</summary>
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
/// A console variable: a live view of a value and an edit operation. Text goes in and out in the
/// invariant culture, the form a console line is typed in.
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

    public abstract string ValueText { get; }

    /// <summary>Parses <paramref name="text"/> and edits the value; malformed text throws <see cref="FormatException"/> naming the variable.</summary>
    public abstract void SetText(string text);
}

public sealed class CheatVariable<T> : CheatVariable
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    public CheatVariable(string name, Func<T> getter, Action<T> setter)
        : base(name, KindOf())
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>The current value, read anew each time; setting it is an edit.</summary>
    public T Value
    {
        get => getter();
        set => setter(value);
    }

    public override string ValueText => Value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other?.ToString() ?? string.Empty,
    };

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
