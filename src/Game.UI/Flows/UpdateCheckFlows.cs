using System.Globalization;
using Game.Domain;
using Game.Domain.Current;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Events;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Starts the location finish once the player is back on the main screen.</summary>
public readonly record struct CheckLocationFinishedFlow : IFlow;

/// <summary>Runs the attack of every deposit the hero has hit since the last pass.</summary>
public readonly record struct CheckMineralAttackFlow : IFlow;

/// <summary>Claims every reached level of the main timed event, then queues what was claimed.</summary>
public readonly record struct CheckMainTimedEventClaimFlow : IFlow;

/// <summary>Lets the player claim each star lock whose next level the stars have reached.</summary>
public readonly record struct StarLocksClaimFlow : IFlow;

/// <summary>Reports newly collected stars.</summary>
public readonly record struct ReportStarsToAnalyticsFlow : IFlow;

/// <summary>Reminds the player, at growing intervals, that a higher power multiplier can be chosen.</summary>
public readonly record struct CheckHigherPowerMultAvailableFlow : IFlow;

/// <summary>Offers energy for an advertisement after a hit stopped for lack of energy.</summary>
public readonly record struct CheckOutOfEnergyFlow : IFlow;

/// <summary>
/// A finish that fails (a scene or screen that does not load) is logged and not tried again for the
/// same location until the next start: the finished mark stays saved, and retrying it at every
/// pass would keep the player under the curtain for good. The failed flow has already given the
/// main menu back.
/// </summary>
public sealed class CheckLocationFinishedFlowRunner(CurrentModel currentModel) : IFlowRunner<CheckLocationFinishedFlow>
{
    public const string FinishFailedMessage = "The finish of the location failed and waits for the next start: ";

    private string? failedLocation;

    public async Task Execute(FlowContext context, CheckLocationFinishedFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!currentModel.LocationFinished || !context.IsOnMainScreen())
        {
            return;
        }

        var location = currentModel.Location;
        if (failedLocation is not null && string.Equals(failedLocation, location, StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            await context.InitiateFlow(new LocationFinishFlow());
            failedLocation = null;
        }
        // The rest of the pass still runs; the failure is reported here once.
        catch (Exception exception)
        {
            failedLocation = location;
            Log.Exception(exception);
            Log.Error(FinishFailedMessage + "'" + location + "': " + exception.Message);
        }
    }
}

/// <summary>
/// A pending mark is cleared before anything else, so a refused or failing attack is not retried by
/// itself. Off the main screen the pass stops at the first pending deposit: that hit is dropped, and
/// later deposits keep their marks for a pass on the main screen.
/// </summary>
public sealed class CheckMineralAttackFlowRunner(AliveMineralsModel aliveMineralsModel) : IFlowRunner<CheckMineralAttackFlow>
{
    public async Task Execute(FlowContext context, CheckMineralAttackFlow flow)
    {
        var deposits = aliveMineralsModel.AllValues;
        for (var i = 0; i < deposits.Count; i++)
        {
            var deposit = deposits[i];
            if (!deposit.InAttackPending)
            {
                continue;
            }

            deposit.SetIsAttackPending(false);
            if (!context.IsOnMainScreen())
            {
                return;
            }

            await context.InitiateFlow(new AttackFlow(deposit.Guid));
        }
    }
}

public sealed class CheckMainTimedEventClaimFlowRunner(ActiveTimedEventsModel activeTimedEventsModel) : IFlowRunner<CheckMainTimedEventClaimFlow>
{
    public const string ClaimSequence = "main_timed_event_claim";
    public const float ClaimPause = 0.3f;

    public async Task Execute(FlowContext context, CheckMainTimedEventClaimFlow flow)
    {
        if (!activeTimedEventsModel.TryGetMainActiveEvent(out var main) || !main.CanClaimNextReward)
        {
            return;
        }

        var guid = main.Guid;
        while (main.CanClaimNextReward)
        {
            await AnimationSequencerGlobal.PlayForward(ClaimSequence, "shared", resetFirst: true);
            context.Execute(new ClaimTimedEventRewardCommand(guid));
            await Frames.Delay(ClaimPause);
        }

        context.Execute(new TimedEventGiveClaimedRewardsToUserCommand(guid));
    }
}

/// <summary>One level per lock and pass: the update request after each claim lets a later pass look again.</summary>
public sealed class StarLocksClaimFlowRunner(StarLocksModel starLocksModel) : IFlowRunner<StarLocksClaimFlow>
{
    public async Task Execute(FlowContext context, StarLocksClaimFlow flow)
    {
        var locks = starLocksModel.AllValuesOrderedByStarsForNextLevel;
        for (var i = 0; i < locks.Count; i++)
        {
            var starLock = locks[i];
            if (!starLock.IsNextLevelReached)
            {
                continue;
            }

            await context.InitiateFlow(new ShowTutorialFow(TutorialPlacement.BeforeStarRoadClaim));
            await NavigatorRoutes.PushStarRoadClaimDialogAndWait(context.Root(), starLock.Key);
            context.Execute(new ClaimStarLockCommand(starLock.Key));
            context.RequestAppUpdateFlow();
        }
    }
}

public sealed class ReportStarsToAnalyticsFlowRunner(StarRoadAnalyticsModel starRoadAnalyticsModel) : IFlowRunner<ReportStarsToAnalyticsFlow>
{
    public Task Execute(FlowContext context, ReportStarsToAnalyticsFlow flow)
    {
        if (starRoadAnalyticsModel.NeedToReportStarsToAnalytics)
        {
            context.Execute(new ReportStarsToAnalyticsCommand());
        }

        return Task.CompletedTask;
    }
}

/// <summary>
/// A new, higher maximum multiplier arms ten reminders; each shown reminder pushes the next one
/// further out (from 10 s to over 9 minutes for a player who has used multipliers, a steady 8 s for
/// one who has not). The notice lives in memory only, so a restart arms it again.
/// </summary>
public sealed class CheckHigherPowerMultAvailableFlowRunner(
    PowerMultsModel powerMultsModel,
    StarLocksModel starLocksModel,
    GamePropertiesModel gameProperties,
    ITimeService timeService) : IFlowRunner<CheckHigherPowerMultAvailableFlow>
{
    public const int Reminders = 10;
    public const float UnusedDelaySeconds = 8f;

    public Task Execute(FlowContext context, CheckHigherPowerMultAvailableFlow flow)
    {
        Check();
        return Show(context);
    }

    public void Check()
    {
        if (!starLocksModel.Get(CoreConstants.Game.StarLocks.POWER_MULTIPLIER).IsUnlocked)
        {
            return;
        }

        var last = powerMultsModel.LastHigherMultiplier.Value;
        var (current, max) = Values();
        if (last is not { } known || known != max)
        {
            powerMultsModel.LastHigherMultiplier.Value = max;
        }

        if (current < max && (last is null || last < max))
        {
            powerMultsModel.NeedToShowHigherMultiplierAvailable.Value = true;
            powerMultsModel.NextHigherMultiplierShowTime.Value = default;
            powerMultsModel.HigherMultiplierAvailableRemindersLeft.Value = Reminders;
        }
    }

    public Task Show(FlowContext context)
    {
        if (!powerMultsModel.NeedToShowHigherMultiplierAvailable.Value || !context.IsOnMainScreen() || timeService.InFuture(powerMultsModel.NextHigherMultiplierShowTime.Value))
        {
            return Task.CompletedTask;
        }

        var (current, max) = Values();
        if (current >= max || powerMultsModel.HigherMultiplierAvailableRemindersLeft.Value <= 0)
        {
            powerMultsModel.NeedToShowHigherMultiplierAvailable.Value = false;
            return Task.CompletedTask;
        }

        var left = --powerMultsModel.HigherMultiplierAvailableRemindersLeft.Value;
        powerMultsModel.NextHigherMultiplierShowTime.Value = timeService.Now.AddSeconds(DelaySeconds(left, gameProperties.Get(GameProperties.Booleans.PowerMultipliersUsed)));
        context.PublishEvent(default(HigherPowerMultAvailableEventData));
        return Task.CompletedTask;
    }

    /// <summary>Seconds until the next reminder once <paramref name="left"/> reminders remain.</summary>
    public static float DelaySeconds(int left, bool multipliersUsed)
    {
        var x = MathF.Pow(Math.Max(Reminders - left, 1), 1.75f);
        return multipliersUsed ? x * 10f : UnusedDelaySeconds;
    }

    // Without any available multiplier there is nothing higher to offer.
    private (int Current, int Max) Values()
    {
        var current = powerMultsModel.CurrentMultiplier.MultiplierValue;
        return (current, powerMultsModel.MaxAvailableMultiplier?.MultiplierValue ?? current);
    }
}

public sealed class CheckOutOfEnergyFlowRunner(CurrentModel currentModel, GlobalVarsModel globalVarsModel) : IFlowRunner<CheckOutOfEnergyFlow>
{
    public const string Suffix = "OUT_OF_ENERGY";
    public const string RewardVariable = "out_of_energy_ad_reward";

    public async Task Execute(FlowContext context, CheckOutOfEnergyFlow flow)
    {
        if (!currentModel.IsOutOfEnergy || !context.IsOnMainScreen())
        {
            return;
        }

        currentModel.SetIsOutOfEnergy(false);
        var amount = globalVarsModel.Get(RewardVariable).Value.RoundToIntUnsafe();
        var dialog = AlertDialogWidget.YesNo(Suffix).WithArgs(amount.ToString(CultureInfo.InvariantCulture)).NonCloseable();
        if (await NavigatorRoutes.Alert(context.Root(), dialog))
        {
            await context.InitiateFlow(new CurrencyRewardedFlow(RewardedPlacements.OutOfEnergy, CoreConstants.Game.Currencies.ENERGY, amount, false));
        }
    }
}
