using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

public partial class BootLoader
{
    public const string TransactionOpenedMessage = "AppUpdateFlowLoop stopped because UD transaction is opened";
    public const string UpdatePassFailedMessage = "AppUpdateFlowLoop pass failed: ";
    public const string EmptyScene = "Empty";
    public const string RouteEvent = "route";
    public const string UnhandledErrorKey = "CORE_UNHANDLED_ERROR";
    public const string UnhandledErrorQuitKey = "CORE_UNHANDLED_ERROR_QUIT";
    public const string UnhandledErrorFallback = "An error has occurred. The developers have already been notified of the issue and are working on a fix. Restart the game to continue playing";
    public const string UnhandledErrorQuitFallback = "Quit";

    /// <summary>
    /// The per-frame app loop: one pass per frame until <paramref name="lifetime"/> ends. A pass first
    /// checks for a transaction left open (fatal), then runs the deep-link flow for a pending link, then
    /// the update flow when saved data changed or someone asked for it. A pass whose flow faults is
    /// logged and reported, and the next pass runs as usual; the open-transaction check then decides
    /// whether the fault was fatal.
    /// </summary>
    public async Task AppUpdateFlowLoop(LifetimeController lc, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(lc);
        ArgumentNullException.ThrowIfNull(lifetime);
        var loop = engine.Loop;
        var lastTransactionVersion = -1;
        var firstRun = true;
        while (!lifetime.IsDisposed)
        {
            var app = App.Current;
            if (app is null)
            {
                await loop.NextFrame();
                continue;
            }

            var root = app.UserDataService?.Root;
            if (root is { IsTransactionActive: true })
            {
                Log.Error(TransactionOpenedMessage);
                loop.TimeScale = 0f;
                engine.LoadBuiltInScene(EmptyScene);
                await loop.NextFrame();
                lc.Dispose();
                await loop.NextFrame();
                ShowUnhandledErrorDialog().Forget();
                return;
            }

            try
            {
                if (app.TryConsumeDeeplink(out var link) && app.IsFlowHandlerExist<AppDeeplinkFlow>())
                {
                    while (!app.IsFlowExecutionAllowed())
                    {
                        await loop.NextFrame();
                    }

                    await app.InitiateFlow(new AppDeeplinkFlow(link!), true);
                }

                // A route change made before this pass (a tap that opens a screen and runs a command)
                // joins the commit in this pass's one update flow; left to the route reaction, it would
                // only be seen at the frame's reactive flush, after this pass, and ask for a second one.
                NoteRootRoute(TopRootRoute());

                // Without a user-data service (a build without saved data) nothing is ever committed.
                var version = root?.TransactionVersion ?? 0;
                if (version != lastTransactionVersion)
                {
                    lastTransactionVersion = version;
                    app.FlowContext.RequestAppUpdateFlow();
                }

                if (app.FlowContext.AppUpdateFlowRequested)
                {
                    app.FlowContext.AppUpdateFlowRequested = false;
                    try
                    {
                        if (app.IsFlowHandlerExist<AppUpdateFlow>())
                        {
                            await app.InitiateFlow(new AppUpdateFlow(firstRun), true);
                        }
                    }
                    finally
                    {
                        // A refused or failed first pass still counts as the first run.
                        firstRun = false;
                    }
                }
            }
            // A failed pass must not end the game's update passes for good.
            catch (Exception exception)
            {
                Log.Exception(exception);
                Log.Error(UpdatePassFailedMessage + exception.GetType().Name + ": " + exception.Message);
            }

            await loop.NextFrame();
        }
    }

    /// <summary>Shows the fatal dialog, then quits whatever the answer.</summary>
    public async Task ShowUnhandledErrorDialog()
    {
        var title = engine.Platform.ProductName;
        var message = TextLookup.Lookup(UnhandledErrorKey, UnhandledErrorFallback);
        var quit = TextLookup.Lookup(UnhandledErrorQuitKey, UnhandledErrorQuitFallback);
        await NativeDialog.Confirm(engine.Dialogs, title, message, quit);
        engine.Platform.Quit();
    }

    /// <summary>The root navigator's top route, read without tracking and without a closure: the loop asks every frame.</summary>
    private Route? TopRootRoute()
    {
        using (Reactive.Untracked())
        {
            return rootNavigator.CurrentState?.TopmostRoute;
        }
    }

    /// <summary>
    /// Reports a new top route of the root navigator once: the loop's pass and the route reaction both
    /// bring it here, whichever sees it first.
    /// </summary>
    private void NoteRootRoute(Route? route)
    {
        if (ReferenceEquals(route, lastRootRoute))
        {
            return;
        }

        lastRootRoute = route;
        OnNavigatorRouteChanged(route);
    }

    /// <summary>The root navigator's top route changed (never called for its first route).</summary>
    protected virtual void OnNavigatorRouteChanged(Route? route)
    {
        var key = route?.Name ?? string.Empty;
        App.Current?.FlowContext.RequestAppUpdateFlow();
        if (Log.IsInfoEnabled)
        {
            Log.Info("Route changed: " + key);
        }

        CoreAnalytics.ReportEvent(RouteEvent, new Dictionary<string, object?> { [RouteEvent] = key });
    }

    /// <summary>The back key: the root navigator's top screen takes it first; only on the first screen does the quit flow.</summary>
    public async Task HandleBack()
    {
        var app = App.Current;
        if (app is null)
        {
            return;
        }

        // Popups over every screen (a tutorial, a developer list) sit on the system navigator above
        // the root's page: the topmost of them takes the key, or keeps it when it cannot be closed so.
        if (app.GetNavigator(AppNavigatorType.System) is { Count: > 1 } system)
        {
            system.HandleBack();
            return;
        }

        var root = app.GetNavigator(AppNavigatorType.Root);
        if (root?.HandleBack() == true)
        {
            return;
        }

        // Over the first screen the key belongs to what is on top: a screen that cannot be left
        // by it (a claim to make, a choice to take) keeps it, and the game is not quit from under it.
        if (root is { Count: > 1 })
        {
            return;
        }

        if (app.IsFlowHandlerExist<AppQuitFlow>())
        {
            await app.InitiateFlow(default(AppQuitFlow), true);
        }
    }
}
