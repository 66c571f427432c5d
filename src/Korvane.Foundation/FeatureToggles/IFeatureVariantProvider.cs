namespace Korvane.FeatureToggles;

/// <summary>
/// Names the candidate variants of a feature for the running player. The variants string may start
/// with "+" (old players take part too) or "*" (an existing assignment is drawn again).
/// </summary>
public interface IFeatureVariantProvider
{
    bool TryGetVariantsString(string feature, out string variants);
}

/// <summary>A provider over a fixed list of entries, set in the module asset; the first entry for a feature wins.</summary>
public sealed class DummyProvider : IFeatureVariantProvider
{
    public List<Entry> entries = new();

    public bool TryGetVariantsString(string feature, out string variants)
    {
        foreach (var entry in entries)
        {
            if (string.Equals(entry.feature, feature, StringComparison.Ordinal))
            {
                variants = entry.variants ?? string.Empty;
                return true;
            }
        }

        variants = string.Empty;
        return false;
    }

    /// <summary>One feature and its variants string.</summary>
    public sealed class Entry
    {
        public string feature = string.Empty;
        public string variants = string.Empty;
    }
}

/// <summary>
/// The player's accumulated play time, which tells an old player from a new one on a fresh save. The
/// user-statistics record of the game implements it and its module offers it for injection.
/// </summary>
public interface IPlaytimeStats
{
    int PlaytimeMinutes { get; }
}
