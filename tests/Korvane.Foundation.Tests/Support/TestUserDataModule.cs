using Korvane.Modules.UserData;
using Korvane.UserData;

namespace Korvane.Foundation.Tests.Support;

/// <summary>The game's user-data module for the test game: it only builds the root record.</summary>
public sealed class TestUserDataModule : UserDataModuleBase<TestGameData>
{
    public List<TestGameData> HookCalls { get; } = new();

    protected override TestGameData CreateUserData(UdArgs handle) => new(handle);

    protected override Task Install(Resolver resolver, TestGameData data)
    {
        HookCalls.Add(data);
        return Task.CompletedTask;
    }
}

/// <summary>Plays the operating system's part: pause, resume and quit notices.</summary>
public sealed class FakeLifecycle : IAppLifecycleEvents
{
    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    public void Pause(bool paused) => PauseChanged?.Invoke(paused);

    public void Quit() => Quitting?.Invoke();
}
