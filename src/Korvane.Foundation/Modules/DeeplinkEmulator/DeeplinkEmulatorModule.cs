using Korvane.Install;

namespace Korvane.Modules.DeeplinkEmulator;

/// <summary>
/// A tooling entry point: <see cref="EmulateDeeplink"/> hands a link to the hub as if the operating
/// system had delivered it. Its presence in the module list has no other effect.
/// </summary>
[ScriptableModule("Game Core")]
public sealed class DeeplinkEmulatorModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;

    /// <summary>Replaces the pending deep link; the frame loop passes it to the deep-link flow like a real one.</summary>
    public void EmulateDeeplink(string link)
    {
        var app = App.Current ?? throw new InvalidOperationException("A deep link cannot be emulated before the application hub exists");
        app.QueueDeeplink(link);
    }
}
