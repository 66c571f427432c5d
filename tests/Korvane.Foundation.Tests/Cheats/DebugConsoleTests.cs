/*
 * Checks the debug console without its screen: how cheat buttons and variables are registered,
 * edited, refreshed and removed. Registries tied to the app lifetime fill a DebugConsole; edits to
 * game properties go through a set command in a transaction, and changes made by the game come
 * back after Reactive.Flush through VariableUpdated. Many tests compare the Transactions counter
 * before and after a step, which shows whether a command ran as well as what value resulted.
 */
using Korvane.Cheats;
using Korvane.DropSystem;
using Korvane.Foundation.Tests.GameProperties;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Cheats;

public sealed class DebugConsoleTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly GamePropertiesFixture game = new();
    private readonly LifetimeController app = new();
    private readonly DebugConsole console = new(isEnabled: true);
    private readonly List<CheatVariable> refreshed = new();

    public DebugConsoleTests()
    {
        console.VariableUpdated += refreshed.Add;
    }

    /// <summary>
    /// The lifetime ends before the game data that its registrations follow, and the process scope
    /// closes last so that both are torn down inside it.
    /// </summary>
    public void Dispose()
    {
        app.Dispose();
        game.Dispose();
        processScope.Dispose();
    }

    private ConsoleCheatButtonsRegistry Buttons(DebugConsole over) => new(app.Lifetime, over);

    private ConsoleCheatGamePropertiesRegistry Variables(DebugConsole over) => new(app.Lifetime, World.Default, game.Model, over);

    /// <summary>
    /// Only differences of this version are meaningful: a growth of one stands for one top-level
    /// transaction.
    /// </summary>
    private int Transactions => game.UserData.Root.TransactionVersion;

    /// <summary>
    /// IsType demands the exact generic type, so an unknown name (null) or a variable of another
    /// value type fails the test here.
    /// </summary>
    private CheatVariable<T> Var<T>(string name)
        where T : struct => Assert.IsType<CheatVariable<T>>(console.FindVariable(name));

    [Fact]
    public void A_disabled_console_takes_nothing_and_reads_no_source()
    {
        var disabled = new DebugConsole(isEnabled: false);
        var reads = 0;

        // The action throws if it is ever run, so the Press below also proves that nothing was
        // kept.
        Buttons(disabled).RegisterAction("Reset", () => throw new InvalidOperationException());
        var variables = Variables(disabled);
        variables.Register((BoolGamePropertyName)"b");
        variables.Register((FloatGamePropertyName)"f");
        // The getter counts its own calls. Reads staying 0 shows that a disabled console does not
        // even fetch a first value.
        variables.Register("counted", () => ++reads, null);
        game.Write(d => d.SetBool("b", true));
        Reactive.Flush();

        Assert.Empty(disabled.Buttons);
        Assert.Empty(disabled.Variables);
        Assert.False(disabled.Press("Reset"));
        Assert.Equal(0, reads);
    }

    [Fact]
    public void A_button_runs_its_action_until_the_application_lifetime_ends()
    {
        var presses = new List<string>();
        // Attached before the registrations, since the warning about the duplicate name is logged
        // while registering.
        using var log = CaptureLogSink.Attach();
        var buttons = Buttons(console);

        buttons.RegisterAction("Show UserData Selector After Restart", () => presses.Add("first"));
        // A second button of the same name is dropped with a warning. The first keeps its action
        // and its place in the list.
        buttons.RegisterAction("Show UserData Selector After Restart", () => presses.Add("second"));
        buttons.RegisterAction("Clear Purchases", () => presses.Add("clear"));

        Assert.True(console.Press("Show UserData Selector After Restart"));
        Assert.Equal(new[] { "first" }, presses);
        Assert.Equal(new[] { "Show UserData Selector After Restart", "Clear Purchases" }, console.Buttons.Select(b => b.Name));
        Assert.Equal("Debug console already has a button named 'Show UserData Selector After Restart'", Assert.Single(log.Messages(LogLevel.Warning)));

        app.Dispose();
        Assert.Empty(console.Buttons);
    }

    [Fact]
    public void A_typed_value_goes_through_the_set_command_and_the_console_shows_the_stored_value()
    {
        var variables = Variables(console);
        var days = new FloatGamePropertyName("time_days_offset", 0f);
        variables.Register(days);
        variables.Register(SettingsGameProperties.Vibration);
        variables.Register(new IntGamePropertyName("attacks", 3));

        Assert.Equal(new[] { "time_days_offset", "Vibration", "attacks" }, console.Variables.Select(v => v.Name));
        Assert.Equal(new[] { "0", "true", "3" }, console.Variables.Select(v => v.ValueText));
        Assert.DoesNotContain(console.Variables, v => v.StoredBetweenRuns);

        // Taken after the registrations, so the difference counts only the three edits.
        var before = Transactions;
        console.FindVariable("time_days_offset")!.SetText("1.5");
        console.FindVariable("Vibration")!.SetText("false");
        console.FindVariable("attacks")!.SetText("-4");

        // One top-level transaction per edit.
        Assert.Equal(before + 3, Transactions);
        Assert.Equal(1.5f, game.Model.Get(days));
        Assert.False(game.Model.Get(SettingsGameProperties.Vibration));
        Assert.Equal(-4, game.Model.Get((IntGamePropertyName)"attacks"));
        Assert.Equal(new[] { "1.5", "false", "-4" }, console.Variables.Select(v => v.ValueText));
    }

    [Fact]
    public void A_property_changed_by_the_game_updates_its_variable_without_running_the_set_command()
    {
        Variables(console).Register((IntGamePropertyName)"attacks");
        // Registering shows the first value without raising VariableUpdated.
        Assert.Empty(refreshed);

        game.Write(d => d.SetInt("attacks", 7));
        // Taken after the game's own write but before the flush. If the refresh echoed the value
        // back through the set command, the counter would move past this number.
        var after = Transactions;
        Reactive.Flush();

        Assert.Equal(7, Var<int>("attacks").Value);
        Assert.Equal(after, Transactions);
        Assert.Equal("attacks", Assert.Single(refreshed).Name);

        // Writing the same value again shows nothing new.
        game.Write(d => d.SetInt("attacks", 7));
        Reactive.Flush();
        Assert.Single(refreshed);
    }

    [Fact]
    public void A_setter_that_refuses_a_value_leaves_the_console_showing_what_the_getter_reads()
    {
        var level = 2;
        var written = new List<int>();
        Variables(console).Register("level", () => level, value =>
        {
            written.Add(value);
            level = Math.Clamp(value, 1, 5);
        });
        Variables(console).Register("read only", () => true, null);

        // The setter receives the raw 9 and clamps it to 5. The variable then reads the getter
        // again, so it shows 5 and not what was entered.
        Var<int>("level").Value = 9;
        // With a null setter the assignment is ignored without an exception, and the getter's true
        // stays.
        Var<bool>("read only").Value = false;

        Assert.Equal(new[] { 9 }, written);
        Assert.Equal(5, Var<int>("level").Value);
        Assert.True(Var<bool>("read only").Value);
    }

    [Fact]
    public void The_end_of_the_application_lifetime_removes_the_variables_and_stops_following_the_properties()
    {
        var reads = 0;
        // This getter reads the same property that is written after the lifetime ends, so a
        // variable still being followed would be read a second time by the flush.
        Variables(console).Register("counted", () =>
        {
            reads++;
            return game.Model.Get((FloatGamePropertyName)"speed");
        }, null);
        Variables(console).Register((FloatGamePropertyName)"speed");
        // The reference is kept because the variable can no longer be found by name after the
        // lifetime ends.
        var speed = Var<float>("speed");
        Assert.Equal(1, reads);

        app.Dispose();
        game.Write(d => d.SetFloat("speed", 2f));
        Reactive.Flush();
        var before = Transactions;
        // Editing a removed variable must not run the set command: the counter stays put and the
        // property keeps the game's 2, not 3.
        speed.Value = 3f;

        Assert.Empty(console.Variables);
        Assert.Equal(1, reads);
        Assert.Equal(before, Transactions);
        Assert.Equal(2f, game.Model.Get((FloatGamePropertyName)"speed"));
    }

    /// <summary>
    /// Each text is close to valid: a decimal comma is not taken as a separator, a fraction is not
    /// rounded to a whole number, and "yes" does not count as true.
    /// </summary>
    [Theory]
    [InlineData("f", "1,5")]
    [InlineData("i", "2.5")]
    [InlineData("b", "yes")]
    public void Malformed_edits_name_the_variable_and_change_nothing(string variable, string text)
    {
        var variables = Variables(console);
        variables.Register((FloatGamePropertyName)"f");
        variables.Register((IntGamePropertyName)"i");
        variables.Register((BoolGamePropertyName)"b");
        var before = Transactions;

        // The text is refused before any command runs, so the error carries the variable and the
        // text while the transaction counter stays unchanged.
        var error = Assert.Throws<FormatException>(() => console.FindVariable(variable)!.SetText(text));

        Assert.Contains("'" + variable + "'", error.Message, StringComparison.Ordinal);
        Assert.Contains("'" + text + "'", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Transactions);
    }

    [Fact]
    public void A_drop_button_builds_its_drop_at_each_press_and_queues_it_in_a_transaction()
    {
        var queued = new List<Drop>();
        // Replaces real handling of the drop command with a recorder, so the test sees exactly
        // which drops were sent.
        game.App.RegisterCommandHandler(typeof(AddDropCheatCommand), new RecordingDrops(queued));
        var made = 0;
        // The factory has a side effect, made++, so each call yields a different amount: 100 on
        // the first press and 101 on the second. A drop built once at registration would give 100
        // twice.
        Buttons(console).RegisterDrop("Add 100 coins", () => Drop.Int("currency", "coins", 100 + made++));
        Assert.Equal(0, made);

        var before = Transactions;
        console.Press("Add 100 coins");
        console.Press("Add 100 coins");

        Assert.Equal(new[] { 100, 101 }, queued.Select(d => d.IntAmount));
        Assert.Equal(before + 2, Transactions);
    }

    private sealed class RecordingDrops(List<Drop> queued) : ICommandHandler<AddDropCheatCommand>
    {
        public void Execute(CommandContext context, AddDropCheatCommand command) => queued.Add(command.Drop);
    }
}
