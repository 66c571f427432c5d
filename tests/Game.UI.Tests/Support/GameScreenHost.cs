using Game.UI.Flows;
using Game.UI.Views;
using Game.UI.Widgets.Drops;
using Korvane;
using Korvane.Advertising;
using Korvane.Install;
using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

// The game's screens are found by process-wide global keys (the tabs screen's instance key, the
// navigators'), which no scope holds apart yet, so these tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.UI.Tests.Support;

/// <summary>
/// The game's screens over the real domain: the domain installed headless from the default content
/// (or texts a test gives), the screen states bound by the state scan, and the repository's view
/// assets. A test pushes a widget on the root navigator, then reads variables and raises events as
/// the asset would, or clicks the asset's nodes. Flows the screens start are recorded, not run.
/// </summary>
public sealed class GameScreenHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly StateProvider provider = new();
    private readonly Korvane.Platform.Logging.CaptureLogSink log = Korvane.Platform.Logging.CaptureLogSink.Attach();
    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;

    public GameScreenHost(DomainHost.Options? options = null)
    {
        CardScreenViewTypes.Register();
        TextLookup.Localize = Support.GameScreens.EnglishLookup();
        options ??= new DomainHost.Options();
        Domain = DomainHost.Start(new DomainHost.Options
        {
            Configs = options.Configs,
            CheckDefinitions = options.CheckDefinitions,
            Modules =
            [
                .. options.Modules,
                ScriptableModuleFactory.Service<IAdvertising>(Advertising),
                new Korvane.Modules.UiDynamicContext.UiDynamicContextModule(),
                new ScreenStatesModule(provider),
            ],
            HandlerTypes = [.. options.HandlerTypes, typeof(RecordedFlows)],
        });
        Domain.StartUp();
        RecordedFlows.Started.Clear();
        Ui = new ScreenHost(provider);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Folder, "ui"), "*" + Korvane.UI.ViewAssetLoader.FileSuffix, SearchOption.AllDirectories))
        {
            var address = Path.GetRelativePath(RepositoryContent.Folder, file).Replace('\\', '/')[..^Korvane.UI.ViewAssetLoader.FileSuffix.Length];
            Ui.Asset(address, File.ReadAllText(file));
        }
    }

    public DomainHost Domain { get; }

    public ScreenHost Ui { get; }

    public FakeAdvertising Advertising { get; } = new();

    /// <summary>The errors logged since the host started.</summary>
    public IReadOnlyList<string> Errors => log.Errors.ToList();

    /// <summary>The flows the screens started, in order.</summary>
    public IReadOnlyList<object> Flows => RecordedFlows.Started;

    /// <summary>Pushes <paramref name="page"/> as a route of its own and shows it; the task ends with the value the route is popped with.</summary>
    public Task<object?> Push(Func<Widget> page, string name = "screen")
    {
        var popped = Ui.Root.Push(new PageRoute(new RouteSettings(name), page));
        Frames(2);
        return popped;
    }

    public void Pop(object? value) => Ui.Root.Pop(value);

    /// <summary>The first state of type <typeparamref name="T"/> on screen, found from the nodes states show in.</summary>
    public T StateOf<T>()
        where T : class => Ui.FindAll(n => n.State is T).Select(n => (T)(object)n.State!).FirstOrDefault()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on screen");

    /// <summary>The shown nodes named <paramref name="name"/>, in tree order.</summary>
    public List<ViewNode> Visible(string name) => Ui.FindAll(n => n.Name == name && n.ActiveInHierarchy).ToList();

    /// <summary>The path of a node from the canvas, for variable reads of one of several views with the same name.</summary>
    public static string PathOf(ViewNode node)
    {
        var names = new List<string>();
        for (var current = node; current is not null; current = current.Parent)
        {
            names.Insert(0, current.Name);
        }

        return string.Join('/', names);
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Domain.Tick();
            Ui.Tick();
        }
    }

    public T Var<T>(string viewPath, string key) => Ui.Var<T>(viewPath, key).Value!;

    /// <summary>The variable <paramref name="key"/> of the view whose root is <paramref name="viewRoot"/> (one of several alike cells).</summary>
    public T Var<T>(ViewNode viewRoot, string key) => ViewOf(viewRoot).FindVariable<T>(key).Value!;

    /// <summary>Raises <paramref name="key"/> on the view whose root is <paramref name="viewRoot"/>, then lets a frame pass.</summary>
    public void Raise(ViewNode viewRoot, string key)
    {
        ViewOf(viewRoot).FindEvent<Korvane.Platform.Binding.ViewEventVoid>(key).Invoke();
        Frames();
    }

    /// <summary>Raises <paramref name="key"/> on the view at <paramref name="viewPath"/>, then lets a frame pass.</summary>
    public void Raise(string viewPath, string key)
    {
        Ui.Raise(viewPath, key);
        Frames();
    }

    public void Dispose()
    {
        Ui.Dispose();
        Domain.Dispose();
        log.Dispose();
        TextLookup.Localize = previousLookup;
        processScope.Dispose();
    }

    private Korvane.UI.AutoViewBase ViewOf(ViewNode viewRoot)
    {
        for (var current = viewRoot; current is not null; current = current.Parent)
        {
            if (current.State is IViewState state && Ui.Binder.ViewOf(state) is { } view && ReferenceEquals(view.Node, viewRoot))
            {
                return view;
            }
        }

        throw new InvalidOperationException($"'{PathOf(viewRoot)}' is not the root of a view");
    }

    private sealed class ScreenStatesModule(StateProvider states) : CodeBuiltModule, IScriptableModuleWithPriority
    {
        public override string name => "Screen states";

        public int Priority => ScriptableModulePriority.LATE;

        public override Task Install(ScriptableModule.Resolver resolver) =>
            resolver.BindAllWidgetStatesInAssembly(typeof(DropState).Assembly, states);
    }
}

/// <summary>Availability of rewarded advertisements, set by the test; reactive, as a provider's is.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    public Atom<bool> RewardedAvailable { get; } = new(false);

    public bool IsRewardedAvailable => RewardedAvailable.Value;

    public bool IsInterstitialAvailable => false;

    // The screens only read availability; showing belongs to the advertisement flow.
    public Task<AdResult> ShowRewarded(string placement) => throw new NotSupportedException("The screen tests show no advertisements");

    public Task<AdResult> ShowInterstitial(string placement) => throw new NotSupportedException("The screen tests show no advertisements");

    public void CacheRewarded()
    {
    }

    public void CacheInterstitial()
    {
    }
}

/// <summary>Stands in for the flows of the screens: records each start and does nothing more.</summary>
public sealed class RecordedFlows : IFlowRunner<ShowBiomeUnlockAlertFlow>, IFlowRunner<BlacksmithExchangeFlow>
{
    // Each test's host records into a list of its own.
    private static readonly Korvane.Platform.Scoping.ProcessWide<List<object>> StartedFlows = new(static () => new List<object>());

    public static List<object> Started => StartedFlows.Value;

    public Task Execute(FlowContext context, ShowBiomeUnlockAlertFlow flow) => Record(flow);

    public Task Execute(FlowContext context, BlacksmithExchangeFlow flow) => Record(flow);

    private static Task Record(object flow)
    {
        Started.Add(flow);
        return Task.CompletedTask;
    }
}

/// <summary>A widget whose child is built anew whenever what the builder reads changes (a parent rebuilding a child).</summary>
public sealed class Rebuilding(Func<Widget> build) : StatefulWidget
{
    public Func<Widget> Build => build;

    public override State CreateState() => new RebuildingState();

    private sealed class RebuildingState : State<Rebuilding>
    {
        private ChildState? child;

        protected override void Render()
        {
            child ??= new ChildState(this);
            child.Set(Widget.Build());
            Node.Layout = FillLayout.Instance;
            Node.SetChildren(child.Current!.Node);
        }
    }
}
