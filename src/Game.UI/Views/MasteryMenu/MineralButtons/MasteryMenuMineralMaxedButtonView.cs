/*
 * Pairs an empty state interface with a view that adds no variables or events.
 */
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu.MineralButtons;

public interface IMasteryMenuMineralMaxedButtonState
{
}

public sealed class MasteryMenuMineralMaxedButtonView(Korvane.Platform.Screens.ViewNode node) : AutoView<IMasteryMenuMineralMaxedButtonState>(node)
{
}
