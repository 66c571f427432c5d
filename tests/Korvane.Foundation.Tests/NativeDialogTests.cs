/*
 * Checks the questions asked through native dialogs, with a scripted platform in place of the
 * system. A test asks first, reads the dialog back from platform.Shown and answers it by its id
 * with Submit or Cancel, which completes the task with true or false. A second class checks the
 * assembly attribute that suggests scripting defines, reading it back by reflection.
 */
using Korvane.Platform.Sdk;
using Korvane.UI;
using Xunit;

// Applied here so the test can show that a build without the editor symbol drops it.
[assembly: Korvane.ScriptingDefinesManagement.ScriptingDefineSuggestion("KORVANE_CHEATS")]

namespace Korvane.Foundation.Tests;

public class NativeDialogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task OkCancel_shows_two_buttons_without_a_close_text_and_answers_with_the_pick(bool submit)
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        var question = NativeDialog.OkCancel(dialogs, "Buy?", "Spend 10 gems", "Yes", "No");

        var shown = Assert.Single(platform.Shown);
        // The expected dialog borrows the id of the shown one, so the id is left open while the
        // kind, the texts and their order are fixed. The unused close text is an empty string, not
        // null.
        Assert.Equal(new ShownNativeDialog(shown.Id, "select", "Buy?", "Spend 10 gems", "Yes", "No", ""), shown);
        Assert.False(question.IsCompleted);
        if (submit)
        {
            platform.Submit(shown.Id);
        }
        else
        {
            platform.Cancel(shown.Id);
        }

        Assert.Equal(submit, await question);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Confirm_shows_only_the_close_text_and_answers_true_for_a_submit(bool submit)
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        var question = NativeDialog.Confirm(dialogs, "Error", "Something broke", "Quit");

        var shown = Assert.Single(platform.Shown);
        // The two button texts are empty here, yet the platform can still report a cancel, which
        // has to answer false.
        Assert.Equal(new ShownNativeDialog(shown.Id, "submit", "Error", "Something broke", "", "", "Quit"), shown);
        if (submit)
        {
            platform.Submit(shown.Id);
        }
        else
        {
            platform.Cancel(shown.Id);
        }

        Assert.Equal(submit, await question);
    }

    [Fact]
    public async Task Each_question_completes_with_its_own_first_answer()
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        var first = NativeDialog.OkCancel(dialogs, "a", "a", "ok", "cancel");
        var second = NativeDialog.Confirm(dialogs, "b", "b", "close");
        var unanswered = NativeDialog.Confirm(dialogs, "c", "c", "close");

        // The later question is answered first, so a mix-up of ids would swap the results:
        // Shown[1] is cancelled and gives false, Shown[0] is submitted and gives true.
        platform.Cancel(platform.Shown[1].Id);
        platform.Submit(platform.Shown[0].Id);
        platform.Cancel(platform.Shown[0].Id); // a late second answer changes nothing

        Assert.True(await first);
        Assert.False(await second);
        Assert.False(unanswered.IsCompleted);
    }
}

public class ScriptingDefineSuggestionTests
{
    [Fact]
    public void Suggestions_are_dropped_from_a_build_without_the_editor_symbol()
    {
        // The attribute is applied to this very assembly, so a test build that defines the editor
        // symbol would keep it and fail here.
        Assert.Empty(typeof(ScriptingDefineSuggestionTests).Assembly.GetCustomAttributes(typeof(Korvane.ScriptingDefinesManagement.ScriptingDefineSuggestionAttribute), false));
        var usage = (AttributeUsageAttribute)Attribute.GetCustomAttribute(typeof(Korvane.ScriptingDefinesManagement.ScriptingDefineSuggestionAttribute), typeof(AttributeUsageAttribute))!;
        Assert.Equal((AttributeTargets.Assembly, true), (usage.ValidOn, usage.AllowMultiple));
        Assert.Equal("X", new Korvane.ScriptingDefinesManagement.ScriptingDefineSuggestionAttribute("X").Define);
    }
}
