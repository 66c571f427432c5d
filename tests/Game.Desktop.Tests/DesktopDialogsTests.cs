/*
 * Checks how DesktopDialogs turns mouse and key state into Submitted and Cancelled events, with no
 * window involved. The constructor records both events, with the dialog's id, in one list, so the
 * tests see the kind, order and number of answers together. Frame plays one frame of input and
 * hands it to the dialogs; several tests need a series of frames because a press counts only when
 * it begins.
 */
using Korvane.Platform.Input;
using Xunit;

namespace Game.Desktop.Tests;

public class DesktopDialogsTests
{
    /// <summary>
    /// The decide button covers x 100 to 300 and the cancel button x 330 to 530, both y 400 to 450.
    /// A click at x 315 therefore falls in the gap, and one at y 460 lies 10 below.
    /// </summary>
    private static readonly DialogButton Submit = new(100, 400, 200, 50, Submits: true);
    private static readonly DialogButton Cancel = new(330, 400, 200, 50, Submits: false);

    private readonly DesktopDialogs dialogs = new();
    private readonly InputState input = new();
    private readonly List<string> answers = new();

    public DesktopDialogsTests()
    {
        dialogs.Submitted += id => answers.Add("submitted " + id);
        dialogs.Cancelled += id => answers.Add("cancelled " + id);
    }

    [Theory]
    [InlineData(150, 420, "submitted 1")] // on the decide button
    [InlineData(400, 420, "cancelled 1")] // on the cancel button
    [InlineData(20, 20, null)] // outside the dialog
    [InlineData(315, 420, null)] // between the buttons
    [InlineData(150, 460, null)] // just below the decide button
    public void A_click_answers_only_on_a_button(float x, float y, string? expected)
    {
        // xUnit builds a new instance of the class for each case, so this is the first dialog of
        // its DesktopDialogs and gets the id 1 that the expected texts contain.
        var id = dialogs.ShowSelect("Quit?", "Leave the mine?");
        dialogs.PlaceButtons(id, Submit, Cancel);

        Frame(i => i.SetContact(0, x, y));

        Assert.Equal(expected is null ? [] : [expected], answers);
        Assert.Equal(expected is null, dialogs.Open is not null);
    }

    [Fact]
    public void Holding_the_mouse_down_answers_once_when_it_went_down_on_the_button()
    {
        var id = dialogs.ShowSubmit("Error", "Restart the game");
        dialogs.PlaceButtons(id, Submit);
        Frame(i => i.SetContact(0, 20, 20));

        // The press began outside; moving onto the button while held is no click.
        Frame(i => i.SetContact(0, 150, 420));
        Assert.Empty(answers);

        // A frame without a contact lifts the mouse, so the next contact is a new press that
        // begins on the button.
        Frame(_ => { });
        Frame(i => i.SetContact(0, 150, 420));
        Assert.Equal(["submitted 1"], answers);
    }

    [Fact]
    public void Enter_submits_and_escape_cancels_only_where_the_dialog_has_a_cancel()
    {
        var quit = dialogs.ShowSelect("Quit?", "Leave the mine?");
        Frame(i => i.SetKey(InputKey.Back, true));
        Assert.False(input.BackPressed, "the game must not see the back key the dialog took");
        // The key has to be released, or the next dialog would see it held and not pressed anew.
        Frame(i => i.SetKey(InputKey.Back, false));
        Assert.Equal([$"cancelled {quit}"], answers);

        var error = dialogs.ShowSubmit("Error", "Restart the game");
        Frame(i => i.SetKey(InputKey.Back, true));
        Frame(i => i.SetKey(InputKey.Back, false));
        Assert.Equal([$"cancelled {quit}"], answers);
        Assert.NotNull(dialogs.Open);

        Frame(i => i.SetKey(InputKey.Enter, true));
        Assert.Equal([$"cancelled {quit}", $"submitted {error}"], answers);
        Assert.Null(dialogs.Open);
    }

    [Fact]
    public void Buttons_placed_for_an_earlier_dialog_do_not_answer_the_next_one()
    {
        var first = dialogs.ShowSubmit("One", "first");
        dialogs.PlaceButtons(first, Submit);
        var second = dialogs.ShowSubmit("Two", "second");

        Frame(i => i.SetContact(0, 150, 420));

        // The only answer belongs to the first dialog, which was cancelled when the second took
        // its place. The click at (150, 420) would hit the Submit rectangle, but no buttons were
        // placed for the second dialog.
        Assert.Equal([$"cancelled {first}"], answers);
        Assert.Equal(second, dialogs.Open!.Id);
    }

    /// <summary>
    /// HandleInput comes after EndFrame, so the dialogs read a finished frame, and the state stays
    /// readable for assertions once this returns.
    /// </summary>
    private void Frame(Action<InputState> report)
    {
        input.BeginFrame();
        report(input);
        input.EndFrame();
        dialogs.HandleInput(input);
    }
}
