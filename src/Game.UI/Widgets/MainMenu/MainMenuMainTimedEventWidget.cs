using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.SmartOffers;
using Game.Domain.TimedEvents;
using Game.UI.Flows;
using Game.UI.Text;
using Game.UI.Views.MainMenu;
using Game.UI.Widgets.Drops;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The card of one running main timed event, drawn by the template its definition names.</summary>
public sealed class MainMenuMainTimedEventWidget : Widget
{
    public MainMenuMainTimedEventWidget(string eventGuid)
    {
        EventGuid = eventGuid ?? throw new ArgumentNullException(nameof(eventGuid));
    }

    public string EventGuid { get; }
}

public sealed class MainMenuMainTimedEventState : ViewStateWithChildren<MainMenuMainTimedEventWidget>, IMainMenuMainTimedEventState
{
    [Inject] private ActiveTimedEventsModel activeEvents = null!;
    [Inject] private World world = null!;
    private readonly DurationText timeToEnd = new();
    private Computed<ActiveTimedEventModel>? mainEvent;
    private ChildState? reward;

    /// <summary>The event's own look, named by its definition.</summary>
    public override string View => UiConstants.Views.Make(Event.ScreenTemplate);

    public ActiveTimedEventModel Event => mainEvent!.Value;

    /// <summary>Points still flying to a counter are not counted yet.</summary>
    public int CurrentPoints => Event.CurrentPointWithDelayedVisualization;

    public int MaxPoints => Event.MaxPoints;

    public string EventCurrencyKey => Event.EventCurrency.Key;

    public int SecondsToEnd => Math.Max(0, Event.SecondsToEnd);

    public State Reward => reward!.State!;

    public string EventNameKey => MenuTexts.TimedEventNamePrefix + Event.Key;

    public string TimeToEnd => timeToEnd.Text(SecondsToEnd);

    /// <summary>The share of the current level's points reached, 0 to 1; full once the event is maxed.</summary>
    public float Progress => MaxPoints <= 0 ? 1f : Math.Clamp((float)CurrentPoints / MaxPoints, 0f, 1f);

    public bool IsMaxed => Event.IsMaxed;

    public override void InitState() => mainEvent = new Computed<ActiveTimedEventModel>(Lifetime, () => activeEvents.GetByGuid(Widget.EventGuid));

    public void Open() => world.InitiateFlow(new ShowMainTimedEventAlertFlow());

    // Keyed by level, so each level's reward gets a tile of its own.
    protected override void CreateChildren() => reward = new ChildState(this, () => Event.IsMaxed
        ? new Empty()
        : new DropWidget(Event.NextReward, DropWidgetSize.Small) { Key = new ValueKey<int>(Event.Level) });
}
