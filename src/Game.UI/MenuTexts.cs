using System.Globalization;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI;

/// <summary>
/// Texts and sizes the shop and the main menu's cards put together: the keys that turn a
/// definition key into its localized name, times as a player reads them, and the screen's top inset.
/// </summary>
public static class MenuTexts
{
    public const string CurrencyNamePrefix = "CURRENCY_NAME_";
    public const string TimedEventNamePrefix = "TIMED_EVENT_NAME_";
    public const string HoursMinutesKey = "MENU_TIME_HOURS_MINUTES";
    public const string MinutesSecondsKey = "MENU_TIME_MINUTES_SECONDS";

    private const int SecondsPerMinute = 60;
    private const int SecondsPerHour = 3600;

    /// <summary>
    /// A time left as hours and minutes ("23h 59m"); under an hour as minutes and seconds ("4m 05s"),
    /// so that the last hour still visibly counts down. Negative times read as none left.
    /// </summary>
    public static string TimeLeft(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds >= SecondsPerHour)
        {
            return Format(HoursMinutesKey, "{0}h {1:00}m", seconds / SecondsPerHour, seconds % SecondsPerHour / SecondsPerMinute);
        }

        return Format(MinutesSecondsKey, "{0}m {1:00}s", seconds / SecondsPerMinute, seconds % SecondsPerMinute);
    }

    /// <summary>
    /// The part of the canvas's height that the screen's top cut-out takes, in canvas units of the
    /// canvas scaler's defaults, which the game's canvas uses; 0 on a screen without one.
    /// </summary>
    public static float TopInsetInCanvasUnits()
    {
        var screen = ScreenSafeArea.Screen;
        var safe = screen.SafeArea;
        var inset = screen.Size.Y - (safe.Y + safe.Height);
        if (inset <= 0f)
        {
            return 0f;
        }

        return inset / new CanvasScaler().Scale(screen.Size);
    }

    private static string Format(string key, string fallback, int first, int second)
    {
        var format = TextLookup.Lookup(key, fallback);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, first, second);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder must not take the screen down.
            return string.Format(CultureInfo.InvariantCulture, fallback, first, second);
        }
    }
}
