using Korvane.Platform.Storage;

namespace Korvane.Modules.UserData;

/// <summary>
/// What the host hands the user-data module before the modules install: the persistent data folder the
/// save files live in and the application's pause and quit notices. A module instance may carry its own.
/// </summary>
public static class UserDataPlatform
{
    public static IPersistentStorage? Storage { get; set; }

    public static IAppLifecycleEvents? ApplicationEvents { get; set; }
}
