using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.SmartOffers;
using Game.Domain.TimedEvents;
using Game.UI.Text;
using Game.UI.Views.Advertisement;
using Game.UI.Views.MainMenu;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.Locations;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>Holds the timed-event card while a main timed event runs, and nothing otherwise.</summary>
public sealed class MainMenuMainTimedEventContainerWidget : Widget
{
}

/// <summary>
/// Builds a card for the running main event, keyed by its guid: a new event makes a new card with
/// its own template, while the same event keeps its card through every rebuild.
/// </summary>
public sealed class MainMenuMainTimedEventContainerState : BuilderState<MainMenuMainTimedEventContainerWidget>
{
    [Inject] private ActiveTimedEventsModel activeEvents = null!;

    public override Widget Build() =>
        activeEvents.TryGetMainActiveEvent(out var main)
            ? new MainMenuMainTimedEventWidget(main.Guid) { Key = new ValueKey<string>(main.Guid) }
            : new Empty();
}
