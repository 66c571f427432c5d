/*
 * Turns a hit that stopped for lack of energy into one yes/no offer, and on a yes starts the
 * rewarded-currency flow for the amount that the dialog showed.
 */
using System.Globalization;
using Game.Domain;
using Game.Domain.Current;
using Game.Domain.GlobalVars;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Offers energy for an advertisement after a hit stopped for lack of energy.</summary>
public readonly record struct CheckOutOfEnergyFlow : IFlow;

public sealed class CheckOutOfEnergyFlowRunner(CurrentModel currentModel, GlobalVarsModel globalVarsModel) : IFlowRunner<CheckOutOfEnergyFlow>
{
    public const string Suffix = "OUT_OF_ENERGY";
    public const string RewardVariable = "out_of_energy_ad_reward";

    public async Task Execute(FlowContext context, CheckOutOfEnergyFlow flow)
    {
        if (!currentModel.IsOutOfEnergy || !context.IsOnMainScreen())
        {
            // The flag stays set here, so the offer waits for a run that finds the player on the
            // main screen.
            return;
        }

        // Cleared before the dialog is awaited, so a no also uses up the offer and a later run
        // does not repeat it.
        currentModel.SetIsOutOfEnergy(false);
        var amount = globalVarsModel.Get(RewardVariable).Value.RoundToIntUnsafe();
        var dialog = AlertDialogWidget.YesNo(Suffix).WithArgs(amount.ToString(CultureInfo.InvariantCulture)).NonCloseable();
        if (await NavigatorRoutes.Alert(context.Root(), dialog))
        {
            await context.InitiateFlow(new CurrencyRewardedFlow(RewardedPlacements.OutOfEnergy, CoreConstants.Game.Currencies.ENERGY, amount, false));
        }
    }
}
