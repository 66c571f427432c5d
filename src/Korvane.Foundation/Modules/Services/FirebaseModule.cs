using Korvane.Collections;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// A module of the Firebase SDK, which is not part of this build: its install says so, registers
/// nothing and completes, so a configuration that lists it still starts.
/// </summary>
public abstract class MissingFirebaseSdkModule : OutsideServiceModule
{
    public const string MissingSdkMessage = "Project does not contains FIREBASE_SDK define. Add it or remove ";

    public override Task Install(Resolver resolver)
    {
        Log.Error(MissingSdkMessage + name);
        return Task.CompletedTask;
    }
}

[ScriptableModule("Services")]
public sealed class FirebaseModule : MissingFirebaseSdkModule
{
    public override int Priority => ScriptableModulePriority.EARLY;
}
