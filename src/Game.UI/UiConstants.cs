using Korvane.UI;

namespace Game.UI;

/// <summary>The screen assets of the game by address ("ui/" and the folder and name of the asset file).</summary>
public static class UiConstants
{
    [WidgetViewReferenceContainer]
    public static class Views
    {
        public const string Header = "ui/Header/Header";
        public const string TwoTabs = "ui/TwoTabs";
        public const string CloseableFooter = "ui/CloseableFooter";
        public const string AnimatedFadeScreen = "ui/Animated Fade Screen View";
        public const string BlackOverlay = "ui/Black Overlay View";
        public const string NoOverlay = "ui/No Overlay View";
        public const string Tutorial = "ui/Tutorial View";

        public static class Alert
        {
            public const string Dialog = "ui/Alert/Alert Dialog";
            public const string ButtonPositive = "ui/Alert/Alert Dialog Button Positive";
            public const string ButtonNegative = "ui/Alert/Alert Dialog Button Negative";
        }

        public static class Submenu
        {
            // Read anew on every use, as the asset tools hand out a fresh reference each time.
            public static string Screen => "ui/Submenu/Submenu";

            public static string SubmenuButton => "ui/Submenu/Submenu Button";
        }

        public static class CollectibleCards
        {
            public const string CollectibleCardPreview = "ui/CollectibleCards/Collectible Card Preview";
            public const string CollectibleCard = "ui/CollectibleCards/Collectible Card";
            public const string NewCollectibleCard = "ui/CollectibleCards/New Collectible Card";
        }

        public static class Drops
        {
            public const string CurrencyDropSmall = "ui/Drops/Currency Drop Small";
            public const string CurrencyDropMedium = "ui/Drops/Currency Drop Medium";
            public const string CurrencyDropLarge = "ui/Drops/Currency Drop Large";
            public const string MineralDropSmall = "ui/Drops/Mineral Drop Small";
            public const string MineralDropMedium = "ui/Drops/Mineral Drop Medium";
            public const string MineralDropLarge = "ui/Drops/Mineral Drop Large";
            public const string CollectibleCardDropSmall = "ui/Drops/CollectibleCard Drop Small";
            public const string CollectibleCardDropMedium = "ui/Drops/CollectibleCard Drop Medium";
            public const string CollectibleCardDropLarge = "ui/Drops/CollectibleCard Drop Large";
            public const string CollectibleCardPreview = "ui/Drops/Drop CollectibleCard Preview";
            public const string CongratulationsScreen = "ui/Drops/Drop Congratulations Screen";
        }

        public static class Location
        {
            public const string Finished = "ui/Location/Location Finished";
            public const string NextBiome = "ui/Location/Location Next Biome";
        }

        public static class Biome
        {
            public const string Card = "ui/Biome/Biome Card";
        }

        // The location-event screens are read anew on every use, as the asset tools hand out a fresh reference each time.
        public static class LocationEvent
        {
            public static string LocationChestScreen => "ui/LocationEvent/Location Chest Screen";
        }

        public static class LocationCardBattles
        {
            public static string LocationCardBattleScreen => "ui/LocationCardBattles/Location Card Battle Screen";

            public static string LocationBattleCard => "ui/LocationCardBattles/Location Battle Card";

            public static string LocationBattleHealthBar => "ui/LocationCardBattles/Location Battle Health Bar";
        }

        public static class StarRoad
        {
            public const string Screen = "ui/StarRoad/Star Road Menu";
            public const string Header = "ui/StarRoad/Star Road Menu Header";
            public const string Item = "ui/StarRoad/Star Road Item";
            public const string ClaimDialog = "ui/StarRoad/Star Road Claim Dialog";
        }

        public static class LocationBlacksmith
        {
            public static string Screen => "ui/LocationBlacksmith/Location Blacksmith Screen";

            public static string Recipe => "ui/LocationBlacksmith/Location Blacksmith Recipe";
        }
    }
}
