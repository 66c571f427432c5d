using Game.Domain.Defs.Tutorials;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.Platform.Scoping;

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

    // One table for the program; a test host's scope gets a table of its own, so stand-ins stay with their test.
    private static readonly ProcessWide<Table> Current = new(static () => Table.Built());

    private static Dictionary<string, Func<FlowContext, Task>> Links => Current.Value.Links;

    private static HashSet<string> Warned => Current.Value.Warned;

    /// <summary>Links the flow named <paramref name="flowName"/>: <paramref name="start"/> starts it nested in the given context.</summary>
    public static void Link(string flowName, Func<FlowContext, Task> start)
    {
        ArgumentNullException.ThrowIfNull(flowName);
        ArgumentNullException.ThrowIfNull(start);
        Links[flowName] = start;
    }

    /// <summary>Links the tutorial flow, which takes the placement it is offered at.</summary>
    public static void LinkTutorial(Func<FlowContext, TutorialPlacement, Task> start) =>
        Current.Value.Tutorial = start ?? throw new ArgumentNullException(nameof(start));

    /// <summary>Puts back the links of the built flows, dropping any stand-in; for hosts that build the flows anew.</summary>
    public static void Reset()
    {
        var table = Current.Value;
        table.Links.Clear();
        table.Warned.Clear();
        table.Tutorial = null;
        LinkBuiltFlows(table);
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
        if (Current.Value.Tutorial is { } start)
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

    private static void LinkBuiltFlows(Table table)
    {
        table.Tutorial = static (c, placement) => c.InitiateFlow(new ShowTutorialFow(placement));
        void Add(string flowName, Func<FlowContext, Task> start) => table.Links[flowName] = start;
        Add(MainTimedEventReactivateIfNeed, static c => c.InitiateFlow(new MainTimedEventReactivateIfNeedFlow()));
        Add(LoadCurrentLocationScene, static c => c.InitiateFlow(new LoadCurrentLocationSceneFlow()));
        Add(CheckLocationFinished, static c => c.InitiateFlow(new CheckLocationFinishedFlow()));
        Add(CheckMineralAttack, static c => c.InitiateFlow(new CheckMineralAttackFlow()));
        Add(CheckMainTimedEventClaim, static c => c.InitiateFlow(new CheckMainTimedEventClaimFlow()));
        Add(StarLocksClaim, static c => c.InitiateFlow(new StarLocksClaimFlow()));
        Add(BiomesUnlocking, static c => c.InitiateFlow(new BiomesUnlockingFlow()));
        Add(ReportStarsToAnalytics, static c => c.InitiateFlow(new ReportStarsToAnalyticsFlow()));
        Add(SmartOffers, static c => c.InitiateFlow(new SmartOffersFlow()));
        Add(CheckHigherPowerMultAvailable, static c => c.InitiateFlow(new CheckHigherPowerMultAvailableFlow()));
        Add(CheckOutOfEnergy, static c => c.InitiateFlow(new CheckOutOfEnergyFlow()));
        Add(DropOpening, static c => c.InitiateFlow(new DropOpeningFlow()));
        Add(CheckLocationEventActivation, static c => c.InitiateFlow(new Update.CheckLocationEventActivationFlow()));
    }

    private sealed class Table
    {
        public Dictionary<string, Func<FlowContext, Task>> Links { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Warned { get; } = new(StringComparer.Ordinal);

        public Func<FlowContext, TutorialPlacement, Task>? Tutorial { get; set; }

        public static Table Built()
        {
            var table = new Table();
            LinkBuiltFlows(table);
            return table;
        }
    }
}
