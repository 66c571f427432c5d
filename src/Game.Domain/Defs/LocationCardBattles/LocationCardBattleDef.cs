using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Formulas;

namespace Game.Domain.Defs.LocationCardBattles;

[DDEObject]
public sealed class LocationCardBattleDef
{
    [DDE("key")] public string key = null!;
    [DDE("required_wins")] public int requiredWins;
    [DDE("win_coins")] public FormulaInt winCoins = null!;
    [DDE("out_of_cards_rewards", DDE.Empty)] public List<DropDef> outOfCardsRewards = null!;
    [DDE("enemy_health")] public int enemyHealth;

    /// <summary>Card key to copies, in file order: the enemy deck is dealt in that order.</summary>
    [DDE("enemy_deck")] public Dictionary<string, int> enemyDeck = null!;
}
