using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Korvane.Cheats;

/// <summary>The debug console's own screen: its buttons and variables as rows of a debug list.</summary>
public sealed class DebugConsoleWidget : StatefulWidget
{
    public const string Title = "Debug console";

    public DebugConsoleWidget(DebugConsole console)
    {
        Console = console ?? throw new ArgumentNullException(nameof(console));
    }

    public DebugConsole Console { get; }

    public override State CreateState() => new DebugConsoleState();
}

/// <summary>
/// Lists the console's buttons, then its variables with their values, and follows the console: a
/// row comes or goes with its registration and a value shows anew when its variable refreshes. A
/// tap on a button runs it, a tap on a bool variable flips it, and a tap on a number variable opens
/// it for typing: <see cref="Type"/> adds a character, <see cref="Commit"/> sets the typed value
/// (a malformed one is shown in red and changes nothing) and <see cref="Cancel"/> drops it.
/// </summary>
public sealed class DebugConsoleState : BuilderState<DebugConsoleWidget>
{
    private static readonly Color ButtonColor = new(0.16f, 0.4f, 0.75f);
    private static readonly Color ValueColor = new(0.25f, 0.25f, 0.25f);
    private static readonly Color EditColor = new(0.1f, 0.55f, 0.2f);
    private static readonly Color ErrorColor = new(0.8f, 0.1f, 0.1f);

    private readonly Atom<int> version = new(0);
    private CheatVariable? editing;
    private string buffer = string.Empty;
    private string? error;

    public bool IsEditing => editing is not null;

    /// <summary>What has been typed into the variable being edited.</summary>
    public string Typed => buffer;

    public DebugConsole Console => Widget.Console;

    public override void InitState()
    {
        var console = Console;
        void Refresh() => version.Value++;
        void RefreshVariable(CheatVariable _) => Refresh();
        console.ListChanged += Refresh;
        console.VariableUpdated += RefreshVariable;
        Lifetime.Register(() =>
        {
            console.ListChanged -= Refresh;
            console.VariableUpdated -= RefreshVariable;
        });
    }

    public override Widget Build()
    {
        _ = version.Value;
        var list = new DebugListWidget(Console.IsEnabled ? DebugConsoleWidget.Title : DebugConsoleWidget.Title + " (disabled in this build)");
        foreach (var button in Console.Buttons)
        {
            list.Items.Add(new DebugListItemWidget
            {
                PrimaryText = button.Name,
                SecondaryText = "tap to run",
                SecondaryTextColor = ButtonColor,
                OnClick = () => Press(button),
            });
        }

        foreach (var variable in Console.Variables)
        {
            list.Items.Add(Row(variable));
        }

        return list;
    }

    /// <summary>Opens <paramref name="variable"/> for typing, or flips it when it is a bool.</summary>
    public void Select(CheatVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (variable.Kind == CheatVariableKind.Bool)
        {
            Cancel();
            variable.SetText(variable.ValueText == "true" ? "false" : "true");
        }
        else
        {
            editing = variable;
            buffer = string.Empty;
            error = null;
        }

        version.Value++;
    }

    /// <summary>Adds a typed character to the value being edited; ignored while nothing is.</summary>
    public void Type(char c)
    {
        if (editing is null)
        {
            return;
        }

        buffer += c;
        error = null;
        version.Value++;
    }

    public void Backspace()
    {
        if (editing is null || buffer.Length == 0)
        {
            return;
        }

        buffer = buffer[..^1];
        version.Value++;
    }

    /// <summary>Sets the typed value; false, with the fault shown on the row, when it does not parse.</summary>
    public bool Commit()
    {
        if (editing is null)
        {
            return false;
        }

        try
        {
            editing.SetText(buffer);
        }
        catch (FormatException)
        {
            error = "'" + buffer + "' is not " + (editing.Kind == CheatVariableKind.Int ? "a whole number" : "a number");
            version.Value++;
            return false;
        }

        Cancel();
        return true;
    }

    public void Cancel()
    {
        editing = null;
        buffer = string.Empty;
        error = null;
        version.Value++;
    }

    private void Press(CheatButton button)
    {
        Cancel();
        button.Action();
    }

    private DebugListItemWidget Row(CheatVariable variable)
    {
        var row = new DebugListItemWidget
        {
            PrimaryText = variable.Name + " = " + variable.ValueText,
            SecondaryText = variable.Kind switch
            {
                CheatVariableKind.Bool => "tap to switch",
                CheatVariableKind.Int => "tap to type a whole number",
                _ => "tap to type a number",
            },
            SecondaryTextColor = ValueColor,
            OnClick = () => Select(variable),
        };
        if (ReferenceEquals(variable, editing))
        {
            row.PrimaryText = variable.Name + " = " + buffer + "_";
            row.PrimaryTextColor = EditColor;
            row.SecondaryText = error ?? "Enter to set, Backspace to delete or cancel";
            row.SecondaryTextColor = error is null ? EditColor : ErrorColor;
        }

        return row;
    }
}
