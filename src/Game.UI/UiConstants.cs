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
    }
}
