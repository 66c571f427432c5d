using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Korvane.Platform.Screens;

namespace Game.UI;

/// <summary>
/// Display names of the game's things, for texts the flows put together. They go through the
/// screens' text lookup, which the localization service fills at start-up; a name without a text
/// shows its key.
/// </summary>
public static class GameLocalization
{
    public const string MineralNamePrefix = "MINERAL_NAME_";
    public const string BiomeNamePrefix = "BIOME_NAME_";
    public const string StarLockNamePrefix = "STAR_LOCK_NAME_";

    public static string LocalizeMineralName(MineralModel mineral)
    {
        ArgumentNullException.ThrowIfNull(mineral);
        return TextLookup.Lookup(MineralNamePrefix + mineral.Key);
    }

    public static string LocalizeBiomeName(BiomeModel biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        return TextLookup.Lookup(BiomeNamePrefix + biome.Key);
    }

    public static string LocalizeStarLockName(StarLockModel starLock)
    {
        ArgumentNullException.ThrowIfNull(starLock);
        return TextLookup.Lookup(StarLockNamePrefix + starLock.Key);
    }
}
