using System.Globalization;
using Game.Domain;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.GameProperties;

namespace Game.UI.Flows;

/// <summary>Tells how many stars unlocking a biome takes.</summary>
public readonly record struct ShowBiomeUnlockAlertFlow(string biomeKey) : IFlow;

/// <summary>Explains the card battle of the main menu's preview.</summary>
public readonly record struct ShowCardBattlePreviewInfoFlow : IFlow;

/// <summary>Explains the timed event.</summary>
public readonly record struct ShowMainTimedEventAlertFlow : IFlow;

/// <summary>Explains the mastery menu once; the screen stops offering it after.</summary>
public readonly record struct ShowMasteryMenuInfoFlow : IFlow;

/// <summary>Tells how many perfect items upgrading a mineral takes.</summary>
public readonly record struct ShowMineralNotEnoughPerfectItemsAlertFlow(string mineralKey) : IFlow;

/// <summary>Explains the power multipliers once.</summary>
public readonly record struct ShowPowerMultipliersInfoFlow : IFlow;

/// <summary>Opens the claim dialog of an open star lock; does nothing for a closed one.</summary>
public readonly record struct ShowStarLockInfoFlow(string starLockKey) : IFlow;

/// <summary>Explains the star road once.</summary>
public readonly record struct ShowStarRoadMenuInfoFlow : IFlow;

/// <summary>
/// The gate of a feature behind a star lock: true when the lock is still closed (after its alert was
/// shown and closed), false at once when it is open.
/// </summary>
public readonly record struct TryShowStarLockAlertFlow(string starLockKey) : IFlow<bool>;

/// <summary>
/// How the alert flows show their dialog: on the root navigator, waiting until it closes. The
/// answer does not matter to them: every such alert has one button.
/// </summary>
internal static class Alerts
{
    public static Task<bool> Show(FlowContext context, AlertDialogWidget dialog) => NavigatorRoutes.Alert(context.Root(), dialog);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An alert that explains a screen once: it can be left only by its button, and the property
    /// that stops the screen offering it again is set only after that.
    /// </summary>
    public static async Task ShowInfoOnce(FlowContext context, string suffix, BoolGamePropertyName shown)
    {
        await Show(context, AlertDialogWidget.Ok(suffix).NonCloseable());
        context.Execute(new SetBoolGamePropertyCommand(shown, true));
    }
}

public sealed class ShowBiomeUnlockAlertFlowRunner(BiomesModel biomes) : IFlowRunner<ShowBiomeUnlockAlertFlow>
{
    public const string Suffix = "BIOME_EARN_STARS_TO_UNLOCK";

    public async Task Execute(FlowContext context, ShowBiomeUnlockAlertFlow flow)
    {
        var biome = biomes.Get(flow.biomeKey);
        await Alerts.Show(context, AlertDialogWidget.Ok(Suffix).WithArgs(Alerts.Number(biome.RequiredStars), GameLocalization.LocalizeBiomeName(biome)));
    }
}

public sealed class ShowCardBattlePreviewInfoFlowRunner : IFlowRunner<ShowCardBattlePreviewInfoFlow>
{
    public const string Suffix = "CARD_BATTLE_PREVIEW";

    public Task Execute(FlowContext context, ShowCardBattlePreviewInfoFlow flow) => Alerts.Show(context, AlertDialogWidget.Ok(Suffix));
}

public sealed class ShowMainTimedEventAlertFlowRunner : IFlowRunner<ShowMainTimedEventAlertFlow>
{
    public const string Suffix = "TIMED_EVENT";

    public Task Execute(FlowContext context, ShowMainTimedEventAlertFlow flow) => Alerts.Show(context, AlertDialogWidget.Ok(Suffix));
}

public sealed class ShowMasteryMenuInfoFlowRunner : IFlowRunner<ShowMasteryMenuInfoFlow>
{
    public const string Suffix = "MASTERY_MENU_INFO";

    public Task Execute(FlowContext context, ShowMasteryMenuInfoFlow flow) =>
        Alerts.ShowInfoOnce(context, Suffix, GameProperties.Booleans.MasteryMenuInfoShown);
}

public sealed class ShowMineralNotEnoughPerfectItemsAlertFlowRunner(MineralsModel minerals) : IFlowRunner<ShowMineralNotEnoughPerfectItemsAlertFlow>
{
    public const string Suffix = "MINERAL_UPGRADE_NOT_ENOUGH_PERFECT_ITEMS";

    public async Task Execute(FlowContext context, ShowMineralNotEnoughPerfectItemsAlertFlow flow)
    {
        var mineral = minerals.Get(flow.mineralKey);
        await Alerts.Show(context, AlertDialogWidget.Ok(Suffix).WithArgs(Alerts.Number(mineral.PerfectItemsToUpgrade), GameLocalization.LocalizeMineralName(mineral)));
    }
}

public sealed class ShowPowerMultipliersInfoFlowRunner : IFlowRunner<ShowPowerMultipliersInfoFlow>
{
    public const string Suffix = "MASTERY_MULTIPLIERS_INFO";

    public Task Execute(FlowContext context, ShowPowerMultipliersInfoFlow flow) =>
        Alerts.ShowInfoOnce(context, Suffix, GameProperties.Booleans.PowerMultipliersInfoShown);
}

public sealed class ShowStarRoadMenuInfoFlowRunner : IFlowRunner<ShowStarRoadMenuInfoFlow>
{
    public const string Suffix = "STAR_ROAD_MENU_INFO";

    public Task Execute(FlowContext context, ShowStarRoadMenuInfoFlow flow) =>
        Alerts.ShowInfoOnce(context, Suffix, GameProperties.Booleans.StarRoadInfoShown);
}

public sealed class ShowStarLockInfoFlowRunner(StarLocksModel starLocks) : IFlowRunner<ShowStarLockInfoFlow>
{
    public async Task Execute(FlowContext context, ShowStarLockInfoFlow flow)
    {
        var starLock = starLocks.Get(flow.starLockKey);
        if (starLock.IsUnlocked)
        {
            await NavigatorRoutes.PushStarRoadClaimDialogAndWait(context.Root(), starLock.Key);
        }
    }
}

public sealed class TryShowStarLockAlertFlowRunner(StarLocksModel starLocks) : IFlowRunner<TryShowStarLockAlertFlow, bool>
{
    public const string Suffix = "STAR_LOCK_LOCKED";

    public async Task<bool> Execute(FlowContext context, TryShowStarLockAlertFlow flow)
    {
        var starLock = starLocks.Get(flow.starLockKey);
        if (starLock.IsUnlocked)
        {
            return false;
        }

        await Alerts.Show(context, AlertDialogWidget.Ok(Suffix).WithArgs(Alerts.Number(starLock.RequiredStarsForNextLevel), GameLocalization.LocalizeStarLockName(starLock)));
        return true;
    }
}
