/*
 * Builds the whole GameDef from the cached texts, then compares classes of key constants with the
 * definition's collections, passing one report to the inherited checks and to each comparison.
 */
using Korvane;
using Korvane.DirtyDataEditor;
using Korvane.Collections;
using Korvane.Platform.Assets;

namespace Game.Domain.Defs;

/// <summary>
/// The definition tooling's check: the keys the code names as constants must exist in their
/// collections. Nothing in the running game invokes it.
/// </summary>
public sealed class GameDefValidationAsset : DirtyDataValidationAsset
{
    /// <summary>
    /// The object returned here is a GameDef, the type that Validate casts its argument back to.
    /// </summary>
    public override object Parse(IEnumerableCache<TextAsset> cache) => GameDef.FromCache(cache);

    public override void Validate(object definition, IDirtyDataValidationReport report)
    {
        ArgumentNullException.ThrowIfNull(definition);
        base.Validate(definition, report);
        // Any other type throws InvalidCastException here, after the base checks have already run
        // with the report.
        var def = (GameDef)definition;
        // Each call pairs one constants class with its collection by hand, so a new class needs
        // its own line in this list.
        ValidateFields(report, typeof(CoreConstants.Game.Biome), def.Biomes);
        ValidateFields(report, typeof(CoreConstants.Game.Currencies), def.Currencies);
        ValidateFields(report, typeof(CoreConstants.Game.Heroes), def.Heroes);
        ValidateFields(report, typeof(CoreConstants.Game.Minerals), def.Minerals);
        ValidateFields(report, typeof(CoreConstants.Game.StarLocks), def.StarLocks);
        ValidateFields(report, typeof(CoreConstants.Game.PowerMults), def.PowerMults);
        ValidateFields(report, typeof(CoreConstants.Game.LocationEvents), def.LocationEvents);
        ValidateFields(report, typeof(CoreConstants.Game.CollectibleCards), def.CollectibleCards);
        ValidateFields(report, typeof(CoreConstants.Game.DailyRewards), def.DailyRewards);
    }
}
