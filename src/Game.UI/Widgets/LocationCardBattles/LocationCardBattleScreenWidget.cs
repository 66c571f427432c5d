using Game.Domain.Models.LocationCardBattles;
using Game.UI.Views.LocationCardBattles;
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

public sealed class LocationCardBattleScreenState : ViewStateWithChildren<LocationCardBattleScreenWidget>, ILocationCardBattleScreenState
{
    private static readonly string[] MySlots = ["my_card_1", "my_card_2", "my_card_3"];
    private static readonly string[] EnemySlots = ["enemy_card_1", "enemy_card_2", "enemy_card_3"];

    [Inject] private LocationCardBattlesModel cardBattles = null!;
    [Inject] private LocationCardBattleBattleModel battle = null!;
    private Computed<LocationCardBattleModel>? cardBattle;
    private ChildState[] slots = [];
    private ChildState? myHealthBar;
    private ChildState? enemyHealthBar;

    public override string View => UiConstants.Views.LocationCardBattles.LocationCardBattleScreen;

    public LocationCardBattleModel CardBattle => cardBattle!.Value;

    public string CardBattleKey => CardBattle.Key;

    public bool MyInDeckEmpty => battle.Me.CardsInDeck.Count == 0;

    public bool EnemyInDeckEmpty => battle.Enemy.CardsInDeck.Count == 0;

    // No card is played out before the second round, whatever either side holds.
    public bool MyOutDeckEmpty => battle.RoundNum < 2;

    public bool EnemyOutDeckEmpty => battle.RoundNum < 2;

    public State MyCard1 => slots[0].State!;

    public State MyCard2 => slots[1].State!;

    public State MyCard3 => slots[2].State!;

    public State EnemyCard1 => slots[3].State!;

    public State EnemyCard2 => slots[4].State!;

    public State EnemyCard3 => slots[5].State!;

    public State MyHealthBar => myHealthBar!.State!;

    public State EnemyHealthBar => enemyHealthBar!.State!;

    public override void InitState()
    {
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
            var index = i;
            made.Add(new ChildState(this, () => new LocationBattleCardWidget(battle.Me, id, index) { OnClick = () => Widget.OnSelect?.Invoke(id) }));
        }

        for (var i = 0; i < EnemySlots.Length; i++)
        {
            var id = EnemySlots[i];
            var index = i;
            made.Add(new ChildState(this, () => new LocationBattleCardWidget(battle.Enemy, id, index)));
        }

        slots = [.. made];
        myHealthBar = new ChildState(this, () => new LocationBattleHealthBarWidget(battle.Me));
        enemyHealthBar = new ChildState(this, () => new LocationBattleHealthBarWidget(battle.Enemy));
    }
}
