using Game.Domain.Defs.Tutorials;
using Game.Domain.Tutorials;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Frame;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Shows, one after another, every ready tutorial of one placement; always awaited by the flow that offers it.</summary>
public readonly record struct ShowTutorialFow(TutorialPlacement placement) : IFlow;

/// <summary>
/// The one way tutorials are shown: each as a popup on the system navigator, above every screen and
/// without counting as a screen of the root navigator. A tutorial is marked done right after its
/// popup closed; one whose run was cut short before that is offered again at its next placement.
/// </summary>
public sealed class ShowTutorialFowRunner(TutorialsModel tutorialsModel, IAnalytics analytics) : IFlowRunner<ShowTutorialFow>
{
    public const string RoutePrefix = "tutorial_";
    public const float FadeInSeconds = 0.5f;
    public const float FadeOutSeconds = 0.25f;

    public async Task Execute(FlowContext context, ShowTutorialFow flow)
    {
        ArgumentNullException.ThrowIfNull(context);

        // Readiness is asked only when the walk reaches a tutorial: one readied by an earlier
        // tutorial of this walk is shown too, one listed before the tutorial that readied it waits
        // for the next offer.
        var tutorials = tutorialsModel.AllValues;
        for (var i = 0; i < tutorials.Count; i++)
        {
            var tutorial = tutorials[i];
            if (tutorial.Placement == flow.placement && tutorial.ReadyForActivation)
            {
                await ShowTutorial(context, tutorial);
            }
        }
    }

    public async Task ShowTutorial(FlowContext context, TutorialModel tutorial)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(tutorial);
        var key = tutorial.Key;
        analytics.Send("tutorial_show", new AnalyticsArg("tutorial", key));
        analytics.Send("tutorial", new AnalyticsArg("key", key + "__show"));
        if (tutorial.PreDelaySeconds > 0)
        {
            await Frames.Delay(tutorial.PreDelaySeconds);
        }

        // A highlight is named by a pair of keys; half a pair names nothing.
        var primary = tutorial.HighlightedObjectPrimaryKey;
        var secondary = tutorial.HighlightedObjectSecondaryKey;
        var highlighted = primary is not null && secondary is not null;
        if (highlighted)
        {
            TutorialObjectGlobal.Enable(primary, secondary);
        }

        var navigator = context.GetNavigator(AppNavigatorType.System)
            ?? throw new InvalidOperationException("The system navigator is not mounted: the tutorial '" + key + "' cannot be shown");
        // A second tap while the popup fades out must not pop again: the route below it is the
        // system navigator's own, and popping that takes every screen of the game with it.
        FadeRoute? route = null;
        route = new FadeRoute(
            new RouteSettings(RoutePrefix + key, ModalType.Popup),
            () => new TutorialWidget(key) { OnTap = () => PopIfTop(navigator, route) },
            FadeInSeconds,
            FadeOutSeconds);

        // The back key goes to the topmost popup first: it closes the tip as a tap does.
        route.BackAction = () => PopIfTop(navigator, route);
        await navigator.Push(route);

        if (highlighted)
        {
            TutorialObjectGlobal.Disable(primary, secondary);
        }

        analytics.Send("tutorial_done", new AnalyticsArg("tutorial", key));
        analytics.Send("tutorial", new AnalyticsArg("key", key + "__done"));
        context.Execute(new TutorialDoneCommand(key));
    }

    private static void PopIfTop(NavigatorState navigator, Route? route)
    {
        if (route is { IsPopped: false } && ReferenceEquals(navigator.TopmostRoute, route))
        {
            navigator.Pop();
        }
    }
}
