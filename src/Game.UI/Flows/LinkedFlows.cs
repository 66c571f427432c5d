using Game.Domain.Defs.Tutorials;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.UI.Flows;

/// <summary>
/// The nested flows the app-level, daily-reward and shop runners start whose records belong to other
/// flow groups, by the flow's name. The built ones are linked below; a flow not linked yet is passed
/// over with one warning, so a build that lacks a group still boots and runs the rest of every pass
/// in order. Tests link stand-ins over them.
/// </summary>
public static class LinkedFlows
{
    public const string DropOpening = "DropOpeningFlow";
    public const string MainTimedEventReactivateIfNeed = "MainTimedEventReactivateIfNeedFlow";
    public const string LoadCurrentLocationScene = "LoadCurrentLocationSceneFlow";
    public const string CheckLocationFinished = "CheckLocationFinishedFlow";
    public const string CheckMineralAttack = "CheckMineralAttackFlow";
    public const string CheckMainTimedEventClaim = "CheckMainTimedEventClaimFlow";
    public const string StarLocksClaim = "StarLocksClaimFlow";
    public const string BiomesUnlocking = "BiomesUnlockingFlow";
    public const string CheckLocationEventActivation = "CheckLocationEventActivationFlow";
    public const string ReportStarsToAnalytics = "ReportStarsToAnalyticsFlow";
    public const string SmartOffers = "SmartOffersFlow";
    public const string CheckHigherPowerMultAvailable = "CheckHigherPowerMultAvailableFlow";
    public const string CheckOutOfEnergy = "CheckOutOfEnergyFlow";
    public const string ShowTutorial = "ShowTutorialFow";

    private static readonly Dictionary<string, Func<FlowContext, Task>> Links = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static Func<FlowContext, TutorialPlacement, Task>? tutorial;

    static LinkedFlows() => LinkBuiltFlows();

    /// <summary>Links the flow named <paramref name="flowName"/>: <paramref name="start"/> starts it nested in the given context.</summary>
    public static void Link(string flowName, Func<FlowContext, Task> start)
    {
        ArgumentNullException.ThrowIfNull(flowName);
        ArgumentNullException.ThrowIfNull(start);
        Links[flowName] = start;
    }

    /// <summary>Links the tutorial flow, which takes the placement it is offered at.</summary>
    public static void LinkTutorial(Func<FlowContext, TutorialPlacement, Task> start) =>
        tutorial = start ?? throw new ArgumentNullException(nameof(start));

    /// <summary>Puts back the links of the built flows, dropping any stand-in; for hosts that build the flows anew.</summary>
    public static void Reset()
    {
        Links.Clear();
        Warned.Clear();
        tutorial = null;
        LinkBuiltFlows();
    }

    /// <summary>Starts the flow named <paramref name="flowName"/> nested in <paramref name="context"/>; a completed task when it is not linked.</summary>
    public static Task Run(FlowContext context, string flowName)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(flowName);
        if (Links.TryGetValue(flowName, out var start))
        {
            return start(context);
        }

        WarnMissing(flowName);
        return Task.CompletedTask;
    }

    /// <summary>Offers the tutorial of <paramref name="placement"/>; a completed task when the tutorial flow is not linked.</summary>
    public static Task RunTutorial(FlowContext context, TutorialPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (tutorial is { } start)
        {
            return start(context, placement);
        }

        WarnMissing(ShowTutorial);
        return Task.CompletedTask;
    }

    private static void WarnMissing(string flowName)
    {
        if (Warned.Add(flowName))
        {
            Log.Warning("The flow '" + flowName + "' is not linked in this build; it is passed over");
        }
    }

    private static void LinkBuiltFlows()
    {
        LinkTutorial(static (c, placement) => c.InitiateFlow(new ShowTutorialFow(placement)));
        Link(MainTimedEventReactivateIfNeed, static c => c.InitiateFlow(new MainTimedEventReactivateIfNeedFlow()));
        Link(LoadCurrentLocationScene, static c => c.InitiateFlow(new LoadCurrentLocationSceneFlow()));
        Link(CheckLocationFinished, static c => c.InitiateFlow(new CheckLocationFinishedFlow()));
        Link(CheckMineralAttack, static c => c.InitiateFlow(new CheckMineralAttackFlow()));
        Link(CheckMainTimedEventClaim, static c => c.InitiateFlow(new CheckMainTimedEventClaimFlow()));
        Link(StarLocksClaim, static c => c.InitiateFlow(new StarLocksClaimFlow()));
        Link(BiomesUnlocking, static c => c.InitiateFlow(new BiomesUnlockingFlow()));
        Link(ReportStarsToAnalytics, static c => c.InitiateFlow(new ReportStarsToAnalyticsFlow()));
        Link(SmartOffers, static c => c.InitiateFlow(new SmartOffersFlow()));
        Link(CheckHigherPowerMultAvailable, static c => c.InitiateFlow(new CheckHigherPowerMultAvailableFlow()));
        Link(CheckOutOfEnergy, static c => c.InitiateFlow(new CheckOutOfEnergyFlow()));
        Link(DropOpening, static c => c.InitiateFlow(new DropOpeningFlow()));
        Link(CheckLocationEventActivation, static c => c.InitiateFlow(new Update.CheckLocationEventActivationFlow()));
    }
}
