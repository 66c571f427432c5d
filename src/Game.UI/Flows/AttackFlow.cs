using System.Globalization;
using Game.Domain.Currencies;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Mining;
using Korvane;
using Korvane.Numerics;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>One landed hit of the hero on the deposit saved under <paramref name="targetAliveMineralGuid"/>.</summary>
public readonly record struct AttackFlow(string targetAliveMineralGuid) : IFlow;

/// <summary>
/// Turns a hit into the attack and its presentation: the paid coins stay off the counter until the
/// deposit has visibly broken, extra currencies fly one after another, then the mineral item flies
/// while the tutorial of the moment is offered.
/// </summary>
public sealed class AttackFlowRunner(CurrenciesModel currenciesModel) : IFlowRunner<AttackFlow>
{
    public const float SpawnInterval = 0.07f;
    public const int MaxParticles = 10;
    public const float DestroyedPause = 0.25f;

    /// <summary>The primary key under which counters of a currency register, with the currency key as secondary.</summary>
    public const string CurrencyDestination = "currency";

    // Players borrowed for one run's extra currencies; a run gives its list back before it ends.
    // Each frame loop (one in the program) lends lists from its own thread's pool.
    [ThreadStatic]
    private static Stack<List<ICurrencyFlyAnimationPlayer>>? playerLists;

    private static Stack<List<ICurrencyFlyAnimationPlayer>> PlayerLists => playerLists ??= new Stack<List<ICurrencyFlyAnimationPlayer>>();

    public async Task Execute(FlowContext context, AttackFlow flow)
    {
        var result = context.Execute<AttackCommand, AttackCommandResult>(new AttackCommand(flow.targetAliveMineralGuid));
        var coinsHold = currenciesModel.Coins.AddDelayedCurrency(result.coinsAdded);
        try
        {
            if (result.extraRewards is { } extras)
            {
                await PlayExtras(extras);
            }

            if (result.mineralDestroyedEventData is { } destroyed)
            {
                context.PublishEvent(destroyed);
                await Korvane.Platform.Frame.Frames.Delay(DestroyedPause);
            }
        }
        finally
        {
            coinsHold.Dispose();
        }

        if (result.addedItem is { } item)
        {
            CreateAddItemAnimation(flow.targetAliveMineralGuid, item.mineralKey, item.amount).PlayAndForget();
        }

        var placement = result.mineralDestroyedEventData.HasValue ? TutorialPlacement.AfterMineralDestroy : TutorialPlacement.AfterMineralAttack;
        await context.InitiateFlow(new ShowTutorialFow(placement));
    }

    public static ICurrencyFlyAnimationPlayer CreateAddItemAnimation(string sourceMineralGuid, string mineralKey, int amount) =>
        Create(new CurrencyFlySourceId("mineral_item", sourceMineralGuid), new CurrencyFlyDestinationId("inventory", "shared"), mineralKey, amount);

    public static ICurrencyFlyAnimationPlayer CreateAddExtraCurrencyAnimation(int num, string sourceMineralGuid, string currencyKey, int amount) =>
        CreateToCurrency(new CurrencyFlySourceId(string.Format(CultureInfo.InvariantCulture, "mineral_extra_{0}", num), sourceMineralGuid), currencyKey, amount);

    internal static ICurrencyFlyAnimationPlayer Create(CurrencyFlySourceId source, CurrencyFlyDestinationId destination, string currencyKey, int amount) =>
        CurrencyFlyAnimation.CreatePlayer(source, destination, currencyKey, (BigDouble)amount, new CurrencyFlyAnimation.Simple(null, SpawnInterval), MaxParticles);

    /// <summary>
    /// A fly-out to the counter of a currency. The header counts only coins and stars, and other
    /// screens count a few more, so a reward of a currency that nothing on screen counts (gems, chest
    /// keys over the main menu) is already paid and simply does not fly.
    /// </summary>
    internal static ICurrencyFlyAnimationPlayer CreateToCurrency(CurrencyFlySourceId source, string currencyKey, int amount) =>
        CurrencyFlyAnimation.CreatePlayerIfCounted(
            source,
            new CurrencyFlyDestinationId(CurrencyDestination, currencyKey),
            currencyKey,
            (BigDouble)amount,
            new CurrencyFlyAnimation.Simple(null, SpawnInterval),
            MaxParticles);

    private static async Task PlayExtras(List<AttackCommandResultExtraRewardInfo> extras)
    {
        var players = PlayerLists.Count > 0 ? PlayerLists.Pop() : new List<ICurrencyFlyAnimationPlayer>(4);
        try
        {
            foreach (var info in extras)
            {
                players.Add(CreateAddExtraCurrencyAnimation(info.num, info.aliveMineralGuid, info.extraCurrencyKey, info.extraCurrencyAmount));
            }

            foreach (var player in players)
            {
                await player.Play(0f);
            }
        }
        finally
        {
            players.Clear();
            PlayerLists.Push(players);
            ExtraRewardListPool.Return(extras);
        }
    }
}
