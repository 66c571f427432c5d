/*
 * Names the drop tile sizes in ascending order, which DropGridLayout.FittingSize relies on when
 * comparing them.
 */
using Game.UI.Views.Drops;
using Game.UI.Widgets.CollectibleCards;
using Korvane.DropSystem;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

public enum DropWidgetSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
