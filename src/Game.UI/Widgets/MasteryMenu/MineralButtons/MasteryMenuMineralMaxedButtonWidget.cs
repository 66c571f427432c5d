using Game.UI.Flows;
using Game.UI.Views.MasteryMenu.MineralButtons;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu.MineralButtons;

/// <summary>The button of a mineral at its maximum level: it only shows that state.</summary>
public sealed class MasteryMenuMineralMaxedButtonWidget(string mineralKey) : MasteryMenuMineralButtonWidget(mineralKey);

public sealed class MasteryMenuMineralMaxedButtonState : ViewState<MasteryMenuMineralMaxedButtonWidget>, IMasteryMenuMineralMaxedButtonState
{
    public override string View => UiConstants.Views.MasteryMenu.MineralButtons.Maxed;
}
