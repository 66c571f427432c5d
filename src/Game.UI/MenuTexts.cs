using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI;

/// <summary>
/// Texts and sizes the shop and the main menu's cards put together: the keys that turn a
/// definition key into its localized name, and the screen's top inset.
/// </summary>
public static class MenuTexts
{
    public const string TimedEventNamePrefix = "TIMED_EVENT_NAME_";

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
}
