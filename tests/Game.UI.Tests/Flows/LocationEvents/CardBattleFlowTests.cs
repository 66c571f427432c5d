using System.Text.RegularExpressions;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Models.LocationCardBattles;
using Game.UI.Flows.LocationEvents;
using Game.UI.Tests.Support;
using Game.UI.Widgets.LocationCardBattles;
using Korvane.Platform.Logging;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Flows.LocationEvents;

/// <summary>
/// Card battles played through the flow with the battle screen as a bare probe: no slot registers
/// an animation, so every play the flow asks for is logged by the sequencer registry with its key
/// pair and completes at once, which lets the tests read which animations each slot was given.
/// </summary>
public sealed partial class CardBattleFlowTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private const int RoundFrames = 60 * 20;

    private readonly FlowHost host = new FlowHost().Probe<LocationCardBattleScreenWidget>(UiConstants.Views.LocationCardBattles.LocationCardBattleScreen);
    private readonly CaptureLogSink logs = CaptureLogSink.Attach();
    private readonly List<LocationBattleMode> modes = [];
    private readonly List<(int Me, int Enemy)> bars = [];

    public CardBattleFlowTests()
    {
        // Slots of a real battle screen shown by an earlier test may still be registered; their
        // animations no longer run, and this probe screen registers none of its own.
        foreach (var pair in AnimationSequencerGlobal.Dict.Keys.Where(static k => k.Primary?.StartsWith("card_battle_", StringComparison.Ordinal) == true).ToList())
        {
            AnimationSequencerGlobal.Dict.Remove(pair);
        }
    }

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
        processScope.Dispose();
    }

    private LocationCardBattleBattleModel Battle => host.Domain.Get<LocationCardBattleBattleModel>();

    /// <summary>Activates a battle, then sets both sides' tables, decks and healths as the test needs.</summary>
    private string Activate(string[] myTable, string[] enemyTable, int enemyHealth, string[]? enemyDeck = null)
    {
        var guid = host.Domain.Spawn("card_battle");
        host.Domain.Execute(new ActivateLocationEventCommand(guid));
        host.Domain.Write(d =>
        {
            var battle = d.LocationCardBattles.Battle;
            battle.Me.CardsInDeck.Clear();
            battle.Me.CardsOnTable.Clear();
            battle.Me.CardsOnTable.AddRange(myTable);
            battle.Enemy.CardsInDeck.Clear();
            battle.Enemy.CardsInDeck.AddRange(enemyDeck ?? []);
            battle.Enemy.CardsOnTable.Clear();
            battle.Enemy.CardsOnTable.AddRange(enemyTable);
            battle.Enemy.Health.Value = enemyHealth;
            battle.Enemy.MaxHealth.Value = enemyHealth;
        });
        return host.Domain.Data.AliveLocationEvents.Get(guid).TypedModelKey.Value!;
    }

    private Task Play(string key) => host.Start(context => context.InitiateFlow(new PlayCardBattleLocationEventFlow(key)));

    /// <summary>Runs frames, noting each phase and each pair of shown healths as it changes, until <paramref name="until"/> holds.</summary>
    private void RunUntil(Func<bool> until, int limit = RoundFrames)
    {
        for (var i = 0; i < limit && !until(); i++)
        {
            host.Frames(1);
            Note();
        }

        Assert.True(until(), "the battle did not get there in " + limit + " frames");
    }

    private void Note()
    {
        if (modes.Count == 0 || modes[^1] != Battle.BattleMode)
        {
            modes.Add(Battle.BattleMode);
        }

        var shown = (Battle.Me.Health, Battle.Enemy.Health);
        if (bars.Count == 0 || bars[^1] != shown)
        {
            bars.Add(shown);
        }
    }

    /// <summary>The animations each slot was given, in order.</summary>
    private string[] Animations(string slot) =>
        logs.Errors.Select(e => Played().Match(e)).Where(m => m.Success && m.Groups[2].Value == slot)
            .Select(m => m.Groups[1].Value["card_battle_".Length..]).ToArray();

    [GeneratedRegex(@"^Failed to play animation sequencer \((\w+), (\w+)\)")]
    private static partial Regex Played();

    private void Pick(string slot) => host.Page<LocationCardBattleScreenWidget>().OnSelect!(slot);

    private (string Key, int Minutes, string Result) EndEvent()
    {
        var arg = Assert.Single(Assert.Single(host.Domain.Analytics.EventsNamed("card_battle_end")).Args);
        var children = arg.InnerArgs!;
        Assert.Equal(new[] { "minutes", "result" }, children.Select(c => c.Key));
        return (arg.StringValue!, children[0].IntValue, children[1].StringValue!);
    }

    [Fact]
    public async Task Equal_strengths_both_attack_the_bars_hold_the_damage_back_until_the_attacks_and_the_win_alert_ends_the_battle()
    {
        var key = Activate(["white_knight"], ["green_knight"], enemyHealth: 8);
        var battle = Play(key);
        RunUntil(() => host.Ui.RouteKeys.Contains("location_card_battle"));
        Assert.Equal(new[] { "empty", "animated_fade_screen", "location_card_battle" }, host.Ui.RouteKeys);
        Assert.Equal(key, Assert.Single(Assert.Single(host.Domain.Analytics.EventsNamed("card_battle_start")).Args).StringValue);

        // A tap before the choices are open, and one on an empty slot, change nothing.
        Pick("my_card_1");
        RunUntil(() => Battle.BattleMode == LocationBattleMode.PickCards);
        Pick("my_card_2");
        Pick("enemy_card_1");
        host.Frames(60);
        Assert.Equal(-1, Battle.Me.SelectedCardOnTableIndex);

        host.Domain.Clock.Advance(TimeSpan.FromSeconds(90));
        Pick("my_card_1");
        Pick("my_card_1");
        Assert.Equal(0, Battle.Me.SelectedCardOnTableIndex);
        RunUntil(() => host.Ui.RouteKeys.Contains("alert_ALERT_TITLE_LOCATION_BATTLE_WIN"));

        Assert.Equal(new[] { LocationBattleMode.Intro, LocationBattleMode.PickCards, LocationBattleMode.StrengthCompare, LocationBattleMode.AttackEnemy, LocationBattleMode.Outro }, modes);

        // My cost shows at my choice; both damages wait for the attacks: mine first, then the enemy's.
        Assert.Equal(new[] { (50, 8), (46, 8), (46, 4), (46, 0), (38, 0) }, bars);
        Assert.Equal((38, -4), (host.Domain.Data.LocationCardBattles.Battle.Me.Health.Value, host.Domain.Data.LocationCardBattles.Battle.Enemy.Health.Value));
        Assert.Equal((0, 0), (Battle.Me.HealthDelayedVisualization, Battle.Enemy.HealthDelayedVisualization));

        Assert.Equal(new[] { "reset", "intro", "reveal", "idle", "idle", "idle", "select", "enemy_attack", "enemy_attack", "reveal", "out" }, Animations("my_card_1"));
        Assert.Equal(new[] { "reset", "intro", "select", "reveal", "enemy_attack", "enemy_attack", "reveal", "out" }, Animations("enemy_card_1"));
        Assert.Equal(new[] { "offscreen" }, Animations("my_card_2"));
        Assert.Equal((key, 2, "MeIsWin"), EndEvent());

        // The result can be left only by its button; then screen and curtain go.
        Assert.False(host.Root.HandleBack());
        Assert.False(battle.IsCompleted);
        host.Ui.Click("Alert Dialog Button Positive");
        RunUntil(() => battle.IsCompleted);
        await battle;
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task A_weaker_card_pays_its_cost_is_turned_away_in_the_comparison_and_does_not_attack()
    {
        var key = Activate(["white_peasant", "white_merchant"], ["white_knight"], enemyHealth: 30, enemyDeck: ["white_soldier"]);
        var battle = Play(key);
        RunUntil(() => Battle.BattleMode == LocationBattleMode.PickCards);
        host.Domain.Clock.Advance(TimeSpan.FromSeconds(150));
        Pick("my_card_2");

        // My hand is out after this round: the battle ends without a second one.
        RunUntil(() => host.Ui.RouteKeys.Contains("alert_ALERT_TITLE_LOCATION_BATTLE_OUT_OF_CARDS"));

        Assert.Equal(new[] { "reset", "intro", "reveal", "idle", "idle", "idle", "select", "reveal", "out" }, Animations("my_card_2"));
        Assert.Equal(new[] { "reset", "intro", "reveal", "idle", "idle", "idle", "reveal", "out" }, Animations("my_card_1"));
        Assert.Equal(new[] { "reset", "intro", "select", "reveal", "enemy_attack", "enemy_attack", "reveal", "out" }, Animations("enemy_card_1"));

        // The merchant's cost of 1 shows from the choice; the knight's 8 only when it strikes; the enemy's own cost of 4 at the resolution.
        Assert.Equal(new[] { (50, 30), (49, 30), (49, 26), (41, 26) }, bars);
        Assert.Equal((key, 2, "MeIsOutOfCards"), EndEvent());

        host.Ui.Click("Alert Dialog Button Positive");
        RunUntil(() => battle.IsCompleted);
        await battle;
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task A_player_without_cards_goes_from_the_opening_straight_to_the_out_of_cards_alert()
    {
        var key = Activate([], ["white_knight"], enemyHealth: 30);
        var battle = Play(key);
        RunUntil(() => host.Ui.RouteKeys.Contains("alert_ALERT_TITLE_LOCATION_BATTLE_OUT_OF_CARDS"));

        Assert.Equal((key, 0, "MeIsOutOfCards"), EndEvent());
        Assert.Empty(Animations("enemy_card_1"));
        Assert.Equal(new[] { LocationBattleMode.Intro }, modes.Distinct());
        host.Ui.Click("Alert Dialog Button Positive");
        RunUntil(() => battle.IsCompleted);
        await battle;
    }

    [Fact]
    public async Task An_unknown_kind_fails_before_anything_is_shown()
    {
        var battle = Play("no_such_battle");
        host.Frames();

        await Assert.ThrowsAnyAsync<Exception>(() => battle);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Empty(host.Domain.Analytics.EventsNamed("card_battle_start"));
    }

    [Fact]
    public async Task A_failure_during_the_battle_takes_the_screen_and_the_curtain_away_and_reaches_the_caller()
    {
        var key = Activate(["no_such_card"], ["white_knight"], enemyHealth: 30);
        var battle = Play(key);
        RunUntil(() => Battle.BattleMode == LocationBattleMode.PickCards);
        Pick("my_card_1");
        RunUntil(() => battle.IsCompleted);

        var error = await Assert.ThrowsAnyAsync<Exception>(() => battle);
        Assert.Contains("no_such_card", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Empty(host.Domain.Analytics.EventsNamed("card_battle_end"));
    }

    [Fact]
    public async Task A_choice_saved_before_the_application_stopped_is_taken_as_made()
    {
        var key = Activate(["white_knight"], ["white_peasant"], enemyHealth: 8);
        host.Domain.Write(d => d.LocationCardBattles.Battle.Me.SelectedCardOnTableIndex.Value = 0);
        var battle = Play(key);

        RunUntil(() => host.Ui.RouteKeys.Contains("alert_ALERT_TITLE_LOCATION_BATTLE_WIN"));
        Assert.Equal(new[] { (50, 8), (46, 8), (46, 0) }, bars);
        host.Ui.Click("Alert Dialog Button Positive");
        RunUntil(() => battle.IsCompleted);
        await battle;
    }
}
