using Korvane.GameProperties;

namespace Korvane;

/// <summary>The framework's own application properties. Names are stored exactly as written.</summary>
public static class AppGameProperties
{
    public static class Booleans
    {
        /// <summary>Read by the advertising-revenue profile report.</summary>
        public static readonly BoolGamePropertyName HasSubscription = new("has_subscription", false);

        /// <summary>A debug switch of the boost display.</summary>
        public static readonly BoolGamePropertyName ShowNothingBoostsInDetails = new("show_nothing_boosts", false);
    }

    public static class Ints
    {
        /// <summary>Kept in step by the play-time module.</summary>
        public static readonly IntGamePropertyName Playtime = new("playtime", 0);

        public static readonly IntGamePropertyName HoursSinceInstall = new("hours_since_install", 0);
    }
}

/// <summary>The user's settings. Unlike the framework's names these are PascalCase, stored as written.</summary>
public static class SettingsGameProperties
{
    public static readonly BoolGamePropertyName Vibration = new("Vibration", true);
    public static readonly BoolGamePropertyName HighQuality = new("HighQuality", true);
    public static readonly BoolGamePropertyName BatterySave = new("BatterySave", false);
    public static readonly BoolGamePropertyName FrameRateCounter = new("FrameRateCounter", false);

    /// <summary>Read by the local-notifications module.</summary>
    public static readonly BoolGamePropertyName PushNotifications = new("PushNotifications", true);
}
