using Game.Domain.Tests.Host;
using Korvane.Platform.Storage;
using Korvane.UserData;

namespace Game.Domain.Tests.Startup;

/// <summary>Starts the domain as the start-up flow does, and reads what the saved game looks like on disk.</summary>
public static class StartupHost
{
    /// <summary>Installs the domain over <paramref name="storage"/> (a fresh one by default) and runs the whole start-up.</summary>
    public static DomainTestHost Start(InMemoryStorage? storage = null, ManualClock? clock = null, IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        var host = DomainTestHost.Start(new DomainTestHost.Options { Storage = storage, Clock = clock, Configs = configs });
        host.StartUp();
        return host;
    }

    /// <summary>
    /// Writes the save now and returns its bytes. The envelope's salt is fixed and its time of
    /// writing is the host's clock, so that equal trees give equal bytes.
    /// </summary>
    public static byte[] SaveBytes(this DomainTestHost host)
    {
        ((UdRoot<GameData>)host.UserData.Root).SaveEnvironment = new SaveEnvironment { SaltSource = static () => 1, Clock = host.Clock };
        host.UserData.SaveUserData();

        var path = host.Storage.Files.Single(f => f.EndsWith(UserDataStatics.UserDataFilePath, StringComparison.Ordinal));
        return host.Storage.GetFile(path)!;
    }
}
