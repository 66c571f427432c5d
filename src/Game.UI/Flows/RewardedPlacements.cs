/*
 * Names the placements of rewarded offers; RewardedOffer passes a placement to both the
 * advertisement flow and the analytics event, so changing a value affects both.
 */
using Game.Domain.Configuration;
using Game.Domain.SmartOffers;
using Korvane;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.DropSystem;

namespace Game.UI.Flows;

/// <summary>The advertisement placements of the game's rewarded offers.</summary>
public static class RewardedPlacements
{
    public const string OutOfEnergy = "OUT_OF_ENERGY";
    public const string LocationChest = "LOCATION_CHEST";
    public const string SmartOffer = "smart_offer";
}
