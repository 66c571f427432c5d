using System.Numerics;
using Game.Domain.CollectibleCards;
using Game.Domain.DropSystem;
using Game.Domain.Mastery;
using Game.UI.Views;
using Game.UI.Widgets.Drops;
using Korvane;
using Korvane.DropSystem;
using Korvane.Install;
using Korvane.Platform.Binding;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Support;

/// <summary>
/// The game as a player meets the inventory: the real flows on the screens' navigators, every
/// screen state bound by the state scan, every view asset of the repository and the English texts
/// of the game's pages. Tests open screens only through flows and clicks, then read what the views
/// show and what the save holds.
/// </summary>
public sealed class InventoryHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private static readonly Type[] Runners = typeof(NavigatorRoutes).Assembly.GetTypes()
        .Where(static t => t is { IsClass: true, IsAbstract: false } && typeof(IFlowRunnerBase).IsAssignableFrom(t))
        .Append(typeof(ProbeFlowRunner))
        .ToArray();

    private readonly StateProvider provider = new();
    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;
    private readonly Korvane.Platform.Logging.CaptureLogSink log = Korvane.Platform.Logging.CaptureLogSink.Attach();

    public InventoryHost()
    {
        GameViewTypes.Register();
        CardScreenViewTypes.Register();
        Ui = new ScreenHost(provider);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Folder, "ui"), "*" + ViewAssetLoader.FileSuffix, SearchOption.AllDirectories))
        {
            var address = Path.GetRelativePath(RepositoryContent.Folder, file).Replace('\\', '/')[..^ViewAssetLoader.FileSuffix.Length];
            Ui.Asset(address, File.ReadAllText(file));
        }

        var texts = new[] { "ui", "game", "inventory" }.SelectMany(GameScreens.EnglishTexts).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        TextLookup.Localize = key => texts.GetValueOrDefault(key, key);
        Domain = DomainHost.Start(new DomainHost.Options
        {
            HandlerTypes = Runners,
            Modules =
            [
                ScriptableModuleFactory.Service<Korvane.Advertising.IAdvertising>(new FakeAdvertising()),
                ScriptableModuleFactory.Service<Korvane.Platform.Application.IAppPlatform>(new Korvane.Platform.Application.AppPlatform(new Korvane.Platform.Application.AppInfo(), new Korvane.Platform.Input.InputState())),
                new Korvane.Modules.UiDynamicContext.UiDynamicContextModule(),
                new StatesModule(provider),
            ],
            RootNavigatorKey = Ui.RootKey,
            SystemNavigatorKey = Ui.SystemKey,
        });
        Domain.StartUp(static command => command != typeof(Game.Domain.Progression.InitialConfigureGameplayCommand));
    }

    public DomainHost Domain { get; }

    public ScreenHost Ui { get; }

    public IReadOnlyList<string> Errors => log.Entries.Where(static e => e.Level >= Korvane.Platform.Logging.LogLevel.Error).Select(static e => e.Condition + "\n" + e.StackTrace).ToList();

    public BrokenCardsModel BrokenCards => Domain.Get<BrokenCardsModel>();

    public CollectibleCardsModel Cards => Domain.Get<CollectibleCardsModel>();

    /// <summary>Lets the flows run and the screens lay out and animate.</summary>
    public void Frames(int count = 30)
    {
        for (var i = 0; i < count; i++)
        {
            Domain.Tick();
            Ui.Tick();
        }
    }

    public void UnlockInventory() => Domain.SetLockLevel("inventory", 1);

    /// <summary>Broken copies of <paramref name="cardKey"/>, given as a reward gives them; their guids in collection order.</summary>
    public string[] GiveBroken(string cardKey, int amount = 1)
    {
        Domain.Execute(new OpenBrokenCardDropCommand(Drop.Int("broken_card", cardKey, amount)));
        return BrokenCards.EnumerateByKey(cardKey).Select(static c => c.Guid).ToArray();
    }

    public void GiveCards(string cardKey, int amount) => Domain.Execute(new CollectibleCardAddAmountCommand(cardKey, amount));

    public void GiveMineral(string mineralKey, int amount, int rank = 1) => Domain.Execute(new MineralAddAmountCommand(mineralKey, rank, amount));

    /// <summary>Starts <paramref name="flow"/> as a top-level flow, as a screen's button does, and lets it run.</summary>
    public void Initiate<TFlow>(TFlow flow)
        where TFlow : struct, IFlow
    {
        World.Default.InitiateFlow(flow);
        Frames();
    }

    /// <summary>The views on screen whose root is named <paramref name="rootName"/>, in list order.</summary>
    public List<ViewNode> Views(string rootName) => Ui.FindAll(n => n.Name == rootName && n.ActiveInHierarchy && IsViewRoot(n)).ToList();

    public T Var<T>(ViewNode viewRoot, string key) => ViewOf(viewRoot).FindVariable<T>(key).Value!;

    /// <summary>The text a node below <paramref name="viewRoot"/> shows.</summary>
    public static string Text(ViewNode viewRoot, string child) =>
        viewRoot.DescendantsAndSelf().First(n => n.Name == child).Get<TextComponent>()!.Text;

    public static bool Shown(ViewNode viewRoot, string child) => viewRoot.DescendantsAndSelf().First(n => n.Name == child).ActiveInHierarchy;

    /// <summary>Presses and releases at the centre of <paramref name="node"/>, as a finger would.</summary>
    public void Click(ViewNode node, string? child = null)
    {
        var target = child is null ? node : node.DescendantsAndSelf().First(n => n.Name == child);
        var at = target.ComputedRect.Center;
        Ui.Input.PointerDown(at);
        Ui.Input.PointerUp(at);
        Frames();
    }

    /// <summary>Scrolls the list that shows the cell <paramref name="node"/> until the cell's top is at the list's top.</summary>
    public void ScrollTo(ViewNode node)
    {
        var list = node.Parent;
        while (list is not null && list.Get<ScrollComponent>() is null)
        {
            list = list.Parent;
        }

        if (list is null)
        {
            throw new InvalidOperationException("the node is in no scrolling list");
        }

        list.Get<ScrollComponent>()!.Controller.ScrollBy(list.ComputedRect.Top - node.ComputedRect.Top);
        Frames(2);
    }

    public void Dispose()
    {
        Domain.Tick();
        Domain.Dispose();
        Ui.Dispose();
        Game.UI.Flows.LinkedFlows.Reset();
        TextLookup.Localize = previousLookup;
        log.Dispose();
        processScope.Dispose();
    }

    private bool IsViewRoot(ViewNode node)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current.State is IViewState state && Ui.Binder.ViewOf(state) is { } view)
            {
                return ReferenceEquals(view.Node, node);
            }
        }

        return false;
    }

    private AutoViewBase ViewOf(ViewNode viewRoot)
    {
        for (var current = viewRoot; current is not null; current = current.Parent)
        {
            if (current.State is IViewState state && Ui.Binder.ViewOf(state) is { } view && ReferenceEquals(view.Node, viewRoot))
            {
                return view;
            }
        }

        throw new InvalidOperationException($"'{viewRoot.Name}' is not the root of a view");
    }

    private sealed class StatesModule(StateProvider states) : CodeBuiltModule, IScriptableModuleWithPriority
    {
        public override string name => "Screen states";

        public int Priority => ScriptableModulePriority.LATE;

        public override Task Install(ScriptableModule.Resolver resolver) =>
            resolver.BindAllWidgetStatesInAssembly(typeof(DropState).Assembly, states);
    }
}

/// <summary>Runs a test as named steps: a failing assertion or error is reported with the step it happened in.</summary>
public static class Steps
{
    public static void Step(string name, Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            body();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException(name, e);
        }
    }
}

public sealed class StepFailedException(string step, Exception inner) : Xunit.Sdk.XunitException("Step '" + step + "' failed: " + inner.Message, inner);
