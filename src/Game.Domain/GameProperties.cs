using Korvane.FeatureToggles;
using Korvane.GameProperties;

namespace Game.Domain;

/// <summary>The game's saved properties; all start false or 0.</summary>
public static class GameProperties
{
    public static class Booleans
    {
        /// <summary>Kept in step with whether more than four attacks were made.</summary>
        public static readonly BoolGamePropertyName MasteryMenuAvailable = new("MasteryMenu_Available");
        public static readonly BoolGamePropertyName MasteryMenuInfoShown = new("Info_Shown_Mastery_Menu");
        public static readonly BoolGamePropertyName StarRoadInfoShown = new("Info_Shown_Star_Road");
        public static readonly BoolGamePropertyName PowerMultipliersInfoShown = new("Info_Shown_Power_Multipliers");
        public static readonly BoolGamePropertyName PowerMultipliersUsed = new("Used_Power_Multipliers");
        public static readonly BoolGamePropertyName AutoMoveUsed = new("Used_Auto_Move");
        public static readonly BoolGamePropertyName ShopVisited = new("Visited_Shop");
        public static readonly BoolGamePropertyName StarRoadVisited = new("Visited_Star_Road");
    }

    public static class Ints
    {
        /// <summary>Kept in step with the amount of the "stars" currency.</summary>
        public static readonly IntGamePropertyName Stars = new("stars");
        public static readonly IntGamePropertyName Attacks = new("attacks");
        public static readonly IntGamePropertyName LastReportedToAnalyticsStars = new("last_stars");
    }
}

/// <summary>The game's feature toggles.</summary>
public static class FeatureToggles
{
    public static readonly FeatureToggleName Shop = new("Shop");
}
