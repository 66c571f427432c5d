/*
 * Publishes a card battle's key, coin reward and win progress as variables and routes the "info"
 * event to the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuCardBattlePreviewState
{
    string CardBattleKey { get; }

    int WinCoins { get; }

    int CurrentWins { get; }

    int RequiredWins { get; }

    void Info();
}

public sealed class MainMenuCardBattlePreviewView(ViewNode node) : AutoView<IMainMenuCardBattlePreviewState>(node)
{
    /// <summary>
    /// Current and required wins go out separately and unclamped: a state with 4 wins of 3 would
    /// publish 4 and 3.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_battle_key", () => State.CardBattleKey, "basic"),
        this.Variable("win_coins", () => State.WinCoins, 100),
        this.Variable("current_wins", () => State.CurrentWins, 1),
        this.Variable("required_wins", () => State.RequiredWins, 3),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("info", () => State.Info())];
}
