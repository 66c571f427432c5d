using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Notifiers;
using Game.Domain.StarLocks;
using Game.UI.Widgets;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Tests.Support;

/// <summary>A flow made of a test's own steps, so that a test holds a real flow context.</summary>
public readonly record struct ProbeFlow(Func<FlowContext, Task> Body) : IFlow;

public sealed class ProbeFlowRunner : IFlowRunner<ProbeFlow>
{
    public Task Execute(FlowContext context, ProbeFlow flow) => flow.Body(context);
}

/// <summary>
/// A screen whose own state is not part of these tests: it draws a bare view at its address, and
/// the test reaches the widget its route built (with the callbacks the route wired) through it.
/// </summary>
public sealed class ProbeState<TWidget>(string view) : ViewState<TWidget>
    where TWidget : Widget
{
    public override string View => view;
}

/// <summary>
/// The game's flows over the configured domain, showing their screens on the navigators of the
/// screens' test host: the hub's root and system navigators are the host's. Screens without a
/// state of their own here show bare probe views at their real addresses.
/// </summary>
public sealed class FlowHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private static readonly Type[] Runners = typeof(NavigatorRoutes).Assembly.GetTypes()
        .Where(static t => t is { IsClass: true, IsAbstract: false } && typeof(IFlowRunnerBase).IsAssignableFrom(t))
        .Append(typeof(ProbeFlowRunner))
        .ToArray();

    private readonly Korvane.Platform.Sdk.IMobileAnalyticsSdk previousSdk;

    /// <param name="runners">Runners that take the place of the game's for the flows they run (the game's runners of those flows are left out).</param>
    /// <param name="modules">Services a test adds; an advertising stand-in without advertisements unless given.</param>
    /// <param name="configs">The definitions; the default ones when null.</param>
    /// <param name="configure">False to leave the save unconfigured, for the start-up flow's own tests.</param>
    public FlowHost(IReadOnlyList<Type>? runners = null, IReadOnlyList<Korvane.Install.IScriptableModule>? modules = null, IReadOnlyList<(string Address, string Text)>? configs = null, bool configure = true)
    {
        previousSdk = Korvane.Platform.Sdk.MobileAnalyticsSdk.Current;
        Korvane.Platform.Sdk.MobileAnalyticsSdk.Current = CoreReports;
        Screens = new GameScreens(provider =>
        {
            provider.Register(typeof(HeaderWidget), () => new HeaderState(Domain!.Get<CurrenciesModel>(), Domain.Get<StarLocksModel>(), World.Default));
            provider.Register(typeof(CloseableFooterWidget), () => new CloseableFooterState(Domain!.Get<CurrentModel>()));
            provider.Register(typeof(SubmenuWidget), () => new SubmenuState(World.Default, Domain!.Get<NotifiersModel>()));
        });
        var ui = Screens.Host.ContentAssets(UiConstants.Views.AnimatedFadeScreen, UiConstants.Views.NoOverlay);
        var game = GameScreens.EnglishTexts("game");
        var previous = TextLookup.Localize;
        TextLookup.Localize = key => game.TryGetValue(key, out var text) ? text : previous?.Invoke(key) ?? key;
        Domain = DomainHost.Start(new DomainHost.Options
        {
            Configs = configs,
            HandlerTypes = WithReplacedRunners(runners ?? []),
            Modules = [.. modules ?? [Korvane.Install.ScriptableModuleFactory.Service<Korvane.Advertising.IAdvertising>(new FakeAdvertising())], Korvane.Install.ScriptableModuleFactory.Service<Korvane.Platform.Application.IAppPlatform>(Platform)],
            RootNavigatorKey = ui.RootKey,
            SystemNavigatorKey = ui.SystemKey,
        });
        if (configure)
        {
            Domain.StartUp(static command => command != typeof(Game.Domain.Progression.InitialConfigureGameplayCommand));
        }
    }

    public DomainHost Domain { get; }

    /// <summary>The framework's own reports ("command", "flow_initiate_failed" ...), recorded while the host lives.</summary>
    public Korvane.Platform.Sdk.RecordingMobileAnalyticsSdk CoreReports { get; } = new();

    /// <summary>The report of every command executed top-level so far, in order.</summary>
    public List<string> Commands => CoreReports.EventsNamed("command").Select(static e => e.Json).ToList();

    /// <summary>The application as the flows see it: the quit flow asks it to quit.</summary>
    public Korvane.Platform.Application.AppPlatform Platform { get; } = new(new Korvane.Platform.Application.AppInfo(), new Korvane.Platform.Input.InputState());

    /// <summary>How many commands of type <paramref name="commandName"/> were executed top-level so far.</summary>
    public int CommandCount(string commandName) => Commands.Count(j => j.Contains(commandName, StringComparison.Ordinal));

    /// <summary>How many times a flow of type <paramref name="flowName"/> was refused because another flow ran.</summary>
    public int Refused(string flowName) => CoreReports.EventsNamed("flow_initiate_failed").Count(e => e.Json.Contains(flowName, StringComparison.Ordinal));

    /// <summary>The given runners, and the game's for every flow none of them runs.</summary>
    private static Type[] WithReplacedRunners(IReadOnlyList<Type> runners)
    {
        var replaced = runners.SelectMany(FlowsRunBy).ToHashSet();
        return [.. runners, .. Runners.Where(t => !FlowsRunBy(t).Any(replaced.Contains))];
    }

    private static IEnumerable<Type> FlowsRunBy(Type runner) => runner.GetInterfaces()
        .Where(static i => i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IFlowRunner<>) || i.GetGenericTypeDefinition() == typeof(IFlowRunner<,>)))
        .Select(static i => i.GetGenericArguments()[0]);

    public GameScreens Screens { get; }

    public ScreenHost Ui => Screens.Host;

    public NavigatorState Root => Ui.Root;

    /// <summary>Shows <typeparamref name="TWidget"/> as a bare view named after the last part of <paramref name="address"/>.</summary>
    public FlowHost Probe<TWidget>(string address)
        where TWidget : Widget
    {
        var name = address[(address.LastIndexOf('/') + 1)..];
        Screens.Provider.Register(typeof(TWidget), () => new ProbeState<TWidget>(address));
        Ui.Asset(address, "{ \"view\": \"PlainView\", \"root\": { \"name\": \"" + name + "\", \"rect\": { \"stretch\": true } } }");
        return this;
    }

    /// <summary>The widget the topmost page of its kind was built from, found through its probe state.</summary>
    public TWidget Page<TWidget>()
        where TWidget : Widget =>
        Ui.FindAll(static n => n.State is ProbeState<TWidget>).Select(static n => ((ProbeState<TWidget>)n.State!).Widget).LastOrDefault()
        ?? throw new InvalidOperationException($"No {typeof(TWidget).Name} on screen");

    /// <summary>Starts <paramref name="body"/> as a top-level flow; the task is the flow's.</summary>
    public Task Start(Func<FlowContext, Task> body)
    {
        var done = new TaskCompletionSource();
        World.Default.InitiateFlow(new ProbeFlow(async context =>
        {
            try
            {
                await body(context);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }));
        return done.Task;
    }

    /// <summary>A flow task the test is about to await: it must have ended, or the test would wait for good.</summary>
    public static Task Done(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Xunit.Assert.True(task.IsCompleted, "the flow is still waiting");
        return task;
    }

    /// <summary>Starts <paramref name="flow"/> as a top-level flow, as a screen's button does.</summary>
    public void Initiate<TFlow>(TFlow flow)
        where TFlow : struct, IFlow => World.Default.InitiateFlow(flow);

    /// <summary>Lets the frame loop run the flows, then the screens lay out and animate.</summary>
    public void Frames(int count = 30)
    {
        for (var i = 0; i < count; i++)
        {
            Domain.Tick();
            Ui.Tick();
        }
    }

    public void Dispose()
    {
        Domain.Tick();
        Domain.Dispose();
        Screens.Dispose();
        Game.UI.Flows.LinkedFlows.Reset();
        Korvane.Platform.Sdk.MobileAnalyticsSdk.Current = previousSdk;
        processScope.Dispose();
    }
}
