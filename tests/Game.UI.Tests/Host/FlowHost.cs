using Game.Domain.Current;
using Game.Domain.Currencies;
using Game.Domain.Notifiers;
using Game.Domain.StarLocks;
using Game.Domain.Tests.Host;
using Game.UI.Widgets;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Tests.Host;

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
    private static readonly Type[] Runners = typeof(NavigatorRoutes).Assembly.GetTypes()
        .Where(static t => t is { IsClass: true, IsAbstract: false } && typeof(IFlowRunnerBase).IsAssignableFrom(t))
        .Append(typeof(ProbeFlowRunner))
        .ToArray();

    /// <param name="configs">The game definitions, the repository's by default.</param>
    /// <param name="runners">Runners added to the game's, for flows a test stands in for.</param>
    /// <param name="modules">Services a test adds; an advertising stand-in without advertisements unless given.</param>
    public FlowHost(IReadOnlyList<(string Address, string Text)>? configs = null, IReadOnlyList<Type>? runners = null, IReadOnlyList<Korvane.Install.IScriptableModule>? modules = null)
    {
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
        Domain = DomainTestHost.Start(new DomainTestHost.Options { Configs = configs, HandlerTypes = [.. Runners, .. runners ?? []], Modules = modules ?? [Korvane.Install.ScriptableModuleFactory.Service<Korvane.Advertising.IAdvertising>(new FakeAdvertising())], RootNavigatorKey = ui.RootKey, SystemNavigatorKey = ui.SystemKey });
        Domain.StartUp(static command => command != typeof(Game.Domain.Progression.InitialConfigureGameplayCommand));
    }

    public DomainTestHost Domain { get; }

    public GameScreens Screens { get; }

    public Korvane.Foundation.Tests.UI.UiTestHost Ui => Screens.Host;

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
    }
}
