using Korvane.Platform.Input;
using Korvane.Platform.Sdk;

namespace Game.Desktop;

/// <summary>
/// The native dialog of the desktop build: the dialog is drawn over the game, Enter (or a click on
/// its decide or close button) submits it and Backspace cancels. One dialog at a time; a new one
/// replaces the one on screen, which is then cancelled so that its caller still gets its answer.
/// </summary>
public sealed class DesktopDialogs : INativeDialogPlatform
{
    private (string Decide, string Cancel, string Close) labels = ("OK", "Cancel", "Close");
    private int nextId;

    public event Action<int>? Submitted;

    public event Action<int>? Cancelled;

    public ShownNativeDialog? Open { get; private set; }

    public void SetLabel(string decide, string cancel, string close) => labels = (decide, cancel, close);

    public int ShowSelect(string title, string message) => Show("select", title, message);

    public int ShowSubmit(string title, string message) => Show("submit", title, message);

    /// <summary>Answers the dialog on screen from the frame's input.</summary>
    public void HandleInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Open is not { } dialog)
        {
            return;
        }

        if (input.WasPressed(InputKey.Enter) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began))
        {
            Open = null;
            Submitted?.Invoke(dialog.Id);
        }
        else if (input.WasPressed(InputKey.Backspace))
        {
            Open = null;
            Cancelled?.Invoke(dialog.Id);
        }
    }

    private int Show(string kind, string title, string message)
    {
        if (Open is { } replaced)
        {
            Open = null;
            Cancelled?.Invoke(replaced.Id);
        }

        var id = ++nextId;
        Open = new ShownNativeDialog(id, kind, title, message, labels.Decide, labels.Cancel, labels.Close);
        return id;
    }
}
