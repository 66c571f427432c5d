namespace Game.UI;

/// <summary>How the chest screen was left.</summary>
public enum LocationChestResult
{
    Closed = 0,
    Claimed = 1,
    ClaimedByAd = 2,
}
