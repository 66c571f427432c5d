using Korvane.Platform.Input;
using Korvane.Platform.Sdk;

namespace Game.Desktop;

/// <summary>
/// The native dialog of the desktop build: the dialog is drawn over the game with one button per
/// answer. Enter or a click on the decide (or close) button submits it; Escape or a click on the
/// cancel button cancels it, where the dialog has a cancel. A click anywhere else does nothing, and
/// while a dialog is open the game does not see the back key. One dialog at a time; a new one
/// replaces the one on screen, which is then cancelled so that its caller still gets its answer.
/// </summary>
public sealed class DesktopDialogs : INativeDialogPlatform
{
    private readonly DialogButton[] buttons = new DialogButton[2];
    private (string Decide, string Cancel, string Close) labels = ("OK", "Cancel", "Close");
    private int nextId;
    private int buttonCount;
    private int buttonsOf;

    public event Action<int>? Submitted;

    public event Action<int>? Cancelled;

    public ShownNativeDialog? Open { get; private set; }

    public void SetLabel(string decide, string cancel, string close) => labels = (decide, cancel, close);

    public int ShowSelect(string title, string message) => Show("select", title, message);

    public int ShowSubmit(string title, string message) => Show("submit", title, message);

    /// <summary>True for a dialog with a cancel answer (a select dialog; a submit dialog has only its close button).</summary>
    public static bool HasCancel(ShownNativeDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        return dialog.Kind == "select";
    }

    /// <summary>
    /// Where the buttons of dialog <paramref name="dialogId"/> were drawn in this frame, in window
    /// pixels; clicks are matched against them until the next placement.
    /// </summary>
    public void PlaceButtons(int dialogId, DialogButton first, DialogButton? second = null)
    {
        buttonsOf = dialogId;
        buttons[0] = first;
        buttonCount = 1;
        if (second is { } other)
        {
            buttons[1] = other;
            buttonCount = 2;
        }
    }

    /// <summary>Answers the dialog on screen from the frame's input.</summary>
    public void HandleInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Open is not { } dialog)
        {
            return;
        }

        // The back key belongs to the dialog while it is up: the game would otherwise go back (or
        // ask to quit once more) under it.
        var back = input.WasPressed(InputKey.Back);
        input.Consume(InputKey.Back);
        if (input.WasPressed(InputKey.Enter))
        {
            Answer(dialog, submit: true);
        }
        else if (back)
        {
            if (HasCancel(dialog))
            {
                Answer(dialog, submit: false);
            }
        }
        else if (ClickedButton(dialog, input) is { } clicked)
        {
            Answer(dialog, clicked.Submits);
        }
    }

    private DialogButton? ClickedButton(ShownNativeDialog dialog, InputState input)
    {
        if (buttonsOf != dialog.Id)
        {
            return null;
        }

        for (var t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Phase != TouchPhase.Began)
            {
                continue;
            }

            for (var b = 0; b < buttonCount; b++)
            {
                if (buttons[b].Contains(touch.X, touch.Y))
                {
                    return buttons[b];
                }
            }
        }

        return null;
    }

    private void Answer(ShownNativeDialog dialog, bool submit)
    {
        Open = null;
        buttonCount = 0;
        if (submit)
        {
            Submitted?.Invoke(dialog.Id);
        }
        else
        {
            Cancelled?.Invoke(dialog.Id);
        }
    }

    private int Show(string kind, string title, string message)
    {
        if (Open is { } replaced)
        {
            Answer(replaced, submit: false);
        }

        var id = ++nextId;
        Open = new ShownNativeDialog(id, kind, title, message, labels.Decide, labels.Cancel, labels.Close);
        return id;
    }
}
