/*
 * Puts a card battle into the save, pushes the battle screen and checks its slots, card faces,
 * piles, health bars and animations. StartBattle must run before Show, because the screen refuses
 * to open without an active battle, and one test relies on that refusal. Later changes go either
 * into the save or into the battle model, and a frame must run before the views are read. Slots
 * returns the player's three slots and then the enemy's three, an order the expected arrays depend
 * on.
 */
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.UserData.LocationCardBattles;
using Game.UI.Tests.Support;
using Game.UI.Widgets.LocationCardBattles;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Widgets.LocationCardBattles;

public sealed class LocationCardBattleTests : IDisposable
{
    private const string Screen = "Location Card Battle Screen";
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Slots_show_the_table_cards_and_a_slot_past_the_table_the_fallback_card()
    {
        // The player has two cards for three slots, so my_card_3 shows white_peasant without it
        // being on that table. The enemy fills its three slots, and its white_peasant is a real
        // table card.
        StartBattle(myTable: ["white_knight", "white_thief"], enemyTable: ["green_knight", "white_soldier", "white_peasant"]);
        Show();
        Assert.Equal("basic", host.Var<string>(Screen, "card_battle_key"));
        Assert.Equal(["white_knight", "white_thief", "white_peasant", "green_knight", "white_soldier", "white_peasant"], Slots().Select(s => host.Var<string>(Face(s), "card_key")));
        Assert.Equal(["my_card_1", "my_card_2", "my_card_3", "enemy_card_1", "enemy_card_2", "enemy_card_3"], Slots().Select(s => host.Var<string>(s, "unique_id")));
    }

    [Fact]
    public void Only_the_players_slots_report_a_tap_with_their_identifier()
    {
        StartBattle(myTable: ["white_knight", "white_thief"], enemyTable: ["green_knight"]);
        var selected = new List<string>();
        host.Push(() => new LocationCardBattleScreenWidget { OnSelect = selected.Add });
        // All six slots are clicked, the enemy's too, yet the list ends with the player's three.
        // my_card_3 reports as well, although the table has no card for it.
        foreach (var slot in Slots())
        {
            host.Raise(slot, "click");
        }

        Assert.Equal(["my_card_1", "my_card_2", "my_card_3"], selected);
    }

    /// <summary>
    /// The three flags stand for cost, strength and damage in that order. Picking cards shows them
    /// all and the outro shows none.
    /// </summary>
    [Theory]
    [InlineData(LocationBattleMode.PickCards, true, true, true)]
    [InlineData(LocationBattleMode.StrengthCompare, false, true, false)]
    [InlineData(LocationBattleMode.AttackSelf, true, false, false)]
    [InlineData(LocationBattleMode.AttackEnemy, false, false, true)]
    [InlineData(LocationBattleMode.Outro, false, false, false)]
    public void The_card_faces_show_the_stats_of_the_battle_phase(LocationBattleMode mode, bool cost, bool strength, bool damage)
    {
        StartBattle(myTable: ["white_knight"], enemyTable: ["green_knight"]);
        Show();
        // The phase is set on the model after the screen is up, so the faces have to follow a live
        // change.
        host.Domain.Get<LocationCardBattleBattleModel>().BattleMode = mode;
        host.Frames();
        foreach (var slot in Slots())
        {
            var face = Face(slot);
            Assert.Equal((cost, strength, damage), (host.Var<bool>(face, "cost_visible"), host.Var<bool>(face, "strength_visible"), host.Var<bool>(face, "damage_visible")));
        }
    }

    [Fact]
    public void A_slot_follows_the_new_table_cards_of_the_next_round()
    {
        StartBattle(myTable: ["white_knight"], enemyTable: ["green_knight"]);
        Show();
        // Index 0 of the player's table is what my_card_1 shows, the first entry of Slots.
        host.Domain.Write(d => d.LocationCardBattles.Battle.Me.CardsOnTable[0] = "white_thief");
        host.Frames();
        Assert.Equal("white_thief", host.Var<string>(Face(Slots()[0]), "card_key"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void The_played_out_piles_are_empty_before_the_second_round(int round, bool empty)
    {
        StartBattle(myTable: ["white_knight"], enemyTable: ["green_knight"], round: round);
        Show();
        Assert.Equal((empty, empty), (host.Var<bool>(Screen, "my_out_deck_empty"), host.Var<bool>(Screen, "enemy_out_deck_empty")));
        // The draw piles follow the decks and not the round: StartBattle gives the player one card
        // and the enemy none, so this pair is the same in all four cases.
        Assert.Equal((false, true), (host.Var<bool>(Screen, "my_in_deck_empty"), host.Var<bool>(Screen, "enemy_in_deck_empty")));
    }

    [Fact]
    public void The_health_bars_follow_the_shown_health_and_never_go_below_zero()
    {
        StartBattle(myTable: ["white_knight"], enemyTable: ["green_knight"]);
        Show();
        // The bars are found once and read again after the change, so the test also needs their
        // nodes to survive the update.
        var (mine, enemy) = (Bar("myHealthBar"), Bar("enemyHealthBar"));
        Assert.Equal((20, 30), (host.Var<int>(mine, "health"), host.Var<int>(mine, "max_health")));

        var battle = host.Domain.Get<LocationCardBattleBattleModel>();
        // The shown health is the saved health plus this offset: 20 - 5 gives 15, while 40 - 100
        // would give -60 and is held at 0.
        battle.Me.HealthDelayedVisualization = -5;
        battle.Enemy.HealthDelayedVisualization = -100;
        host.Frames();
        Assert.Equal((15, 0), (host.Var<int>(mine, "health"), host.Var<int>(enemy, "health")));
    }

    [Fact]
    public void The_screen_needs_a_running_card_battle_and_without_one_its_push_fails_and_leaves_nothing()
    {
        // Counted before the failed push, so the last check can tell that no route was left
        // behind.
        var routes = host.Ui.Root.Count;
        // The exception comes out of the Push call itself and not through its task, so the task is
        // discarded and nothing is awaited.
        var error = Assert.Throws<InvalidOperationException>(() => { _ = host.Push(() => new LocationCardBattleScreenWidget()); });
        Assert.Contains("No active location card battle", error.Message, StringComparison.Ordinal);
        host.Frames(2);
        Assert.Empty(host.Visible(Screen));
        Assert.Equal(routes, host.Ui.Root.Count);
    }

    [Fact]
    public void Each_slot_registers_its_eight_animations_under_its_identifier()
    {
        StartBattle(myTable: ["white_knight"], enemyTable: ["green_knight"]);
        Show();
        string[] animations = ["card_battle_reset", "card_battle_offscreen", "card_battle_intro", "card_battle_reveal", "card_battle_idle", "card_battle_select", "card_battle_enemy_attack", "card_battle_out"];
        // One slot from each side is enough to show that the identifier separates them.
        // enemy_card_3 lies past the enemy's single table card, so a slot without a card of its
        // own registers too.
        foreach (var id in new[] { "my_card_1", "enemy_card_3" })
        {
            Assert.All(animations, a => Assert.NotEmpty(AnimationSequencerGlobal.GetCollection(a, id)));
        }
    }

    private void StartBattle(string[] myTable, string[] enemyTable, int round = 1) => host.Domain.Write(d =>
    {
        // The active flag is what lets the screen find a battle; without it the push throws.
        d.LocationCardBattles.Get("basic").Active.Value = true;
        var battle = d.LocationCardBattles.Battle;
        battle.RoundNum.Value = round;
        // The player starts at 20 of 30 health with one card in the deck, the enemy at 40 of 40
        // with an empty deck. The health and pile tests count on these numbers.
        Side(battle.Me, myTable, ["white_peasant"], 20, 30);
        Side(battle.Enemy, enemyTable, [], 40, 40);
    });

    private static void Side(LocationCardBattleBattlePlayerData side, string[] table, string[] deck, int health, int max)
    {
        // Both lists are cleared first, so the side holds just the cards passed in, whatever the
        // save had before.
        side.CardsOnTable.Clear();
        side.CardsOnTable.AddRange(table);
        side.CardsInDeck.Clear();
        side.CardsInDeck.AddRange(deck);
        side.Health.Value = health;
        side.MaxHealth.Value = max;
    }

    private Task<object?> Show() => host.Push(() => new LocationCardBattleScreenWidget());

    /// <summary>The slots, the player's first: "my_card_1" .. "my_card_3", then "enemy_card_1" .. "enemy_card_3".</summary>
    private List<ViewNode> Slots() => host.Visible("Location Battle Card")
        .OrderBy(s => host.Var<string>(s, "unique_id").StartsWith("enemy", StringComparison.Ordinal))
        .ThenBy(s => host.Var<string>(s, "unique_id"), StringComparer.Ordinal)
        .ToList();

    /// <summary>
    /// Both bars share one view name, so the path of the slot decides whose bar is returned.
    /// </summary>
    private ViewNode Bar(string slot) => host.Ui.Get(Screen + "/" + slot).DescendantsAndSelf().First(n => n.Name == "Location Battle Health Bar");

    private static ViewNode Face(ViewNode slot) => slot.DescendantsAndSelf().First(n => n.Name == "Collectible Card Preview");
}
