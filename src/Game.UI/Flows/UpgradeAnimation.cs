/*
 * Starts the upgraded row's sequence and the reward's currency fly-out together, both addressed by
 * the same key, and returns one task covering the pair.
 */
using Game.Domain.Defs.Tutorials;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>The fly-out of an upgrade's reward beside the upgraded row's own animation.</summary>
internal static class UpgradeAnimation
{
    public static Task Play(string sequence, string rewardSource, string key, string currencyKey, int amount, float flyDelay)
    {
        var player = AttackFlowRunner.CreateToCurrency(new CurrencyFlySourceId(rewardSource, key), currencyKey, amount);
        // Completes only when both have ended; a failure in either surfaces to whoever awaits it.
        return Task.WhenAll(AnimationSequencerGlobal.PlayForward(sequence, key, resetFirst: true), player.Play(flyDelay));
    }
}
