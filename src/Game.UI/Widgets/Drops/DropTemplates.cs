/*
 * Chooses among three template names by tile size; Small and Medium match exactly, and anything
 * else, Large included, gets the large one.
 */
using Game.UI.Views.Drops;
using Game.UI.Widgets.CollectibleCards;
using Korvane.DropSystem;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

internal static class DropTemplates
{
    public static string BySize(DropWidgetSize size, string small, string medium, string large) => size switch
    {
        DropWidgetSize.Small => small,
        DropWidgetSize.Medium => medium,
        _ => large,
    };
}
