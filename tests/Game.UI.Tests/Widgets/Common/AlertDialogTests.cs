/*
 * Shows alert dialogs through NavigatorRoutes.Alert and checks the bool each one answers with.
 * Make builds a dialog from a factory name, Show pushes it and runs frames, and the returned task
 * completes once the dialog is left: true for a positive button, false for a negative one, the
 * close control, the back key or a close event. Other tests check texts, arguments and layout, and
 * that a dialog with no way out is refused.
 */
using Game.UI.Tests.Support;
using Game.UI.Views;
using Game.UI.Widgets.Common;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.Common;

public sealed class AlertDialogTests : IDisposable
{
    private readonly GameScreens screens = new();

    private ScreenHost Host => screens.Host;

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// Returns the pending answer without awaiting it, since the dialog stays open until the test
    /// acts on it. The frames bring the dialog up before anything is clicked or read.
    /// </summary>
    private Task<bool> Show(AlertDialogWidget dialog)
    {
        var answer = NavigatorRoutes.Alert(Host.Root, dialog);
        Host.Frames(30);
        return answer;
    }

    /// <summary>
    /// A dialog's button area is null, a single button or a Row, and this turns each form into a
    /// sequence. Another widget there throws, and so does a row child that is not a button, through
    /// the cast.
    /// </summary>
    private static IEnumerable<AlertDialogButtonWidget> ButtonsOf(AlertDialogWidget dialog) => dialog.Buttons switch
    {
        null => [],
        AlertDialogButtonWidget one => [one],
        Row row => row.Children.Cast<AlertDialogButtonWidget>(),
        var other => throw new InvalidOperationException("unexpected button area " + other),
    };

    /// <summary>
    /// Each row pairs a factory name for Make with its buttons in order, "+" marking a positive
    /// button and "-" a negative one. Message has no buttons, hence the empty string.
    /// </summary>
    public static TheoryData<string, string> Factories => new()
    {
        { "Message", "" },
        { "Ok", "ALERT_BUTTON_OK+" },
        { "OkCancel", "ALERT_BUTTON_OK+ ALERT_BUTTON_CANCEL-" },
        { "Continue", "ALERT_BUTTON_CONTINUE+" },
        { "YesNo", "ALERT_BUTTON_YES+ ALERT_BUTTON_NO-" },
        { "YesCancel", "ALERT_BUTTON_YES+ ALERT_BUTTON_CANCEL-" },
    };

    private static AlertDialogWidget Make(string factory, string suffix) => factory switch
    {
        "Message" => AlertDialogWidget.Message(suffix),
        "Ok" => AlertDialogWidget.Ok(suffix),
        "OkCancel" => AlertDialogWidget.OkCancel(suffix),
        "Continue" => AlertDialogWidget.Continue(suffix),
        "YesNo" => AlertDialogWidget.YesNo(suffix),
        "YesCancel" => AlertDialogWidget.YesCancel(suffix),
        _ => throw new ArgumentOutOfRangeException(nameof(factory)),
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Factories_key_the_texts_by_suffix_and_put_the_positive_button_first(string factory, string buttons)
    {
        var dialog = Make(factory, "QUIT_GAME");

        // The suffix is the only input: "QUIT_GAME" gives the title key ALERT_TITLE_QUIT_GAME and
        // the message key ALERT_MESSAGE_QUIT_GAME. Arguments stay null until WithArgs is called.
        Assert.Equal(("ALERT_TITLE_QUIT_GAME", "ALERT_MESSAGE_QUIT_GAME", true, null), (dialog.Title, dialog.Text, dialog.IsCloseable, dialog.Arguments));
        // For YesNo this builds "ALERT_BUTTON_YES+ ALERT_BUTTON_NO-", so order, text key and sign
        // are checked in one comparison.
        Assert.Equal(buttons, string.Join(' ', ButtonsOf(dialog).Select(b => b.Text + (b.Positive ? "+" : "-"))));
        // Each read of OkBtn must give a new widget, so two dialogs do not share one instance.
        Assert.NotSame(AlertDialogWidget.OkBtn, AlertDialogWidget.OkBtn);
    }

    [Theory]
    [InlineData("Ok", "Alert Dialog Button Positive", true)]
    [InlineData("Continue", "Alert Dialog Button Positive", true)]
    [InlineData("YesNo", "Alert Dialog Button Positive", true)]
    [InlineData("YesNo", "Alert Dialog Button Negative", false)]
    [InlineData("OkCancel", "Alert Dialog Button Negative", false)]
    [InlineData("YesNo", "Panel/Close", false)]
    public async Task The_route_answers_true_for_a_positive_button_and_false_for_a_negative_one_or_the_close_control(string factory, string tap, bool answer)
    {
        var shown = Show(Make(factory, "QUIT_GAME"));
        // The route key is "alert_" followed by the title key, above the "empty" route that is
        // already on the stack.
        Assert.Equal(new[] { "empty", "alert_ALERT_TITLE_QUIT_GAME" }, Host.RouteKeys);

        Host.Click(tap);
        Host.Frames(30);

        // Checked before the await, so an unanswered dialog fails the test instead of hanging it.
        Assert.True(shown.IsCompleted);
        Assert.Equal(answer, await shown);
        Assert.Equal(new[] { "empty" }, Host.RouteKeys);
    }

    [Fact]
    public async Task The_back_key_closes_a_closeable_dialog_with_false_and_a_non_closeable_one_ignores_it_but_not_its_close_event()
    {
        var closeable = Show(AlertDialogWidget.YesNo("QUIT_GAME"));
        Assert.True(Host.Root.HandleBack());
        Host.Frames(30);
        Assert.False(await closeable);

        var fixedDialog = Show(AlertDialogWidget.YesNo("OUT_OF_ENERGY").NonCloseable().WithArgs("20"));
        // False means the back key was not handled; the closeable dialog above returned true.
        Assert.False(Host.Root.HandleBack());
        Assert.False(Host.IsVisible("Panel/Close"));
        Host.Frames(30);
        Assert.False(fixedDialog.IsCompleted);

        // An asset that raises the close event anyway still ends the dialog with false.
        Host.Raise("Alert Dialog", "close");
        Host.Frames(30);
        Assert.True(fixedDialog.IsCompleted);
        Assert.False(await fixedDialog);
    }

    [Fact]
    public void Missing_arguments_show_as_empty_texts_and_given_ones_fill_the_message()
    {
        Show(AlertDialogWidget.Ok("BIOME_EARN_STARS_TO_UNLOCK").WithArgs("12", "Desert"));

        // Two arguments are given but five variables are read; the three without a value must be
        // empty strings, not null.
        Assert.Equal(
            new[] { "12", "Desert", string.Empty, string.Empty, string.Empty },
            new[] { "arg1", "arg2", "arg3", "arg4", "arg5" }.Select(k => Host.Var<string>("Alert Dialog", k).Value));
        Assert.Equal(new[] { "Locked", "Earn 12 stars to unlock Desert.", "OK", "X" }, screens.VisibleTexts());

        // This state is used without a screen. The dialog has no arguments, so index 0 is past the
        // end and -1 is before the start, and both must give an empty text.
        var state = new AlertDialogState();
        state.Update(AlertDialogWidget.Message("TIMED_EVENT"));
        Assert.Equal(new[] { string.Empty, string.Empty }, new[] { state.GetArgument(0), state.GetArgument(-1) });
    }

    [Fact]
    public async Task The_button_area_is_as_high_as_its_buttons_and_a_message_alone_has_none()
    {
        _ = Show(AlertDialogWidget.YesNo("QUIT_GAME"));
        var view = Assert.IsType<AlertDialogView>(Host.Binder.ViewOf(Host.StateOf<AlertDialogState>()));
        Assert.Equal(130f, view.ButtonsHeight);
        Assert.Equal(new[] { "Quit", "Do you want to quit the game?", "Yes", "No", "X" }, screens.VisibleTexts());
        var buttons = Host.FindAll(n => n.Name.StartsWith("Alert Dialog Button", StringComparison.Ordinal)).ToList();
        Assert.True(buttons[0].ComputedRect.X < buttons[1].ComputedRect.X, "the positive button is on the left");
        // The gap is the second button's left edge minus the first one's right edge. With the
        // first at 100 and 200 wide, the second must start beyond 300; buttons that just touch
        // fail too.
        Assert.True(buttons[1].ComputedRect.X - (buttons[0].ComputedRect.X + buttons[0].ComputedRect.Width) > 0f, "the buttons do not overlap");

        // The first dialog has to be gone before the next is examined, or its two buttons would
        // fail the empty check below.
        Host.Root.Pop();
        Host.Frames(30);
        var message = Show(AlertDialogWidget.Message("TIMED_EVENT"));
        var messageView = Assert.IsType<AlertDialogView>(Host.Binder.ViewOf(Host.StateOf<AlertDialogState>()));

        Assert.Equal(0f, messageView.ButtonsHeight);
        Assert.Empty(Host.FindAll(n => n.Name.StartsWith("Alert Dialog Button", StringComparison.Ordinal)));
        Assert.True(Host.IsVisible("Panel/Close"));
        Host.Click("Panel/Close");
        // No frames are run after the click, so the answer must be there as soon as the close
        // control is pressed.
        Assert.True(message.IsCompleted);
        Assert.False(await message);
    }

    [Fact]
    public async Task A_dialog_that_could_never_be_left_is_refused()
    {
        // Message brings no buttons and NonCloseable takes away the close control and the back
        // key, so the player could not leave. The error carries the title key to identify the
        // dialog.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => NavigatorRoutes.Alert(Host.Root, AlertDialogWidget.Message("TIMED_EVENT").NonCloseable()));

        Assert.Contains("ALERT_TITLE_TIMED_EVENT", error.Message, StringComparison.Ordinal);
        // The refusal comes before a route is pushed, so the stack is unchanged.
        Assert.Equal(new[] { "empty" }, Host.RouteKeys);
    }
}
