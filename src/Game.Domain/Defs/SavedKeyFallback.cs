using Korvane.Platform.Logging;

namespace Game.Domain.Defs;

/// <summary>
/// A saved key outlives the content it names: after a content update the current location, the
/// current multiplier or a deposit's extra may name a definition that is gone. Readers of such keys
/// go through here, so that a stale key is treated like an empty one, with a warning, instead of
/// failing every start.
/// </summary>
public static class SavedKeyFallback
{
    /// <summary>
    /// <paramref name="savedKey"/> when it names a definition; otherwise <paramref name="fallbackKey"/>
    /// (null when none is given), logging a warning when a key was saved but has no definition.
    /// </summary>
    public static string? Resolve(string? savedKey, Func<string, bool> isDefined, string? fallbackKey, string what)
    {
        ArgumentNullException.ThrowIfNull(isDefined);
        if (string.IsNullOrEmpty(savedKey))
        {
            return fallbackKey;
        }

        if (isDefined(savedKey))
        {
            return savedKey;
        }

        Log.Warning("The saved " + what + " '" + savedKey + "' has no definition" + (fallbackKey == null ? string.Empty : "; '" + fallbackKey + "' is used instead"));
        return fallbackKey;
    }
}
