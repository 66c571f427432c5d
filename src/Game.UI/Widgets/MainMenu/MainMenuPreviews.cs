using Game.Domain.Models.LocationCardBattles;
using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.SmartOffers;
using Game.Domain.TimedEvents;
using Game.UI.Flows;
using Game.UI.Text;
using Game.UI.Views.Advertisement;
using Game.UI.Views.MainMenu;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.Locations;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The next biome to unlock, with the stars it takes; a tap explains how to unlock it.</summary>
public sealed class MainMenuBiomePreviewWidget : Widget
{
    public MainMenuBiomePreviewWidget(string biomeKey)
    {
        BiomeKey = biomeKey ?? throw new ArgumentNullException(nameof(biomeKey));
    }

    public string BiomeKey { get; }
}

/// <summary>The current card battle: its win reward and the wins so far; a tap explains card battles.</summary>
public sealed class MainMenuCardBattlePreviewWidget : Widget
{
}

/// <summary>Holds the timed-event card while a main timed event runs, and nothing otherwise.</summary>
public sealed class MainMenuMainTimedEventContainerWidget : Widget
{
}

/// <summary>The card of one running main timed event, drawn by the template its definition names.</summary>
public sealed class MainMenuMainTimedEventWidget : Widget
{
    public MainMenuMainTimedEventWidget(string eventGuid)
    {
        EventGuid = eventGuid ?? throw new ArgumentNullException(nameof(eventGuid));
    }

    public string EventGuid { get; }
}

/// <summary>The time-limited offer of mineral items for watching an advertisement.</summary>
public sealed class MainMenuSmartOfferWidget : Widget
{
}

public sealed class MainMenuBiomePreviewState : ViewStateWithChildren<MainMenuBiomePreviewWidget>, IMainMenuBiomePreviewState
{
    [Inject] private BiomesModel biomes = null!;
    [Inject] private CurrenciesModel currencies = null!;
    [Inject] private World world = null!;
    private Computed<BiomeModel>? biome;
    private ChildState? biomeCard;

    public override string View => UiConstants.Views.MainMenu.BiomePreview;

    public BiomeModel Biome => biome!.Value;

    public State BiomeCard => biomeCard!.State!;

    public string BiomeKey => Biome.Key;

    /// <summary>Stars still flying to the header are not counted yet, so this rises with the header's counter.</summary>
    public int CurrentStars => currencies.Stars.AmountWithDelayedVisualization;

    public int RequiredStars => Biome.RequiredStars;

    public override void InitState() => biome = new Computed<BiomeModel>(Lifetime, () => biomes.Get(Widget.BiomeKey));

    public void Info() => world.InitiateFlow(new ShowBiomeUnlockAlertFlow(Biome.Key));

    // The card always shows the biome as won: the lock and its stars are this card's to tell.
    protected override void CreateChildren() => biomeCard = new ChildState(this, () => new BiomeCardWidget(Biome.Key) { ForceShowAsUnlocked = true });

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}

public sealed class MainMenuCardBattlePreviewState : ViewState<MainMenuCardBattlePreviewWidget>, IMainMenuCardBattlePreviewState
{
    [Inject] private LocationCardBattlesModel cardBattles = null!;
    [Inject] private World world = null!;

    public override string View => UiConstants.Views.MainMenu.CardBattlePreview;

    public LocationCardBattleModel Current => cardBattles.Current;

    public string CardBattleKey => Current.Key;

    public int WinCoins => Current.WinCoins;

    public int CurrentWins => Current.CurrentWins;

    public int RequiredWins => Current.RequiredWins;

    public void Info() => world.InitiateFlow(new ShowCardBattlePreviewInfoFlow());

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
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

public sealed class MainMenuSmartOfferState : ViewState<MainMenuSmartOfferWidget>, IMainMenuSmartOfferState
{
    public const string Placement = "smart_offer";

    [Inject] private SmartOffersModel smartOffers = null!;
    [Inject] private World world = null!;
    private Computed<bool>? isOfferActive;
    private Computed<string>? mineralKey;
    private Computed<int>? mineralAmount;
    private Computed<float>? sliderValue;

    public override string View => UiConstants.Views.MainMenu.SmartOffer;

    public bool IsOfferActive => isOfferActive!.Value;

    public string MineralKey => mineralKey!.Value;

    public int MineralAmount => mineralAmount!.Value;

    public float SliderValue => sliderValue!.Value;

    public override void InitState()
    {
        isOfferActive = new Computed<bool>(Lifetime, () => smartOffers.IsOfferActive);
        mineralKey = new Computed<string>(Lifetime, () => smartOffers.MineralKey);
        mineralAmount = new Computed<int>(Lifetime, () => smartOffers.Amount);
        sliderValue = new Computed<float>(Lifetime, () => smartOffers.SliderTimer);
    }

    /// <summary>
    /// Starts the advertisement and withdraws the offer in the same tap: a tap refused because
    /// another flow runs still takes the offer away, so it can never be taken twice.
    /// </summary>
    public void Open()
    {
        world.InitiateFlow(new MineralRewardedFlow(Placement, MineralKey, MineralAmount, false));
        smartOffers.IsOfferActive = false;
        smartOffers.NeedSetData = false;
    }
}
