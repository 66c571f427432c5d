using Korvane.Cheats;
using Korvane.Foundation.Tests.GameProperties;
using Korvane.Foundation.Tests.Hub;
using Korvane.GameProperties;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Cheats;

[Collection(SdkScope.Collection)]
public sealed class DebugConsoleTests : IDisposable
{
    private readonly GamePropertiesFixture game = new();

    public void Dispose() => game.Dispose();

    private DebugConsoleRegistry Registry(bool enabled) => new(new DebugConsole(enabled), () => game.Model);

    [Fact]
    public void A_disabled_console_takes_no_buttons_and_no_variables_and_never_touches_the_model()
    {
        var asked = false;
        var registry = new DebugConsoleRegistry(new DebugConsole(false), () =>
        {
            asked = true;
            return game.Model;
        });

        registry.RegisterAction("Reset", () => throw new InvalidOperationException());
        registry.Register((BoolGamePropertyName)"b");
        registry.Register((IntGamePropertyName)"i");
        registry.Register((FloatGamePropertyName)"f");

        Assert.Empty(registry.Console.Buttons);
        Assert.Empty(registry.Console.Variables);
        Assert.False(registry.Console.Press("Reset"));
        Assert.False(asked);
    }

    [Fact]
    public void Buttons_run_their_action_and_a_second_button_of_a_name_is_refused()
    {
        var registry = Registry(true);
        var presses = new List<string>();
        using var log = CaptureLogSink.Attach();

        registry.RegisterAction("Show UserData Selector After Restart", () => presses.Add("first"));
        registry.RegisterAction("Show UserData Selector After Restart", () => presses.Add("second"));

        Assert.True(registry.Console.Press("Show UserData Selector After Restart"));
        Assert.Equal(new[] { "first" }, presses);
        Assert.Single(registry.Console.Buttons);
        Assert.Equal("Debug console already has a button named 'Show UserData Selector After Restart'", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_property_variable_follows_the_property_and_an_edit_runs_the_set_command_in_a_transaction()
    {
        var registry = Registry(true);
        var name = new FloatGamePropertyName("time_days_offset", 0f);
        registry.Register(name);
        registry.Register(SettingsGameProperties.Vibration);
        registry.Register(new IntGamePropertyName("attacks", 3));
        var days = (CheatVariable<float>)registry.Console.FindVariable("time_days_offset")!;

        Assert.Equal(new[] { "time_days_offset", "Vibration", "attacks" }, registry.Console.Variables.Select(v => v.Name));
        Assert.Equal(0f, days.Value);
        Assert.Equal("true", registry.Console.FindVariable("Vibration")!.ValueText);
        Assert.Equal("3", registry.Console.FindVariable("attacks")!.ValueText);

        game.Write(d => d.SetFloat("time_days_offset", 2f));
        Assert.Equal(2f, days.Value);

        var versionBefore = game.UserData.Root.TransactionVersion;
        days.SetText("1.5");
        registry.Console.FindVariable("Vibration")!.SetText("false");
        registry.Console.FindVariable("attacks")!.SetText("-4");

        Assert.Equal(versionBefore + 3, game.UserData.Root.TransactionVersion);
        Assert.Equal(1.5f, game.Model.Get(name));
        Assert.False(game.Model.Get(SettingsGameProperties.Vibration));
        Assert.Equal(-4, game.Model.Get((IntGamePropertyName)"attacks"));
        Assert.Equal("1.5", days.ValueText);
    }

    [Theory]
    [InlineData("f", "1,5")]
    [InlineData("i", "2.5")]
    [InlineData("b", "yes")]
    public void Malformed_edits_name_the_variable_and_change_nothing(string variable, string text)
    {
        var registry = Registry(true);
        registry.Register((FloatGamePropertyName)"f");
        registry.Register((IntGamePropertyName)"i");
        registry.Register((BoolGamePropertyName)"b");
        var versionBefore = game.UserData.Root.TransactionVersion;

        var error = Assert.Throws<FormatException>(() => registry.Console.FindVariable(variable)!.SetText(text));

        Assert.Contains("'" + variable + "'", error.Message, StringComparison.Ordinal);
        Assert.Contains("'" + text + "'", error.Message, StringComparison.Ordinal);
        Assert.Equal(versionBefore, game.UserData.Root.TransactionVersion);
    }
}
