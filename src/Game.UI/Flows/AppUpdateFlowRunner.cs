using Game.Domain.Defs.Tutorials;
using Korvane;
using Korvane.GameProperties;
using Korvane.Localization;
using Korvane.Modules.Notifications;
using Korvane.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>
/// One pass of the game's checks between player actions, strictly one after another: each reads the
/// state when its turn comes, so what an earlier check changed is seen by the later ones.
/// </summary>
public sealed class AppUpdateFlowRunner : IFlowRunner<AppUpdateFlow>
{
    /// <summary>The checks after the daily rewards, in the order they run.</summary>
    public static readonly IReadOnlyList<string> Checks =
    [
        LinkedFlows.CheckLocationFinished,
        LinkedFlows.CheckMineralAttack,
        LinkedFlows.CheckMainTimedEventClaim,
        LinkedFlows.StarLocksClaim,
        LinkedFlows.BiomesUnlocking,
        LinkedFlows.CheckLocationEventActivation,
        LinkedFlows.DropOpening,
        LinkedFlows.ReportStarsToAnalytics,
        LinkedFlows.SmartOffers,
        LinkedFlows.CheckHigherPowerMultAvailable,
        LinkedFlows.CheckOutOfEnergy,
    ];

    public async Task Execute(FlowContext context, AppUpdateFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        await context.InitiateFlow(new DailyRewardsActivationFlow());
        // Indexed: a foreach over the interface would box an enumerator on every pass.
        var checks = Checks;
        for (var i = 0; i < checks.Count; i++)
        {
            await LinkedFlows.Run(context, checks[i]);
        }

        if (context.IsOnMainScreen())
        {
            await LinkedFlows.RunTutorial(context, TutorialPlacement.MainMenu);
        }
        else if (context.RootNavigator?.TopmostRoute?.Name == NavigatorRoutes.KEY_MASTERY_MENU)
        {
            await LinkedFlows.RunTutorial(context, TutorialPlacement.MasteryMenu);
        }
    }
}
