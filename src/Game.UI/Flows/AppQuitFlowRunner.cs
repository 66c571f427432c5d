using Game.Domain.Defs.Tutorials;
using Game.Domain.Startup;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.GameProperties;
using Korvane.Localization;
using Korvane.Modules.Notifications;
using Korvane.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Reactive;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Asks whether to quit when the back key finds nothing to close; quits only on yes.</summary>
public sealed class AppQuitFlowRunner(IAppPlatform platform) : IFlowRunner<AppQuitFlow>
{
    public const string Suffix = "QUIT_GAME";

    public async Task Execute(FlowContext context, AppQuitFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (await NavigatorRoutes.Alert(context.Root(), AlertDialogWidget.YesNo(Suffix)))
        {
            platform.Quit();
        }
    }
}
