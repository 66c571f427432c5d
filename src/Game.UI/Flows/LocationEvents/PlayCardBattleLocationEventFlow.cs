/*
 * Runs a card battle as a loop of rounds between the curtain's closing and opening, until the
 * battle model reports a result. Commands change the battle; the runner sets BattleMode, plays the
 * slot animations and adjusts HealthDelayedVisualization, which lets the health bars differ from
 * the model for a while. In each round the player and the enemy choose in parallel, one attack
 * command settles both choices, and the rest of the round shows its outcome. The player's tap
 * comes in through the screen's callback, and the round notices it by polling the selected index.
 */
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Models.LocationCardBattles;
using Game.UI.Widgets.Common;
using Game.UI.Widgets.LocationCardBattles;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Pools;
using Korvane.Platform.Random;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;

namespace Game.UI.Flows.LocationEvents;

/// <summary>Plays the card battle the activation chose, on its own screen under the fade curtain, until it is decided.</summary>
public readonly record struct PlayCardBattleLocationEventFlow(string locationCardBattleKey) : IFlow;

public sealed class PlayCardBattleLocationEventFlowRunner(
    Lifetime appLifetime,
    LocationCardBattlesModel cardBattles,
    LocationCardBattleBattleModel battle,
    ITimeService time,
    IAnalytics analytics) : IFlowRunner<PlayCardBattleLocationEventFlow>
{
    public const string ANIM_RESET = "card_battle_reset";
    public const string ANIM_OFFSCREEN = "card_battle_offscreen";
    public const string ANIM_INTRO = "card_battle_intro";
    public const string ANIM_REVEAL = "card_battle_reveal";
    public const string ANIM_IDLE = "card_battle_idle";
    public const string ANIM_SELECT = "card_battle_select";
    public const string ANIM_ENEMY_ATTACK = "card_battle_enemy_attack";
    public const string ANIM_OUT = "card_battle_out";

    public const string StartEvent = "card_battle_start";
    public const string EndEvent = "card_battle_end";
    public const string RouteName = "location_card_battle";
    public const string UnexpectedResultError = "PlayCardBattleLocationEventFlow unexpected battle result";

    /// <summary>
    /// The order matters: position i is the slot of card i on the table, and taps, animations and
    /// the selected index all rely on it.
    /// </summary>
    public static readonly string[] MyCardIds = ["my_card_1", "my_card_2", "my_card_3"];
    public static readonly string[] EnemyCardIds = ["enemy_card_1", "enemy_card_2", "enemy_card_3"];

    public async Task Execute(FlowContext context, PlayCardBattleLocationEventFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.Root();
        FadeCurtain.PopToFirst(root);
        var kind = cardBattles.Get(flow.locationCardBattleKey);
        analytics.Send(StartEvent, new AnalyticsArg("card_battle_key", kind.Key));

        var curtain = await FadeCurtain.Close(context, appLifetime);
        try
        {
            var me = battle.Me;
            var enemy = battle.Enemy;
            var screen = new SlideDownRoute(new RouteSettings(RouteName), () => new LocationCardBattleScreenWidget { OnSelect = id => OnSelect(context, id) });
            // The push task is dropped because the rounds must run while the screen is up; only
            // the screen's arrival is awaited.
            _ = root.Push(screen);
            await screen.PushTask;

            // The welcome dialog shows nothing.
            await Task.WhenAll(Frames.Delay(1f), Task.CompletedTask);
            // Taken after the screen's arrival and the one-second pause, so the reported minutes
            // leave those out.
            var start = time.Now;

            // A battle that is already decided skips the rounds and goes straight to its result.
            while (battle.BattleResult == LocationCardBattleResult.InProgress)
            {
                await PlayRound(context, me, enemy);
            }

            var result = battle.BattleResult;
            var minutes = (float)(time.Now.ToDateTime() - start.ToDateTime()).TotalMinutes;
            var end = new AnalyticsArg("card_battle_key", kind.Key);
            // Whole minutes, with halves going to the even number: 2.5 is sent as 2, 3.5 as 4, and
            // anything up to half a minute as 0.
            end.Add(new AnalyticsArg("minutes", (int)MathF.Round(minutes, MidpointRounding.ToEven)));
            end.Add(new AnalyticsArg("result", result.ToString()));
            analytics.Send(EndEvent, end);

            switch (result)
            {
                case LocationCardBattleResult.MeIsWin:
                    await NavigatorRoutes.Alert(root, AlertDialogWidget.Continue("LOCATION_BATTLE_WIN").NonCloseable());
                    break;
                case LocationCardBattleResult.MeIsLose:
                    await NavigatorRoutes.Alert(root, AlertDialogWidget.Ok("LOCATION_BATTLE_LOSE").NonCloseable());
                    break;
                case LocationCardBattleResult.MeIsOutOfCards:
                    await NavigatorRoutes.Alert(root, AlertDialogWidget.Ok("LOCATION_BATTLE_OUT_OF_CARDS").NonCloseable());
                    break;
                default:
                    // An unknown result is only logged; the curtain still opens and the flow
                    // completes, so the event is finished like any other.
                    Log.Error(UnexpectedResultError);
                    break;
            }

            // Also pops the battle screen, which is why the result alert is awaited first.
            await curtain.Open();
        }
        catch
        {
            await curtain.Withdraw();
            throw;
        }
    }

    /// <summary>
    /// The screen's tap on a slot: taken only while the choices are open, before my choice, and for
    /// a slot that holds one of my table cards.
    /// </summary>
    private void OnSelect(FlowContext context, string id)
    {
        // An unknown id gives -1 and is refused below. With two cards on the table, "my_card_3"
        // gives 2, which is not below the count, and is refused too.
        var index = Array.IndexOf(MyCardIds, id);
        if (battle.BattleMode != LocationBattleMode.PickCards
            || battle.Me.SelectedCardOnTableIndex != LocationCardBattleRules.NoSelection
            || index < 0
            || index >= battle.Me.CardsOnTable.Count)
        {
            return;
        }

        // Sets the index that PlayerChoice is polling for; the tap itself starts no animation.
        context.Execute(new LocationBattleSelectMyCardCommand(index));
    }

    /// <summary>
    /// Plays one round from the deal to the next deal. Both selections must hold until the closing
    /// commands, since SelectedCard and Chosen still read them after the attack.
    /// </summary>
    private async Task PlayRound(FlowContext context, LocationCardBattleBattlePlayerModel me, LocationCardBattleBattlePlayerModel enemy)
    {
        // The last round left its cards at the end of their out animation, so dealt slots are
        // reset and slots without a card are moved away before the intro shows anything.
        await AnimationSequencerGlobal.PlayAllForwardParallel(ANIM_RESET, Dealt(enemy, EnemyCardIds), resetFirst: true);
        await AnimationSequencerGlobal.PlayAllForwardParallel(ANIM_RESET, Dealt(me, MyCardIds), resetFirst: true);
        await AnimationSequencerGlobal.PlayAllForwardParallel(ANIM_OFFSCREEN, Empty(enemy, EnemyCardIds), resetFirst: true);
        await AnimationSequencerGlobal.PlayAllForwardParallel(ANIM_OFFSCREEN, Empty(me, MyCardIds), resetFirst: true);
        battle.BattleMode = LocationBattleMode.Intro;
        await AnimationSequencerGlobal.PlayAllForwardSequenced(ANIM_INTRO, Dealt(enemy, EnemyCardIds), resetFirst: true);
        await AnimationSequencerGlobal.PlayAllForwardSequenced(ANIM_INTRO, Dealt(me, MyCardIds), resetFirst: true);
        await Frames.Delay(0.2f);
        // Only my cards are revealed here; the enemy's chosen card stays hidden until both sides
        // have chosen.
        await Staggered(ANIM_REVEAL, me);
        // From here OnSelect accepts a tap. The mode stays open after the choice, so it is the
        // selected index that turns a second tap away.
        battle.BattleMode = LocationBattleMode.PickCards;

        // The attack needs both selections, so neither side's choice may still be running when it
        // executes.
        await Task.WhenAll(PlayerChoice(me), EnemyChoice(context, enemy));

        var attack = context.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);

        // The bars show each side's own cost at once and hold the damage back until the attacks.
        me.HealthDelayedVisualization += me.SelectedCard.Cost;
        // Example from 0 with cost 2 and enemy damage 3: PlayerChoice took the value to -2, the
        // line above returns it to 0, this line raises it to 3, and Attack brings it back to 0
        // when the blow lands.
        me.HealthDelayedVisualization += attack.enemyDamage;
        enemy.HealthDelayedVisualization += attack.myDamage;

        var mine = Chosen(me, MyCardIds);
        var theirs = Chosen(enemy, EnemyCardIds);
        await AnimationSequencerGlobal.PlayForward(ANIM_REVEAL, theirs, resetFirst: true);
        await Frames.Delay(1f);
        battle.BattleMode = LocationBattleMode.StrengthCompare;
        // A card that deals no damage is turned back now and skips the attack; one that deals
        // damage is turned back in the outro. With my damage 0 and the enemy's 4, mine turns back
        // here and theirs after its blow, so each reveal is reversed once.
        if (attack.myDamage == 0)
        {
            await Frames.Delay(1f);
            await AnimationSequencerGlobal.PlayBackwards(ANIM_REVEAL, mine, completeFirst: true);
        }

        if (attack.enemyDamage == 0)
        {
            await Frames.Delay(1f);
            await AnimationSequencerGlobal.PlayBackwards(ANIM_REVEAL, theirs, completeFirst: true);
        }

        await Frames.Delay(1f);
        battle.BattleMode = LocationBattleMode.AttackEnemy;
        if (attack.myDamage != 0)
        {
            await Attack(mine, enemy, attack.myDamage);
        }

        if (attack.enemyDamage != 0)
        {
            await Attack(theirs, me, attack.enemyDamage);
        }

        await Frames.Delay(1f);
        battle.BattleMode = LocationBattleMode.Outro;
        if (attack.myDamage != 0)
        {
            await AnimationSequencerGlobal.PlayBackwards(ANIM_REVEAL, mine, completeFirst: true);
        }

        if (attack.enemyDamage != 0)
        {
            await AnimationSequencerGlobal.PlayBackwards(ANIM_REVEAL, theirs, completeFirst: true);
        }

        await AnimationSequencerGlobal.PlayForward(ANIM_OUT, mine, resetFirst: true);
        await AnimationSequencerGlobal.PlayForward(ANIM_OUT, theirs, resetFirst: true);
        // Without this reset the next round would take the old choice as made, and OnSelect would
        // refuse every tap.
        context.Execute(new LocationBattleSelectMyCardCommand(LocationCardBattleRules.NoSelection));
        // Comes last because the slots are worked out from the cards on the table, which must not
        // change while this round's animations play.
        context.Execute(new LocationBattlePickNextCardsCommand());
    }

    /// <summary>
    /// Releases the held-back damage between the strike and its return, so the target's bar drops
    /// at the moment of the hit.
    /// </summary>
    private static async Task Attack(string attacker, LocationCardBattleBattlePlayerModel target, int damage)
    {
        await Frames.Delay(1f);
        await AnimationSequencerGlobal.PlayForward(ANIM_ENEMY_ATTACK, attacker, resetFirst: true);
        target.HealthDelayedVisualization -= damage;
        await AnimationSequencerGlobal.PlayBackwards(ANIM_ENEMY_ATTACK, attacker, completeFirst: true);
    }

    private static async Task PlayerChoice(LocationCardBattleBattlePlayerModel me)
    {
        await Staggered(ANIM_IDLE, me);

        // A choice saved before the application stopped is taken as made.
        await Frames.WaitUntil(() => me.SelectedCardOnTableIndex != LocationCardBattleRules.NoSelection);
        // Shows the cost as soon as the card is chosen, ahead of the attack command; PlayRound
        // takes this back right after that command.
        me.HealthDelayedVisualization -= me.SelectedCard.Cost;

        var dealt = Dealt(me, MyCardIds);
        // Idle is ended on all dealt slots, the chosen one included, before the select and out
        // animations use the same slots.
        await AnimationSequencerGlobal.CompleteAll(ANIM_IDLE, dealt);
        await AnimationSequencerGlobal.ClearPlayingSequenceAll(ANIM_IDLE, dealt);
        var mine = Chosen(me, MyCardIds);
        await AnimationSequencerGlobal.PlayForward(ANIM_SELECT, mine, resetFirst: true);

        var others = Others(me, MyCardIds);
        try
        {
            await AnimationSequencerGlobal.PlayAllBackwardsParallel(ANIM_REVEAL, others, completeFirst: true);
            await AnimationSequencerGlobal.PlayAllForwardParallel(ANIM_OUT, others, resetFirst: true);
        }
        finally
        {
            // Goes back to the pool even when an animation fails; the list must not be used after
            // this.
            ListPool<string>.Release(others);
        }
    }

    /// <summary>
    /// Picks for the enemy after a short random wait, independent of the player, so the enemy's
    /// card may move first.
    /// </summary>
    private static async Task EnemyChoice(FlowContext context, LocationCardBattleBattlePlayerModel enemy)
    {
        await Frames.Delay(EngineRandom.Range(0.2f, 0.8f));
        context.Execute(new LocationBattleSelectEnemyCardCommand());
        await AnimationSequencerGlobal.PlayForward(ANIM_SELECT, Chosen(enemy, EnemyCardIds), resetFirst: true);
        var others = Others(enemy, EnemyCardIds);
        try
        {
            // Unlike the player's, these cards were never revealed, so they leave without a reveal
            // to play back.
            await AnimationSequencerGlobal.PlayAllForwardParallel(ANIM_OUT, others, resetFirst: true);
        }
        finally
        {
            ListPool<string>.Release(others);
        }
    }

    /// <summary>Slot i of my dealt slots plays <paramref name="key"/> after i × 0.1 s; completes when all have.</summary>
    private static Task Staggered(string key, LocationCardBattleBattlePlayerModel me)
    {
        var dealt = Dealt(me, MyCardIds);
        var plays = new Task[dealt.Length];
        for (var i = 0; i < dealt.Length; i++)
        {
            plays[i] = PlayAfter(key, dealt[i], i * 0.1f);
        }

        return Task.WhenAll(plays);
    }

    private static async Task PlayAfter(string key, string slot, float delay)
    {
        await Frames.Delay(delay);
        await AnimationSequencerGlobal.PlayForward(key, slot, resetFirst: true);
    }

    /// <summary>
    /// The ids of slots that hold a card. The smaller count is taken so that a table with more
    /// cards than slots does not run past the array.
    /// </summary>
    private static string[] Dealt(LocationCardBattleBattlePlayerModel side, string[] ids) => ids[..Math.Min(side.CardsOnTable.Count, ids.Length)];

    /// <summary>
    /// The rest of the ids: with two cards on the table Dealt gives the first two and this the
    /// third; with none, Dealt is empty and this gives all three.
    /// </summary>
    private static string[] Empty(LocationCardBattleBattlePlayerModel side, string[] ids) => ids[Math.Min(side.CardsOnTable.Count, ids.Length)..];

    /// <summary>
    /// Call it only while the side has a card selected; the index is used unchecked.
    /// </summary>
    private static string Chosen(LocationCardBattleBattlePlayerModel side, string[] ids) => ids[side.SelectedCardOnTableIndex];

    /// <summary>The side's dealt slots without its chosen one, in a pooled list the caller returns.</summary>
    private static List<string> Others(LocationCardBattleBattlePlayerModel side, string[] ids)
    {
        var others = ListPool<string>.Get();
        var chosen = side.SelectedCardOnTableIndex;
        for (var i = 0; i < Math.Min(side.CardsOnTable.Count, ids.Length); i++)
        {
            if (i != chosen)
            {
                others.Add(ids[i]);
            }
        }

        return others;
    }
}
