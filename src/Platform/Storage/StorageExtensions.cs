using System.Globalization;

namespace Korvane.Platform.Storage;

public static class StorageExtensions
{
    /// <summary>Suffix of a file that could not be read as what it should hold and was moved aside.</summary>
    public const string BrokenSuffix = ".broken";

    /// <summary>
    /// Moves a file that failed to load out of the way, to "&lt;path&gt;.broken", or ".broken.1",
    /// ".broken.2" and so on when earlier ones are still there, so that every broken copy is kept.
    /// Gives the name it was moved to.
    /// </summary>
    public static string MoveAside(this IPersistentStorage storage, string path)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(path);
        // A folder under a kept name takes the name as well as a file does: a rename onto it fails.
        var target = path + BrokenSuffix;
        for (var n = 1; storage.Exists(target) || storage.DirectoryExists(target); n++)
        {
            target = path + BrokenSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
        }

        storage.Move(path, target);
        return target;
    }
}
