/*
 * Checks the card battle rules one at a time: choosing the current battle, activation, dealing,
 * enemy choice, damage, results, finishing and resuming. Most tests call Activate to reach a known
 * first round, then use Table or a direct write to set up the exact state, and run a single
 * command on it. One saved battle state is shared by the battle definitions, which hold their own
 * wins and flags. Random draws go through EngineRandom, replaced for a limited scope wherever the
 * outcome depends on them.
 */
using Game.Domain.Tests.Models.LocationBlacksmiths;
using Game.Domain.Tests.Models.LocationChests;
using Game.Domain.Tests.Models.LocationEvents;
using Game.Domain.CollectibleCards;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Models.LocationCardBattles;
using Korvane.DropSystem;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;
using Korvane.Platform.Sdk;
using Korvane.Platform.Storage;
using Xunit;

namespace Game.Domain.Tests.Models.LocationCardBattles;

/// <summary>
/// Default battles: "basic" (3 wins, 100 coins, enemy health 30, deck peasant ×3, soldier ×2, green knight)
/// and "veteran" (5 wins). Cards used: white_knight S6 D8 C4, green_knight the same, white_soldier S5 D6 C3,
/// white_peasant S1 D2 C0 (rarity 1), yellow_knight rarity 2 and cost 4.
/// </summary>
public sealed class CardBattleTests
{
    /// <summary>
    /// Covers edge values: a card with a count of 0, a win worth 0 coins, and no out-of-cards
    /// rewards.
    /// </summary>
    private const string TwoSmallBattles = """
        ---
        key: "first"
        required_wins: 2
        win_coins: "0"
        enemy_health: 10
        enemy_deck: {white_soldier: 2, white_thief: 0, white_peasant: 1}

        ---
        key: "second"
        required_wins: 1
        win_coins: "7"
        enemy_health: 10
        enemy_deck: {white_peasant: 1}
        """;

    /// <summary>Every int draw gives its low end: dealing takes the deck's cards in order.</summary>
    private static IDisposable InOrder() => EngineRandom.Use(new FakeRandom());

    /// <summary>
    /// Starts the current battle and returns its live model, which reflects later writes. The
    /// ordered draws apply only during activation, so a test can install its own random source
    /// afterwards.
    /// </summary>
    private static LocationCardBattleBattleModel Activate(DomainHost host)
    {
        using (InOrder())
        {
            host.Execute<ActivateLocationCardBattleCommand, string>(default);
        }

        return host.Get<LocationCardBattleBattleModel>();
    }

    /// <summary>Puts the given cards on the tables and selects the first of each.</summary>
    private static void Table(DomainHost host, string[] mine, string[] theirs) =>
        host.Write(d =>
        {
            var battle = d.LocationCardBattles.Battle;
            // Writes straight to the saved data, past the commands and their checks. The index
            // becomes 0 even for an empty array, which the result test relies on only for its card
            // counts.
            foreach (var (side, cards) in new[] { (battle.Me, mine), (battle.Enemy, theirs) })
            {
                side.CardsOnTable.Clear();
                side.CardsOnTable.AddRange(cards);
                side.SelectedCardOnTableIndex.Value = 0;
            }
        });

    /// <summary>
    /// "first" needs 2 wins and "second" needs 1. With 0 wins "first" is current, with 2 it is done
    /// and "second" follows. Once both are done, the last one stays current, also when wins exceed
    /// the requirement.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "first")]
    [InlineData(2, 0, "second")]
    [InlineData(2, 1, "second")]
    [InlineData(5, 3, "second")]
    public void The_current_battle_is_the_first_short_of_its_wins_else_the_last(int firstWins, int secondWins, string expected)
    {
        using var host = DomainHost.ConfiguredWith("location_card_battles", TwoSmallBattles);
        host.Write(d =>
        {
            d.LocationCardBattles.Get("first").WinsCount.Value = firstWins;
            d.LocationCardBattles.Get("second").WinsCount.Value = secondWins;
        });

        Assert.Equal(expected, host.Get<LocationCardBattlesModel>().Current.Key);
    }

    /// <summary>
    /// white_thief has a count of 0 and so adds nothing to the deck. Leaving out the rewards gives
    /// an empty list, and "second" is listed as available even before "first" is won.
    /// </summary>
    [Fact]
    public void The_enemy_deck_repeats_each_card_by_its_count_in_file_order()
    {
        using var host = DomainHost.ConfiguredWith("location_card_battles", TwoSmallBattles);
        var battles = host.Get<LocationCardBattlesModel>();

        Assert.Equal(["white_soldier", "white_soldier", "white_peasant"], battles.Get("first").EnemyDeck);
        Assert.Empty(battles.Get("first").OutOfCardsRewards);
        Assert.Equal(7, battles.Get("second").WinCoins);
        Assert.Equal(["first", "second"], battles.AvailableValues.Select(b => b.Key));
    }

    [Fact]
    public void Activation_sets_the_battle_up_and_deals_the_first_round()
    {
        using var host = DomainHost.Configured();
        host.SetCards(("white_knight", 2), ("white_thief", 1));
        // Leaves traces of an earlier battle: a claimed reward, a card on the table and an attack
        // round. Activation has to clear each of them.
        host.Write(d =>
        {
            d.LocationCardBattles.Get("basic").RewardClaimed.Value = true;
            d.LocationCardBattles.Battle.Me.CardsOnTable.Add("black_thief");
            d.LocationCardBattles.Battle.LastAttackRoundNum.Value = 4;
        });

        var battle = Activate(host);

        Assert.True(host.Get<LocationCardBattlesModel>().TryGetActive(out var active));
        Assert.Equal("basic", active.Key);
        Assert.False(active.Data.RewardClaimed.Value);
        // A side is dealt up to three cards. The player owns exactly three copies, so the deck
        // ends empty; the enemy's six split into three on the table and three in the deck.
        Assert.Equal(["white_knight", "white_knight", "white_thief"], battle.Me.CardsOnTable);
        Assert.Empty(battle.Me.CardsInDeck);
        Assert.Equal(["white_peasant", "white_peasant", "white_peasant"], battle.Enemy.CardsOnTable);
        Assert.Equal(["white_soldier", "white_soldier", "green_knight"], battle.Enemy.CardsInDeck);
        // A last attack round of -1 differs from round 1, so the first attack is allowed.
        Assert.Equal((1, -1), (battle.RoundNum, battle.Data.LastAttackRoundNum.Value));
        Assert.Equal((50, 50, -1), (battle.Me.Health, battle.Me.MaxHealth, battle.Me.SelectedCardOnTableIndex));
        Assert.Equal((30, 30, -1), (battle.Enemy.Health, battle.Enemy.MaxHealth, battle.Enemy.SelectedCardOnTableIndex));
        Assert.Equal(LocationCardBattleResult.InProgress, battle.BattleResult);
        // Activation alone does not write a save.
        Assert.Equal(0, host.Saves);
    }

    [Fact]
    public void Dealing_draws_below_the_deck_size_and_discards_the_last_round()
    {
        using var host = DomainHost.Configured();
        host.SetCards(("white_knight", 1), ("white_thief", 1));
        var battle = Activate(host);
        host.Write(d => d.LocationCardBattles.Battle.Me.CardsInDeck.AddRange(["white_soldier", "white_peasant"]));
        var bounds = new List<(int, int)>();
        // Installed after Activate so that only the coming deal is recorded. It returns the
        // highest index allowed, which takes cards from the end of the deck.
        using var random = EngineRandom.Use(new FakeRandom
        {
            NextIntInRange = (min, max) =>
            {
                bounds.Add((min, max));
                return max - 1;
            },
        });

        host.Execute(new LocationBattlePickNextCardsCommand());

        Assert.Equal(["white_peasant", "white_soldier"], battle.Me.CardsOnTable);
        Assert.Empty(battle.Me.CardsInDeck);
        // The upper bound is the number of cards left and shrinks with each draw: two draws for my
        // deck of 2, then three for the enemy's 3. A fixed bound could point past the end.
        Assert.Equal([(0, 2), (0, 1), (0, 3), (0, 2), (0, 1)], bounds);
        Assert.Equal(2, battle.RoundNum);

        // Both decks are now empty, so this deal clears both tables. An empty enemy table is
        // judged first, which makes it a win and not out of cards.
        host.Execute(new LocationBattlePickNextCardsCommand());
        Assert.Empty(battle.Me.CardsOnTable);
        Assert.Equal(LocationCardBattleResult.MeIsWin, battle.BattleResult);
    }

    /// <summary>
    /// yellow_knight costs 4. At 4 health its weight is tiny: 0.05 * 1.6 = 0.08 still lands on it,
    /// but 0.16 is already past it. At 10 health 0.6 * 4.5 = 2.7 lands on it and 3.15 goes to the
    /// cheaper white_peasant.
    /// </summary>
    [Theory]
    [InlineData(4, 0.05f, 1.6f, 0)]
    [InlineData(4, 0.1f, 1.6f, 1)]
    [InlineData(10, 0.6f, 4.5f, 0)]
    [InlineData(10, 0.7f, 4.5f, 1)]
    public void The_enemy_favours_by_rarity_the_cards_it_can_pay_for(int enemyHealth, float fraction, float totalWeight, int chosen)
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        Table(host, ["white_knight"], ["yellow_knight", "white_peasant"]);
        host.Write(d => d.LocationCardBattles.Battle.Enemy.Health.Value = enemyHealth);
        var totals = new List<float>();
        using var random = DomainHost.Picks(fraction, totals);

        host.Execute(new LocationBattleSelectEnemyCardCommand());

        Assert.Equal(totalWeight, Assert.Single(totals), 4);
        Assert.Equal(chosen, battle.Enemy.SelectedCardOnTableIndex);
    }

    /// <summary>
    /// Each side pays its own card's cost, and a card deals its damage unless the other is
    /// stronger. Equal knights leave me 50 - 4 - 8 = 38 and the enemy 30 - 4 - 8 = 18. A weaker
    /// white_soldier deals 0, so the enemy loses only its cost: 30 - 4 = 26.
    /// </summary>
    [Theory]
    [InlineData("white_knight", "green_knight", 4, 8, 4, 8, 38, 18)]
    [InlineData("white_soldier", "green_knight", 3, 0, 4, 8, 39, 26)]
    [InlineData("green_knight", "white_soldier", 4, 8, 3, 0, 46, 19)]
    public void A_round_deals_damage_by_strength_and_charges_both_costs(string mine, string theirs, int mySelf, int myDamage, int enemySelf, int enemyDamage, int myHealth, int enemyHealth)
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        Table(host, [mine], [theirs]);

        var result = host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);

        Assert.Equal(new LocationBattleAttackCommandResult(mySelf, myDamage, enemySelf, enemyDamage), result);
        Assert.Equal((myHealth, enemyHealth), (battle.Me.Health, battle.Enemy.Health));
        // Marks the round as resolved, which is what stops a second attack from being applied.
        Assert.Equal(battle.RoundNum, battle.Data.LastAttackRoundNum.Value);
    }

    /// <summary>
    /// The second attack in the same round computes the same result for the caller but leaves
    /// health alone and logs an error.
    /// </summary>
    [Fact]
    public void A_round_resolved_again_returns_its_values_and_applies_them_once()
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        var battle = Activate(host);
        Table(host, ["white_knight"], ["green_knight"]);

        var first = host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);
        var again = host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);

        Assert.Equal(first, again);
        Assert.Equal((38, 18), (battle.Me.Health, battle.Enemy.Health));
        Assert.Contains("LocationBattle trying to attack at wrong round", logs.Errors);
    }

    [Fact]
    public void A_battle_resumed_after_a_restart_keeps_its_round_and_starts_its_shown_values_afresh()
    {
        // Declared outside the block so that it survives the first host and can feed the second.
        InMemoryStorage storage;
        using (var host = DomainHost.Configured())
        {
            storage = host.Storage;
            var battle = Activate(host);
            Table(host, ["white_knight"], ["green_knight"]);
            host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);
            // Neither value is a default, so finding Intro and 0 after the reload proves that they
            // are not restored from the save.
            battle.BattleMode = LocationBattleMode.AttackEnemy;
            battle.Me.HealthDelayedVisualization = 8;
            host.Execute(new QueueDropCommand(Drop.Int("currency", "coins", 1), DropSourceType.InGame, "test", "save"));
        }

        using var restarted = DomainHost.Reloaded(storage);
        var resumed = restarted.Get<LocationCardBattleBattleModel>();
        Assert.Equal((LocationBattleMode.Intro, 0), (resumed.BattleMode, resumed.Me.HealthDelayedVisualization));
        Assert.Equal((38, 18, 1), (resumed.Me.Health, resumed.Enemy.Health, resumed.RoundNum));
        Assert.True(restarted.Get<LocationCardBattlesModel>().TryGetActive(out _));

        // The resolved round number was saved with the battle, so attacking again after a restart
        // does not charge the round twice.
        restarted.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);
        Assert.Equal((38, 18), (resumed.Me.Health, resumed.Enemy.Health));
    }

    /// <summary>
    /// 3 - 4 - 8 = -9 is stored as it is; only the model's Health is raised to 0. Code that needs
    /// the real remainder has to read the data.
    /// </summary>
    [Fact]
    public void Health_goes_below_zero_in_the_save_and_shows_as_zero()
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        Table(host, ["white_knight"], ["green_knight"]);
        host.Write(d => d.LocationCardBattles.Battle.Me.Health.Value = 3);

        host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);

        Assert.Equal(-9, battle.Me.Data.Health.Value);
        Assert.Equal(0, battle.Me.Health);
        Assert.Equal(LocationCardBattleResult.MeIsLose, battle.BattleResult);
    }

    /// <summary>
    /// Shown health is the saved value plus the display offset, not below 0: 30 - 31 counts as 0, a
    /// win. An empty enemy table is checked before mine, so two empty tables are a win, and only my
    /// table being empty means out of cards.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 1, 1, LocationCardBattleResult.InProgress)]
    [InlineData(30, -31, 1, 1, LocationCardBattleResult.MeIsWin)]
    [InlineData(30, 0, 0, 1, LocationCardBattleResult.MeIsWin)]
    [InlineData(30, 0, 0, 0, LocationCardBattleResult.MeIsWin)]
    [InlineData(30, 0, 1, 0, LocationCardBattleResult.MeIsOutOfCards)]
    [InlineData(0, 0, 0, 0, LocationCardBattleResult.MeIsWin)]
    public void The_result_reads_shown_health_then_the_tables(int enemyHealth, int enemyOffset, int enemyCards, int myCards, LocationCardBattleResult expected)
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        Table(host, [.. Enumerable.Repeat("white_knight", myCards)], [.. Enumerable.Repeat("green_knight", enemyCards)]);
        host.Write(d => d.LocationCardBattles.Battle.Enemy.Health.Value = enemyHealth);

        battle.Enemy.HealthDelayedVisualization = enemyOffset;

        Assert.Equal(expected, battle.BattleResult);
    }

    /// <summary>
    /// The player's side follows the same rule: 5 - 7 is shown as 0 and loses, although 5 points
    /// are saved. The battle mode does not move with the result; it changes only when set.
    /// </summary>
    [Fact]
    public void A_shown_health_held_back_below_zero_counts_as_beaten()
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        host.Write(d => d.LocationCardBattles.Battle.Me.Health.Value = 5);

        battle.Me.HealthDelayedVisualization = -7;

        Assert.Equal(0, battle.Me.Health);
        Assert.Equal(LocationCardBattleResult.MeIsLose, battle.BattleResult);
        Assert.Equal(LocationBattleMode.Intro, battle.BattleMode);
        battle.BattleMode = LocationBattleMode.PickCards;
        Assert.Equal(LocationBattleMode.PickCards, battle.BattleMode);
    }

    /// <summary>
    /// With three cards on the table, 0 to 2 name a card and -1 clears the choice. Anything else is
    /// refused and logged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(2, 2, null)]
    [InlineData(-1, -1, null)]
    [InlineData(3, 1, "invalid card index")]
    [InlineData(-2, 1, "invalid card index")]
    public void My_choice_must_name_a_table_card_or_none(int index, int selected, string? error)
    {
        using var host = DomainHost.Configured();
        using var logs = CaptureLogSink.Attach();
        var battle = Activate(host);
        Table(host, ["white_knight", "white_soldier", "white_thief"], ["green_knight"]);
        // Selecting 1 first makes a refused choice visible, because the old selection has to
        // remain.
        host.Execute(new LocationBattleSelectMyCardCommand(1));

        host.Execute(new LocationBattleSelectMyCardCommand(index));

        Assert.Equal(selected, battle.Me.SelectedCardOnTableIndex);
        Assert.Equal(error != null, logs.Errors.Contains("invalid card index"));
    }

    [Fact]
    public void Nothing_selected_has_no_selected_card()
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);

        // Activation leaves the index at -1, so SelectedCard throws instead of returning null.
        // Check the index before reading it.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => battle.Me.SelectedCard);
        Table(host, ["white_soldier"], ["green_knight"]);
        Assert.Equal("white_soldier", battle.Me.SelectedCard.Key);
    }

    /// <summary>
    /// Six commands run, but only three are reported; dealing and both card choices stay silent.
    /// </summary>
    [Fact]
    public void Only_activation_resolution_and_finish_are_reported_as_commands()
    {
        using var host = DomainHost.Configured();
        var previous = MobileAnalyticsSdk.Current;
        var sdk = new RecordingMobileAnalyticsSdk();
        MobileAnalyticsSdk.Current = sdk;
        try
        {
            Activate(host);
            host.Execute(new LocationBattlePickNextCardsCommand());
            Table(host, ["white_knight"], ["green_knight"]);
            host.Execute(new LocationBattleSelectEnemyCardCommand());
            host.Execute(new LocationBattleSelectMyCardCommand(0));
            host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);
            host.Execute(new FinishLocationCardBattleCommand("basic"));
        }
        finally
        {
            // The SDK is static, so it is put back even when a command throws, or the recorder
            // would leak into other tests.
            MobileAnalyticsSdk.Current = previous;
        }

        var reported = sdk.EventsNamed("command").Select(e => e.Json).ToList();
        Assert.Equal(3, reported.Count);
        Assert.Contains(reported, j => j.Contains("ActivateLocationCardBattleCommand", StringComparison.Ordinal));
        Assert.Contains(reported, j => j.Contains("LocationBattleAttackCommand", StringComparison.Ordinal));
        Assert.Contains(reported, j => j.Contains("FinishLocationCardBattleCommand", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_counts_and_pays_its_coins_a_loss_pays_nothing_and_both_save()
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        // Forces a win without playing: zero enemy health is enough for the result.
        host.Write(d => d.LocationCardBattles.Battle.Enemy.Health.Value = 0);

        host.Execute(new FinishLocationCardBattleCommand("basic"));

        var basic = host.Get<LocationCardBattlesModel>().Get("basic");
        Assert.Equal(1, basic.CurrentWins);
        Assert.Equal((false, true), (basic.Data.Active.Value, basic.Data.RewardClaimed.Value));
        var queued = Assert.Single(host.QueuedDrops());
        Assert.Equal(Drop.LootBox("congratulations", "location_battle_win", [Drop.Int("currency", "coins", 100)]), queued.Drop);
        Assert.Equal((DropSourceType.InGame, "location_battle_win", "basic"), (queued.SourceType, queued.SourceName, queued.SourceKey));
        Assert.Equal(1, host.Saves);

        // A new activation gives the enemy its health back, so the earlier win does not affect
        // this battle.
        Activate(host);
        host.Write(d => d.LocationCardBattles.Battle.Me.Health.Value = 0);
        host.Execute(new FinishLocationCardBattleCommand("basic"));

        Assert.Equal(1, basic.CurrentWins);
        // Still the one box from the win; the loss added none. Even so, a lost battle is marked as
        // claimed and saved.
        Assert.Single(host.QueuedDrops());
        Assert.True(basic.Data.RewardClaimed.Value);
        Assert.Equal(2, host.Saves);
        Assert.Equal(LocationCardBattleResult.MeIsLose, battle.BattleResult);
    }

    /// <summary>
    /// With no cards owned my table is empty from the first deal while the enemy's is not, so the
    /// battle is over before a round is played.
    /// </summary>
    [Fact]
    public void A_player_without_cards_is_out_of_cards_at_once_and_gets_the_consolation()
    {
        using var host = DomainHost.Configured();
        var battle = Activate(host);
        Assert.Equal(LocationCardBattleResult.MeIsOutOfCards, battle.BattleResult);

        // Fixes the draws made while the consolation is picked, so the box content is predictable.
        using (InOrder())
        {
            host.Execute(new FinishLocationCardBattleCommand("basic"));
        }

        var queued = Assert.Single(host.QueuedDrops());
        Assert.Equal("location_battle_out_of_cards", queued.Drop.ItemKey);
        Assert.Equal("location_battle_out_of_cards", queued.SourceName);
        var card = Assert.Single(queued.Drop.LootBoxDrops);
        Assert.True(card.ItemTypeIs("broken_card"));
        Assert.Equal(2, card.IntAmount);
        Assert.Equal(0, host.Get<LocationCardBattlesModel>().Get("basic").CurrentWins);
    }

    /// <summary>
    /// Winning 0 coins still queues a box holding a zero amount. "second" was never activated, so
    /// finishing it marks it claimed and saves but adds no win and no box, even though the shared
    /// battle state still reads as won.
    /// </summary>
    [Fact]
    public void A_win_worth_nothing_still_queues_its_box_and_an_inactive_battle_only_resets()
    {
        using var host = DomainHost.ConfiguredWith("location_card_battles", TwoSmallBattles);
        Activate(host);
        host.Write(d => d.LocationCardBattles.Battle.Enemy.Health.Value = -3);

        host.Execute(new FinishLocationCardBattleCommand("first"));
        host.Execute(new FinishLocationCardBattleCommand("second"));

        var queued = Assert.Single(host.QueuedDrops());
        Assert.Equal([Drop.Int("currency", "coins", 0)], queued.Drop.LootBoxDrops);
        var second = host.Get<LocationCardBattlesModel>().Get("second");
        Assert.Equal((0, false, true), (second.CurrentWins, second.Data.Active.Value, second.Data.RewardClaimed.Value));
        Assert.Equal(2, host.Saves);
    }
}
