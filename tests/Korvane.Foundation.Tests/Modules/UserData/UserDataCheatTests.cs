/*
 * Checks the stored flag that asks for the user data selector, and the console button that sets
 * it. Preferences.Current is process-wide, so the constructor puts an in-memory store in its place
 * and Dispose puts the former one back. The button test runs a real World with one system whose
 * registry records the buttons instead of showing them.
 */
using Korvane.Cheats;
using Korvane.Foundation.Tests.Support;
using Korvane.Modules.UserData;
using Korvane.Platform.Ecs;
using Korvane.Platform.Preferences;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.UserData;

[Collection(GlobalStateCollection.Name)]
public sealed class UserDataCheatTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// Read by a field initialiser, so it is taken before the constructor body replaces the current
    /// store.
    /// </summary>
    private readonly IPreferences previous = Preferences.Current;
    private readonly InMemoryPreferences preferences = new();

    public UserDataCheatTests() => Preferences.Current = preferences;

    public void Dispose()
    {
        Preferences.Current = previous;
        processScope.Dispose();
    }

    [Fact]
    public void The_selector_flag_reads_true_until_stored_otherwise()
    {
        Assert.True(UserDataUI.ShowUserDataSelectorOnce);

        UserDataUI.ShowUserDataSelectorOnce = false;
        // The fallback of 5 tells a stored 0 apart from a missing key.
        Assert.Equal(0, preferences.GetInt("Korvane_ShowUserDataSelectorOnce", 5));
        Assert.False(UserDataUI.ShowUserDataSelectorOnce);

        // A stored number other than 0 and 1 also reads as true.
        preferences.SetInt("Korvane_ShowUserDataSelectorOnce", 7);
        Assert.True(UserDataUI.ShowUserDataSelectorOnce);
    }

    [Fact]
    public void The_world_system_joins_the_group_and_its_console_button_sets_the_flag()
    {
        // An unset flag reads as true, so it has to be cleared first or the button's effect could
        // not be seen.
        UserDataUI.ShowUserDataSelectorOnce = false;
        var buttons = new RecordingButtons();
        var world = new World("test");
        // Registered before the module installs its systems, so that the instance holding the
        // recording registry is the one that runs.
        world.RegisterSystem(new UserDataCheatSystem { cheatButtonsRegistry = buttons });
        var group = world.CreateSystemsGroup();

        new TestUserDataModule().InstallSystems(group);
        world.AddSystemsGroup(10001, group);
        world.Update(0.016f);

        var (name, action) = Assert.Single(buttons.Actions);
        Assert.Equal("Show UserData Selector After Restart", name);
        // Registering the button must leave the flag alone; only running its action may store the
        // 1.
        Assert.False(UserDataUI.ShowUserDataSelectorOnce);
        action();
        Assert.Equal(1, preferences.GetInt("Korvane_ShowUserDataSelectorOnce"));
    }

    private sealed class RecordingButtons : ICheatButtonsRegistry
    {
        public List<(string Name, Action Action)> Actions { get; } = new();

        public void RegisterAction(string name, Action action) => Actions.Add((name, action));
    }
}
