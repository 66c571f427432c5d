using System.Runtime;

namespace Game.Desktop;

/// <summary>
/// A start compiles much of its code on first use: generic code over the game's own value types,
/// which no precompiled image can carry across the framework's boundary. The runtime notes which
/// methods a start compiled, in a small file in the data folder, and on the next start compiles
/// them on worker threads ahead of the main thread. A missing, stale or unwritable file only
/// costs that help: the runtime then compiles on first use, as without it.
/// </summary>
internal static class StartupJitProfile
{
    public const string FolderName = "cache";
    public const string FileName = "startup.jitprofile";

    public static void Begin(string dataFolder)
    {
        try
        {
            var folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (IOException)
        {
            // No cache folder: the start compiles on first use.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise for a folder the player may not write.
        }
    }
}
