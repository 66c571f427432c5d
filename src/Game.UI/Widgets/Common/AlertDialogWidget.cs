using Game.UI.Views;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Common;

/// <summary>
/// Every message box of the game: a title and a message by localization key, up to five texts for
/// the message's placeholders, one button or a row of two, and whether the player may leave it
/// without choosing. Built whole before it is shown; its route answers true for a positive button
/// and false for anything else.
/// </summary>
public sealed class AlertDialogWidget : StatefulWidget
{
    public const string TitlePrefix = "ALERT_TITLE_";
    public const string MessagePrefix = "ALERT_MESSAGE_";

    public string Title { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;

    public bool IsCloseable { get; set; } = true;

    public Widget? Buttons { get; set; }

    public string[]? Arguments { get; set; }

    public static AlertDialogButtonWidget OkBtn => new("ALERT_BUTTON_OK", true);

    public static AlertDialogButtonWidget CancelBtn => new("ALERT_BUTTON_CANCEL", false);

    public static AlertDialogButtonWidget ContinueBtn => new("ALERT_BUTTON_CONTINUE", true);

    public static AlertDialogButtonWidget YesBtn => new("ALERT_BUTTON_YES", true);

    public static AlertDialogButtonWidget NoBtn => new("ALERT_BUTTON_NO", false);

    /// <summary>A dialog without buttons: only its close control or the back key ends it.</summary>
    public static AlertDialogWidget Message(string suffix)
    {
        ArgumentNullException.ThrowIfNull(suffix);
        return new AlertDialogWidget { Title = TitlePrefix + suffix, Text = MessagePrefix + suffix };
    }

    public static AlertDialogWidget Ok(string suffix) => Message(suffix).WithButton(OkBtn);

    public static AlertDialogWidget OkCancel(string suffix) => Message(suffix).WithTwoButtons(OkBtn, CancelBtn);

    public static AlertDialogWidget Continue(string suffix) => Message(suffix).WithButton(ContinueBtn);

    public static AlertDialogWidget YesNo(string suffix) => Message(suffix).WithTwoButtons(YesBtn, NoBtn);

    public static AlertDialogWidget YesCancel(string suffix) => Message(suffix).WithTwoButtons(YesBtn, CancelBtn);

    public AlertDialogWidget NonCloseable()
    {
        IsCloseable = false;
        return this;
    }

    public AlertDialogWidget WithButton(Widget widget)
    {
        Buttons = widget ?? throw new ArgumentNullException(nameof(widget));
        return this;
    }

    public AlertDialogWidget WithArgs(params string[] args)
    {
        Arguments = args ?? throw new ArgumentNullException(nameof(args));
        return this;
    }

    public AlertDialogWidget WithTwoButtons(Widget first, Widget second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        Buttons = new Row { MainAxisAlignment = MainAxisAlignment.Center, Spacing = 40f, Children = [first, second] };
        return this;
    }
}

/// <summary>The alert's state: fixed values read from its widget, and the button area as a child state.</summary>
public sealed class AlertDialogState : ViewState<AlertDialogWidget>, IAlertDialogState
{
    private ChildState? buttons;

    public override string View => UiConstants.Views.Alert.Dialog;

    public string TitleLocalizationKey => Widget.Title;

    public string MessageLocalizationKey => Widget.Text;

    public bool Closeable => Widget.IsCloseable;

    public State Buttons => buttons?.State ?? throw new InvalidOperationException("The alert has no button area before it is initialised");

    public string GetArgument(int index)
    {
        var arguments = Widget.Arguments;
        return arguments is not null && index >= 0 && index < arguments.Length ? arguments[index] ?? string.Empty : string.Empty;
    }

    public override void InitState() => buttons = new ChildState(this, () => Widget.Buttons ?? new Empty());

    /// <summary>Leaves the dialog without choosing: the answer is false.</summary>
    public void Close() => Context.Navigator?.Pop(false);
}
