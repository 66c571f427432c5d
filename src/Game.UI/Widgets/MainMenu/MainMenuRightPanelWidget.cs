using Game.Domain;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.ECS.Effects;
using Game.UI.Flows;
using Game.UI.Widgets.WorldUi;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The right column: the card battle's preview while the card battle is on.</summary>
public sealed class MainMenuRightPanelWidget : StatefulWidget
{
}

/// <summary>Holds the card battle's preview while the card battle is offered; a missing definition offers none.</summary>
public sealed class MainMenuRightPanelState : BuilderState<MainMenuRightPanelWidget>
{
    [Inject] private LocationEventsModel locationEvents = null!;

    public override Widget Build() => new GridFlow
    {
        MaxItemsPerLine = 1,
        CrossSpacing = 0,
        MainSpacing = 10,
        Children =
        [
            locationEvents.TryGet(CoreConstants.Game.LocationEvents.CARD_BATTLE, out var cardBattle) && cardBattle.IsAvailable
                ? new MainMenuCardBattlePreviewWidget()
                : new Empty(),
        ],
    };
}
