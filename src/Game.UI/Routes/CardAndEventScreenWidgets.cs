using Korvane.DropSystem;
using Korvane.Platform.Screens;

// The page widgets of the card, drop, location-finished and chest screens, with the constructors
// and callbacks the routes use. The screens' own files bring the same widgets with their states:
// once both are in one tree, the screens' widgets take the place of these.

namespace Game.UI.Widgets.CollectibleCards
{
    /// <summary>The detail popup of one card kind, opened from the inventory.</summary>
    public sealed class CollectibleCardWidget : Widget
    {
        public CollectibleCardWidget(string collectibleCardKey)
        {
            CollectibleCardKey = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
        }

        public string CollectibleCardKey { get; }

        public Action? OnClose { get; init; }
    }

    /// <summary>The full-screen reveal of a card just repaired.</summary>
    public sealed class NewCollectiblesCardWidget : Widget
    {
        public NewCollectiblesCardWidget(string collectibleCardKey)
        {
            CollectibleCardKey = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
        }

        public string CollectibleCardKey { get; }

        public Action? ClaimCard { get; init; }
    }
}

namespace Game.UI.Widgets.Drops
{
    /// <summary>The congratulations screen over a loot box.</summary>
    public sealed class DropScreenWidget : Widget
    {
        public DropScreenWidget(Drop lootBox, string view)
        {
            LootBox = lootBox;
            View = view ?? throw new ArgumentNullException(nameof(view));
        }

        public Drop LootBox { get; }

        /// <summary>The screen's template; the route gives the congratulations screen.</summary>
        public string View { get; }

        public Action? OnClaim { get; init; }
    }
}

namespace Game.UI.Widgets.Locations
{
    /// <summary>The screen after a finished location: the player picks the biome of the next one.</summary>
    public sealed class LocationFinishedWidget : Widget
    {
        public Action<string>? OnNextBiomeSelected { get; init; }
    }
}

namespace Game.UI.Widgets.LocationEvents
{
    /// <summary>The chest popup: what opening costs, and the two ways to open it.</summary>
    public sealed class LocationChestScreenWidget : Widget
    {
        public LocationChestScreenWidget(string locationChestKey)
        {
            LocationChestKey = locationChestKey ?? throw new ArgumentNullException(nameof(locationChestKey));
        }

        public string LocationChestKey { get; }

        public Action? OnClaim { get; init; }

        public Action? OnClaimByAd { get; init; }
    }
}
