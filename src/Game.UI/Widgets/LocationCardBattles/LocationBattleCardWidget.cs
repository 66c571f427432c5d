/*
 * Shows one table slot of a battle side as a card preview and forwards clicks on it. The widget
 * names the side's model, the slot identifier and the position; InitState sets up the lookup from
 * that position to a card, and CreateChildren builds the preview from the card and the stats that
 * StatsShown allows in the current battle mode. Card, Rarity and the preview all depend on
 * InitState having run.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Models.LocationCardBattles;
using Game.UI.Views.LocationCardBattles;
using Game.UI.Widgets.CollectibleCards;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.LocationCardBattles;

/// <summary>One table slot of a side.</summary>
public sealed class LocationBattleCardWidget : Widget
{
    public LocationBattleCardWidget(LocationCardBattleBattlePlayerModel playerModel, string uniqueId, int index)
    {
        // The index is stored unchecked and must not be negative, because the state compares it
        // only with the table's count.
        PlayerModel = playerModel ?? throw new ArgumentNullException(nameof(playerModel));
        UniqueId = uniqueId ?? throw new ArgumentNullException(nameof(uniqueId));
        Index = index;
    }

    public LocationCardBattleBattlePlayerModel PlayerModel { get; }

    public string UniqueId { get; }

    /// <summary>The table position, 0 to 2.</summary>
    public int Index { get; }

    public Action? OnClick { get; init; }
}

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

    public string Rarity => CardLookup.RarityText(Card.Rarity);

    public State Preview => preview!.State!;

    public override void InitState() => card = new Computed<CollectibleCardModel>(Lifetime, () =>
    {
        var table = Widget.PlayerModel.CardsOnTable;
        var index = Widget.Index;
        // With two cards on the table, indexes 0 and 1 give those cards and index 2 gives the
        // fallback, so a short or empty table still yields a card to show.
        return cards.Get(index < table.Count ? table[index] : FallbackCardKey);
    });

    /// <summary>
    /// Does nothing when the widget was given no OnClick.
    /// </summary>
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
        // The mode is read inside the delegate, so the flags match the phase in force when the
        // preview widget is made.
        var (cost, strength, damage) = StatsShown(battle.BattleMode);
        return new CollectibleCardPreviewWidget(Card.Key) { CostVisible = cost, StrengthVisible = strength, DamageVisible = damage };
    });
}
