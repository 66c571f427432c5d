/*
 * Drives the debug console's screen as a player would, by taps and typed characters, and compares
 * the text of its rows with the game properties behind them. The constructor registers one button
 * and three variables and pushes the console as a popup onto a ScreenHost. Each test then acts
 * through TapRow, Screen or game.Write and calls Frames before reading Rows, because changes reach
 * the rows only after a reactive flush and some rendered frames.
 */
using Korvane.Cheats;
using Korvane.Foundation.Tests.GameProperties;
using Korvane.Foundation.Tests.UI;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.Cheats;

public sealed class DebugConsoleScreenTests : IDisposable
{
    private readonly GamePropertiesFixture game = new();
    private readonly LifetimeController app = new();
    private readonly DebugConsole console = new(isEnabled: true);
    private readonly ScreenHost host = new ScreenHost().ContentAssets(DebugListItemState.ViewAddress);
    private readonly List<string> presses = new();

    public DebugConsoleScreenTests()
    {
        // Registration order sets the row numbers used by the tests: 0 is the button, then 1
        // Vibration, 2 attacks and 3 time_hours_offset.
        var buttons = new ConsoleCheatButtonsRegistry(app.Lifetime, console);
        var variables = new ConsoleCheatGamePropertiesRegistry(app.Lifetime, World.Default, game.Model, console);
        buttons.RegisterAction("Add Coins", () => presses.Add("coins"));
        variables.Register(SettingsGameProperties.Vibration);
        variables.Register(new IntGamePropertyName("attacks", 3));
        variables.Register(new FloatGamePropertyName("time_hours_offset", 0f));
        _ = host.Root.Push(new SlideDownRoute(new RouteSettings("debug_console", ModalType.Popup), () => new DebugConsoleWidget(console)));
        Frames();
    }

    /// <summary>
    /// The screen goes first, before the lifetime and game data it displays. One test has already
    /// disposed app by then, so a second Dispose of it has to be harmless.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        app.Dispose();
        game.Dispose();
    }

    private DebugConsoleState Screen => host.StateOf<DebugConsoleState>();

    /// <summary>
    /// The flush comes first so that property changes have reached the console before the host
    /// builds its frames.
    /// </summary>
    private void Frames()
    {
        Reactive.Flush();
        host.Frames(20);
    }

    /// <summary>
    /// Joins each row's two texts as "Primary | Secondary", in the order the host finds them.
    /// </summary>
    private List<string> Rows() => host.FindAll(n => n.Name == "DebugListItem View")
        .Select(n => n.Find("Primary")!.Get<TextComponent>()!.Text + " | " + n.Find("Secondary")!.Get<TextComponent>()!.Text)
        .ToList();

    /// <summary>
    /// The row is looked up afresh on each tap, and its centre comes from the computed layout, so
    /// frames must have run before. An index past the last row throws.
    /// </summary>
    private void TapRow(int index)
    {
        var row = host.FindAll(n => n.Name == "DebugListItem View").ElementAt(index);
        host.Input.PointerDown(row.ComputedRect.Center);
        host.Input.PointerUp(row.ComputedRect.Center);
        Frames();
    }

    [Fact]
    public void The_console_lists_its_buttons_then_its_variables_and_taps_run_buttons_and_flip_bools_through_the_set_command()
    {
        Assert.Equal(
            new[] { "Add Coins | tap to run", "Vibration = true | tap to switch", "attacks = 3 | tap to type a whole number", "time_hours_offset = 0 | tap to type a number" },
            Rows());

        // Row 0 runs its action and row 1 flips the bool from true to false; neither opens an
        // editor.
        TapRow(0);
        TapRow(1);

        Assert.Equal(new[] { "coins" }, presses);
        Assert.False(game.Model.Get(SettingsGameProperties.Vibration));
        Assert.Equal("Vibration = false | tap to switch", Rows()[1]);
    }

    [Fact]
    public void A_typed_number_is_stored_and_shown_and_a_malformed_one_is_refused_on_its_row()
    {
        TapRow(2);
        // Typing starts from an empty text, not from the current 3, which is why the row below
        // shows "4x" followed by the cursor mark.
        foreach (var c in "4x")
        {
            Screen.Type(c);
        }

        // A refused commit keeps the edit open with its text, puts the reason in the secondary
        // text and leaves the stored 3 alone.
        Assert.False(Screen.Commit());
        Frames();
        Assert.Equal("attacks = 4x_ | '4x' is not a whole number", Rows()[2]);
        Assert.Equal(3, game.Model.Get(new IntGamePropertyName("attacks", 3)));

        // Two backspaces remove "4x", and the same edit goes on to "-7" without another tap on the
        // row.
        Screen.Backspace();
        Screen.Backspace();
        Screen.Type('-');
        Screen.Type('7');
        Assert.True(Screen.Commit());
        Frames();

        Assert.Equal(-7, game.Model.Get((IntGamePropertyName)"attacks"));
        Assert.Equal("attacks = -7 | tap to type a whole number", Rows()[2]);
        Assert.False(Screen.IsEditing);
    }

    [Fact]
    public void The_rows_follow_the_game_and_the_registrations()
    {
        game.Write(d => d.SetFloat("time_hours_offset", 6.5f));
        Frames();
        Assert.Equal("time_hours_offset = 6.5 | tap to type a number", Rows()[3]);

        // Ending the lifetime removes the registrations while the screen stays open, so the list
        // must empty itself.
        app.Dispose();
        Frames();
        Assert.Empty(Rows());
    }
}
