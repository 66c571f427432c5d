/*
 * Plays a long run of seeded card battles on one host, to check that each ends within a round
 * limit and pays the reward its result calls for. A battle goes through the real commands: give
 * cards, spawn and activate the event, repeat rounds until a result appears, then finish the
 * event. Wins, drops and saved state carry over from battle to battle, so checks compare with
 * counts taken before each battle.
 */
using Game.Domain.Tests.Models.LocationBlacksmiths;
using Game.Domain.Tests.Models.LocationChests;
using Game.Domain.Tests.Models.LocationEvents;
using Game.Domain.CollectibleCards;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Models.LocationCardBattles;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Models.LocationCardBattles;

/// <summary>Battles played round by round as the battle screen's flow plays them, with random choices.</summary>
public sealed class CardBattlePlayTests
{
    private const int Battles = 1000;
    /// <summary>
    /// Turns a battle that never ends into a failure instead of a hanging test.
    /// </summary>
    private const int RoundLimit = 50;

    [Fact]
    public void A_thousand_seeded_battles_over_the_default_content_each_end_once_with_their_reward()
    {
        using var host = DomainHost.Configured();
        // The engine's draws and the test's own choices come from two separately seeded sources.
        // The run is repeatable, and an extra draw in one does not shift the sequence of the
        // other.
        using var random = EngineRandom.Use(new SystemRandomSource(20261226));
        var choices = new SystemRandomSource(7);
        var battle = host.Get<LocationCardBattleBattleModel>();
        var battles = host.Get<LocationCardBattlesModel>();
        var allCards = host.Get<CollectibleCardsModel>().AllValues.Select(c => c.Key).ToList();
        var outcomes = new Dictionary<LocationCardBattleResult, int>();

        for (var n = 0; n < Battles; n++)
        {
            // Cards must be set before activation, which builds the player's deck from them and
            // deals the first table.
            GiveRandomCards(host, allCards, choices);
            var guid = host.Spawn("card_battle", n);
            host.Execute(new ActivateLocationEventCommand(guid));
            var kind = battles.Get(host.Data.AliveLocationEvents.Get(guid).TypedModelKey.Value);
            var winsBefore = kind.CurrentWins;
            var queuedBefore = host.Data.Drops.Lookup.Count;

            // The player's 50 points outlast the default enemies; some battles start wounded so that losses happen too.
            if (n % 5 == 0)
            {
                // Written after activation, because activation sets health back to 50. The upper
                // bound is exclusive, so health becomes 1 to 11.
                host.Write(d => d.LocationCardBattles.Battle.Me.Health.Value = choices.Range(1, 12));
            }

            var rounds = 0;
            // InProgress implies that both tables hold cards, so the range for my choice is not
            // empty. The next deal happens only if the attack left the battle open.
            while (battle.BattleResult == LocationCardBattleResult.InProgress)
            {
                Assert.True(++rounds <= RoundLimit, "battle " + n + " did not end in " + RoundLimit + " rounds");
                host.Execute(new LocationBattleSelectEnemyCardCommand());
                host.Execute(new LocationBattleSelectMyCardCommand(choices.Range(0, battle.Me.CardsOnTable.Count)));
                host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);
                if (battle.BattleResult == LocationCardBattleResult.InProgress)
                {
                    host.Execute(new LocationBattlePickNextCardsCommand());
                    // Clears my choice, since the old index would now point into newly dealt
                    // cards.
                    host.Execute(new LocationBattleSelectMyCardCommand(-1));
                }
            }

            // Kept from before the finish, to check that finishing leaves the result readable and
            // unchanged.
            var result = battle.BattleResult;
            outcomes[result] = outcomes.GetValueOrDefault(result) + 1;
            host.Execute(new FinishLocationEventCommand(guid));

            Assert.Equal(result, battle.BattleResult);
            Assert.False(kind.Data.Active.Value);
            Assert.True(kind.Data.RewardClaimed.Value);
            Assert.False(host.UserData.Root.IsTransactionActive);
            // New drops come after the earlier ones, so skipping the old count leaves this
            // battle's own.
            var queued = host.Data.Drops.Lookup.Skip(queuedBefore).ToList();
            switch (result)
            {
                case LocationCardBattleResult.MeIsWin:
                    Assert.Equal(winsBefore + 1, kind.CurrentWins);
                    Assert.Equal("location_battle_win", Assert.Single(queued).Drop.ItemKey);
                    break;
                case LocationCardBattleResult.MeIsOutOfCards:
                    Assert.Equal(winsBefore, kind.CurrentWins);
                    // The consolation depends on the battle kind: one box if it defines rewards,
                    // otherwise none. The check after this one passes on an empty list.
                    Assert.Equal(kind.OutOfCardsRewards.Length == 0 ? 0 : 1, queued.Count);
                    Assert.All(queued, q => Assert.Equal("location_battle_out_of_cards", q.Drop.ItemKey));
                    break;
                default:
                    Assert.Equal(LocationCardBattleResult.MeIsLose, result);
                    Assert.Equal(winsBefore, kind.CurrentWins);
                    Assert.Empty(queued);
                    break;
            }
        }

        Assert.Equal(Battles, outcomes.Values.Sum());
        // Guards the test itself: if a seed or content change stopped one result from occurring,
        // its branch above would silently go unchecked.
        Assert.All([LocationCardBattleResult.MeIsWin, LocationCardBattleResult.MeIsLose, LocationCardBattleResult.MeIsOutOfCards], r => Assert.True(outcomes.GetValueOrDefault(r) > 0, r + " never happened"));
    }

    /// <summary>Up to eight kinds with 1 to 3 copies each; now and then none at all.</summary>
    private static void GiveRandomCards(DomainHost host, List<string> allCards, SystemRandomSource choices)
    {
        // One time in ten no cards are given; otherwise 1 to 8 draws are made.
        var kinds = choices.Range(0, 10) == 0 ? 0 : choices.Range(1, 9);
        host.Write(d =>
        {
            // Counts left from the previous battle are wiped first, or they would add to this
            // deck.
            foreach (var card in allCards)
            {
                d.CollectibleCards.Get(card).CardsCount.Value = 0;
            }

            for (var i = 0; i < kinds; i++)
            {
                // The same card can be drawn again, which overwrites its count, so there may be
                // fewer kinds than draws.
                d.CollectibleCards.Get(allCards[choices.Range(0, allCards.Count)]).CardsCount.Value = choices.Range(1, 4);
            }
        });
    }
}
