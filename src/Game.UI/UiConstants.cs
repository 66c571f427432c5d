using Korvane.UI;

namespace Game.UI;

/// <summary>The screen assets of the game by address ("ui/" and the folder and name of the asset file).</summary>
public static class UiConstants
{
    /// <summary>
    /// One address per view asset, grouped by screen, so that renaming an asset changes one line.
    /// A view reference is the asset's address: the screen layer loads views by address, and two
    /// references to one view are equal. Addresses are case-sensitive and may contain spaces.
    /// Most entries are constants; the groups made of properties hand out a new reference on
    /// every read, as the asset tools do for those screens.
    /// </summary>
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

        /// <summary>The view reference for <paramref name="path"/>; a blank address can name no asset.</summary>
        public static string Make(string path)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(path);
            return new string(path.AsSpan());
        }

        public static class Alert
        {
            public const string Dialog = "ui/Alert/Alert Dialog";
            public const string ButtonPositive = "ui/Alert/Alert Dialog Button Positive";
            public const string ButtonNegative = "ui/Alert/Alert Dialog Button Negative";
        }

        public static class MasteryMenu
        {
            public const string Screen = "ui/MasteryMenu/Mastery Menu";
            public const string Biome = "ui/MasteryMenu/Mastery Menu Biome";
            public const string Mineral = "ui/MasteryMenu/Mastery Menu Mineral";
            public const string Power = "ui/MasteryMenu/Mastery Menu Power";

            public static class MineralButtons
            {
                public const string Upgrade = "ui/MasteryMenu/MineralButtons/Mastery Menu Mineral Upgrade Button";
                public const string NotEnoughPerfectItems = "ui/MasteryMenu/MineralButtons/Mastery Menu Mineral Not Enough Perfect Items Button";
                public const string Maxed = "ui/MasteryMenu/MineralButtons/Mastery Menu Mineral Maxed Button";
            }
        }

        public static class InventoryMenu
        {
            public const string Screen = "ui/Inventory/Inventory Menu";
            public const string Header = "ui/Inventory/Inventory Header";
            public const string EmptyCategory = "ui/Inventory/Inventory Empty Category";
            public const string Mineral = "ui/Inventory/Inventory Mineral";
            public const string BrokenCard = "ui/Inventory/Inventory Broken Card";
            public const string CollectibleCard = "ui/Inventory/Inventory Collectible Card";
            public const string Currency = "ui/Inventory/Inventory Currency";
            public const string Filter = "ui/Inventory/Inventory Filter";
        }

        public static class StarRoad
        {
            public const string ClaimDialog = "ui/StarRoad/Star Road Claim Dialog";
            public const string Screen = "ui/StarRoad/Star Road Menu";
            public const string Item = "ui/StarRoad/Star Road Item";
            public const string Header = "ui/StarRoad/Star Road Menu Header";
        }

        public static class Shop
        {
            public const string Screen = "ui/Shop/Shop Menu";
            public const string Header = "ui/Shop/Shop Menu Header";

            public static class Items
            {
                public const string IapCurrencyEnergy = "ui/Shop/Shop IAP Currency Energy Item";
                public const string IapCurrencyChestKey = "ui/Shop/Shop IAP Currency ChestKey Item";
            }
        }

        public static class DynamicWorld
        {
            public static string MineralHealthBar => Make("ui/World/Mineral Health Bar");

            public static string MineralHealthBarWithExtra => Make("ui/World/Mineral Health Bar With Extra");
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
            public const string BrokenCard = "ui/CollectibleCards/Broken Card";
            public const string BrokenCardIngredient = "ui/CollectibleCards/Broken Card Ingredient";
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

        // The main menu's children each have an asset of their own, shown in a panel of the main menu's asset.
        public static class MainMenu
        {
            public const string Screen = "ui/MainMenu/Main Menu";
            public const string BiomePreview = "ui/MainMenu/Main Menu Biome Preview";
            public const string CardBattlePreview = "ui/MainMenu/Main Menu CardBattle Preview";
            public const string ShopButton = "ui/MainMenu/Main Menu Shop Button";
            public const string EnergyBar = "ui/MainMenu/Main Menu Energy Bar";
            public const string Joystick = "ui/MainMenu/Main Menu Joystick";
            public const string MasteryButton = "ui/MainMenu/Main Menu Mastery Button";
            public const string InventoryButton = "ui/MainMenu/Main Menu Inventory Button";
            public const string SubmenuButton = "ui/MainMenu/Main Menu Submenu Button";
            public const string SmartOffer = "ui/MainMenu/Main Menu Smart Offer";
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

        public static class LocationBlacksmith
        {
            public static string Screen => "ui/LocationBlacksmith/Location Blacksmith Screen";

            public static string Recipe => "ui/LocationBlacksmith/Location Blacksmith Recipe";
        }
    }
}
