/*
 * Shows the card battle page: the battle key and four deck-empty flags go out as variables, while
 * the six cards and two health bars are nested states, each rendered into a panel of its own.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.LocationCardBattles;

public interface ILocationCardBattleScreenState
{
    string CardBattleKey { get; }

    bool MyInDeckEmpty { get; }

    bool EnemyInDeckEmpty { get; }

    bool MyOutDeckEmpty { get; }

    bool EnemyOutDeckEmpty { get; }

    State MyCard1 { get; }

    State MyCard2 { get; }

    State MyCard3 { get; }

    State EnemyCard1 { get; }

    State EnemyCard2 { get; }

    State EnemyCard3 { get; }

    State MyHealthBar { get; }

    State EnemyHealthBar { get; }
}

/// <summary>The battle page; the six slots and two bars show in the slots named after them.</summary>
public sealed class LocationCardBattleScreenView(ViewNode node, ViewPanel[] slots) : AutoView<ILocationCardBattleScreenState>(node)
{
    /// <summary>
    /// The order is a contract: the name at index i belongs to the state at index i in Render, so
    /// index 3 is "enemyCard1" and index 6 is "myHealthBar". Reorder both lists, and the panels
    /// passed in, together.
    /// </summary>
    public static readonly string[] SlotNames = ["myCard1", "myCard2", "myCard3", "enemyCard1", "enemyCard2", "enemyCard3", "myHealthBar", "enemyHealthBar"];

    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_battle_key", () => State.CardBattleKey, "basic"),
        this.Variable("my_in_deck_empty", () => State.MyInDeckEmpty, false),
        this.Variable("enemy_in_deck_empty", () => State.EnemyInDeckEmpty, false),
        this.Variable("my_out_deck_empty", () => State.MyOutDeckEmpty, true),
        this.Variable("enemy_out_deck_empty", () => State.EnemyOutDeckEmpty, true),
    ];

    protected override void Render()
    {
        base.Render();
        var state = State;
        State[] children = [state.MyCard1, state.MyCard2, state.MyCard3, state.EnemyCard1, state.EnemyCard2, state.EnemyCard3, state.MyHealthBar, state.EnemyHealthBar];
        // The loop is bounded by the eight children, so at least eight panels are needed; a
        // shorter array throws IndexOutOfRangeException after the earlier slots have already been
        // rendered.
        for (var i = 0; i < children.Length; i++)
        {
            slots[i].Render(children[i], link: false);
        }
    }
}
