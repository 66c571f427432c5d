/*
 * Puts the running card battle on screen: three table slots and a health bar for each side, fed
 * from one injected battle model. InitState resolves the active battle and throws if there is
 * none; CreateChildren builds the slots and bars, and the named slot properties read them back by
 * position. A tap on an own slot travels from that slot's Click through its OnClick to the
 * screen's OnSelect, carrying the slot's identifier. Each slot state picks its own card from its
 * side's table and sets the preview's stats by battle mode.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Models.LocationCardBattles;
using Game.UI.Views.LocationCardBattles;
using Game.UI.Widgets.CollectibleCards;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.LocationCardBattles;

/// <summary>The card battle page: both sides' table slots and health bars. It holds no battle logic; a tap on an own slot goes to <see cref="OnSelect"/>.</summary>
public sealed class LocationCardBattleScreenWidget : Widget
{
    /// <summary>Gets the identifier of the tapped slot of the player ("my_card_1" .. "my_card_3").</summary>
    public Action<string>? OnSelect { get; init; }
}

/// <summary>One table slot of a side.</summary>
public sealed class LocationBattleCardWidget : Widget
{
    public LocationBattleCardWidget(LocationCardBattleBattlePlayerModel playerModel, string uniqueId, int index)
    {
        PlayerModel = playerModel ?? throw new ArgumentNullException(nameof(playerModel));
        UniqueId = uniqueId ?? throw new ArgumentNullException(nameof(uniqueId));
        Index = index;
    }

    public LocationCardBattleBattlePlayerModel PlayerModel { get; }

    public string UniqueId { get; }

    /// <summary>The table position, 0 to 2.</summary>
    public int Index { get; }

    /// <summary>
    /// Left unset for enemy slots, which makes their Click do nothing.
    /// </summary>
    public Action? OnClick { get; init; }
}

public sealed class LocationBattleHealthBarWidget(LocationCardBattleBattlePlayerModel playerModel) : Widget
{
    public LocationCardBattleBattlePlayerModel PlayerModel { get; } = playerModel ?? throw new ArgumentNullException(nameof(playerModel));
}

public sealed class LocationCardBattleScreenState : ViewStateWithChildren<LocationCardBattleScreenWidget>, ILocationCardBattleScreenState
{
    /// <summary>
    /// The position in this array is also the table index handed to the slot, so "my_card_1" shows
    /// table entry 0. The order must match the MyCard properties.
    /// </summary>
    private static readonly string[] MySlots = ["my_card_1", "my_card_2", "my_card_3"];
    private static readonly string[] EnemySlots = ["enemy_card_1", "enemy_card_2", "enemy_card_3"];

    [Inject] private LocationCardBattlesModel cardBattles = null!;
    [Inject] private LocationCardBattleBattleModel battle = null!;
    private Computed<LocationCardBattleModel>? cardBattle;
    /// <summary>
    /// Own slots fill positions 0 to 2 and enemy slots 3 to 5. The array is empty until
    /// CreateChildren runs, so reading a slot property earlier throws an index error.
    /// </summary>
    private ChildState[] slots = [];
    private ChildState? myHealthBar;
    private ChildState? enemyHealthBar;

    public override string View => UiConstants.Views.LocationCardBattles.LocationCardBattleScreen;

    public LocationCardBattleModel CardBattle => cardBattle!.Value;

    public string CardBattleKey => CardBattle.Key;

    /// <summary>
    /// Looks at the cards still in the deck only; cards on the table do not count.
    /// </summary>
    public bool MyInDeckEmpty => battle.Me.CardsInDeck.Count == 0;

    public bool EnemyInDeckEmpty => battle.Enemy.CardsInDeck.Count == 0;

    // No card is played out before the second round, whatever either side holds.
    public bool MyOutDeckEmpty => battle.RoundNum < 2;

    public bool EnemyOutDeckEmpty => battle.RoundNum < 2;

    public State MyCard1 => slots[0].State!;

    public State MyCard2 => slots[1].State!;

    public State MyCard3 => slots[2].State!;

    /// <summary>
    /// Enemy slots start at 3 because CreateChildren adds them after the three own slots; a change
    /// in the number of own slots shifts these positions.
    /// </summary>
    public State EnemyCard1 => slots[3].State!;

    public State EnemyCard2 => slots[4].State!;

    public State EnemyCard3 => slots[5].State!;

    public State MyHealthBar => myHealthBar!.State!;

    public State EnemyHealthBar => enemyHealthBar!.State!;

    public override void InitState()
    {
        // Having no active battle is treated as an error, not as an empty page, because CardBattle
        // must always return a model.
        cardBattle = new Computed<LocationCardBattleModel>(Lifetime, () => cardBattles.TryGetActive(out var active)
            ? active
            : throw new InvalidOperationException("No active location card battle"));

        // Fails at once, before anything is shown, when no battle is running.
        _ = CardBattle;
    }

    protected override void CreateChildren()
    {
        var made = new List<ChildState>();
        for (var i = 0; i < MySlots.Length; i++)
        {
            var id = MySlots[i];
            // A for loop shares one variable across its iterations, so the delegate needs this
            // copy. Capturing i itself would give every slot the index 3 if the delegates ran
            // after the loop.
            var index = i;
            // OnSelect is looked up on the widget at the time of the tap, and a screen without a
            // handler ignores it. The identifier sent is the slot's, not the card's key.
            made.Add(new ChildState(this, () => new LocationBattleCardWidget(battle.Me, id, index) { OnClick = () => Widget.OnSelect?.Invoke(id) }));
        }

        for (var i = 0; i < EnemySlots.Length; i++)
        {
            var id = EnemySlots[i];
            var index = i;
            // No OnClick is passed, so enemy cards cannot be selected.
            made.Add(new ChildState(this, () => new LocationBattleCardWidget(battle.Enemy, id, index)));
        }

        // Published in one step after both loops, which fixes the order that the slot properties
        // rely on.
        slots = [.. made];
        myHealthBar = new ChildState(this, () => new LocationBattleHealthBarWidget(battle.Me));
        enemyHealthBar = new ChildState(this, () => new LocationBattleHealthBarWidget(battle.Enemy));
    }
}

/// <summary>
/// The same state serves both sides: the PlayerModel in the widget decides whose table is read,
/// while the injected battle model supplies only the mode.
/// </summary>
public sealed class LocationBattleCardState : ViewStateWithChildren<LocationBattleCardWidget>, ILocationBattleCardState
{
    /// <summary>What a slot beyond the side's table shows; the flow moves such a slot off screen.</summary>
    public const string FallbackCardKey = "white_peasant";

    [Inject] private LocationCardBattleBattleModel battle = null!;
    [Inject] private CollectibleCardsModel cards = null!;
    private Computed<CollectibleCardModel>? card;
    private ChildState? preview;

    public override string View => UiConstants.Views.LocationCardBattles.LocationBattleCard;

    public CollectibleCardModel Card => card!.Value;

    public string UniqueId => Widget.UniqueId;

    /// <summary>
    /// Follows the card shown, so an unfilled slot reports the fallback card's rarity.
    /// </summary>
    public string Rarity => CardLookup.RarityText(Card.Rarity);

    public State Preview => preview!.State!;

    public override void InitState() => card = new Computed<CollectibleCardModel>(Lifetime, () =>
    {
        // Table and index are read from the widget within the delegate, so nothing from an earlier
        // evaluation is kept.
        var table = Widget.PlayerModel.CardsOnTable;
        var index = Widget.Index;
        // The bound is checked before indexing: with one card on the table, index 0 reads it and
        // indexes 1 and 2 use the fallback key.
        return cards.Get(index < table.Count ? table[index] : FallbackCardKey);
    });

    public void Click() => Widget.OnClick?.Invoke();

    /// <summary>Which stats the card faces show in each phase of a round.</summary>
    public static (bool Cost, bool Strength, bool Damage) StatsShown(LocationBattleMode mode) => mode switch
    {
        LocationBattleMode.StrengthCompare => (false, true, false),
        LocationBattleMode.AttackSelf => (true, false, false),
        LocationBattleMode.AttackEnemy => (false, false, true),
        LocationBattleMode.Outro => (false, false, false),
        _ => (true, true, true),
    };

    protected override void CreateChildren() => preview = new ChildState(this, () =>
    {
        // In StrengthCompare, for example, this yields false, true, false, and the preview shows
        // strength alone.
        var (cost, strength, damage) = StatsShown(battle.BattleMode);
        return new CollectibleCardPreviewWidget(Card.Key) { CostVisible = cost, StrengthVisible = strength, DamageVisible = damage };
    });
}

/// <summary>
/// Holds no copy of the values; both numbers are read from the side's model at each access.
/// </summary>
public sealed class LocationBattleHealthBarState : ViewState<LocationBattleHealthBarWidget>, ILocationBattleHealthBarState
{
    public override string View => UiConstants.Views.LocationCardBattles.LocationBattleHealthBar;

    // The side's model keeps it at 0 or above, offset included.
    public int Health => Widget.PlayerModel.Health;

    public int MaxHealth => Widget.PlayerModel.MaxHealth;
}
