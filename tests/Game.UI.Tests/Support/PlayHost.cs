using System.Text.Json;
using Game.UI.Tests.Widgets.MainMenu;
using Game.UI.Views;
using Game.UI.Widgets.Drops;
using Korvane;
using Korvane.Advertising;
using Korvane.Install;
using Korvane.Modules.Purchasing;
using Korvane.Platform.Binding;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Korvane.Platform.Sdk;
using Korvane.Platform.Storage;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Support;

/// <summary>
/// The game as a player meets it, headless: the domain over the default content (or texts a test
/// gives), every flow runner of the game, every screen state bound by the state scan, the
/// repository's view assets and the English tables of its localization pages, the desktop's dummy
/// store answering through a scripted native dialog, and scripted advertisements. The main menu is
/// the root screen, as the start-up flow leaves it; a test then clicks its way through the screens.
/// </summary>
public sealed class PlayHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private static readonly string[] Pages = ["core", "ui", "game", "shop"];

    private readonly StateProvider provider = new();
    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;
    private readonly DialogManager? previousDialogs = NativeDialog.Current;
    private readonly DialogManager dialogs;
    private readonly Korvane.Platform.Logging.CaptureLogSink log = Korvane.Platform.Logging.CaptureLogSink.Attach();

    public PlayHost(IReadOnlyList<(string Address, string Text)>? configs = null, InMemoryStorage? storage = null)
    {
        CardScreenViewTypes.Register();
        GameViewTypes.Register();
        var texts = Pages.SelectMany(EnglishTexts).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Last().Value, StringComparer.Ordinal);
        TextLookup.Localize = key => texts.GetValueOrDefault(key, key);
        dialogs = new DialogManager(Dialogs);
        NativeDialog.Current = dialogs;

        // The window's canvas at 16:9, where the main menu's side cards keep clear of the energy bar.
        Ui = new ScreenHost(provider);
        Ui.Tree.CanvasSize = new System.Numerics.Vector2(1920f, 1080f);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Folder, "ui"), "*" + ViewAssetLoader.FileSuffix, SearchOption.AllDirectories))
        {
            var address = Path.GetRelativePath(RepositoryContent.Folder, file).Replace('\\', '/')[..^ViewAssetLoader.FileSuffix.Length];
            Ui.Asset(address, File.ReadAllText(file));
        }

        Domain = DomainHost.Start(new DomainHost.Options
        {
            Configs = configs,
            Storage = storage,
            HandlerTypes = [.. typeof(NavigatorRoutes).Assembly.GetTypes(), typeof(ProbeFlowRunner)],
            Modules =
            [
                ScriptableModuleFactory.Service<IAdvertising>(Ads),
                new DummyPurchasingModule(),
                ScriptableModuleFactory.Service<Game.ECS.Input.IJoystickInput>(new RecordingJoystickInput()),
                ScriptableModuleFactory.Service<Korvane.Platform.Application.IAppPlatform>(new Korvane.Platform.Application.AppPlatform(new Korvane.Platform.Application.AppInfo(), new Korvane.Platform.Input.InputState())),
                new Korvane.Modules.UiDynamicContext.UiDynamicContextModule(),
                new ScreenStatesModule(provider),
            ],
            RootNavigatorKey = Ui.RootKey,
            SystemNavigatorKey = Ui.SystemKey,
        });
        Domain.StartUp();

        // What the start-up flow does once the save is configured: the main event runs, the main menu is the root.
        World.Default.InitiateFlow(new UI.Flows.MainTimedEventReactivateIfNeedFlow());
        _ = NavigatorRoutes.NewRootMainMenu(Ui.Root);
        Frames(5);
    }

    public DomainHost Domain { get; }

    public ScreenHost Ui { get; }

    public ScriptedAds Ads { get; } = new();

    /// <summary>The native dialog the dummy store asks its question in.</summary>
    public ScriptedNativeDialogPlatform Dialogs { get; } = new();

    public IReadOnlyList<string> Errors => log.Errors.ToList();

    public IReadOnlyList<string> RouteKeys => Ui.RouteKeys.ToList();

    public void Frames(int count = 30)
    {
        for (var i = 0; i < count; i++)
        {
            Domain.Tick();
            Ui.Tick();
        }
    }

    /// <summary>Clicks the node at <paramref name="path"/> as a finger would, then lets the flows run.</summary>
    public void Tap(string path, int frames = 30)
    {
        Assert.True(Ui.IsVisible(path), $"'{path}' is not on screen to be tapped; screens: {string.Join(", ", RouteKeys)}; errors: {string.Join("\n", Errors)}");
        Ui.Click(path);
        Frames(frames);
    }

    /// <summary>Clicks <paramref name="node"/> (one of several alike cells) at its centre, then lets the flows run.</summary>
    public void Tap(ViewNode node, int frames = 30)
    {
        ArgumentNullException.ThrowIfNull(node);
        Assert.True(node.ActiveInHierarchy, $"'{node.Name}' is not on screen to be tapped");
        var at = node.ComputedRect.Center;
        Ui.Input.PointerDown(at, PointerButton.Primary);
        Ui.Input.PointerUp(at, PointerButton.Primary);
        Ui.Tick();
        Frames(frames);
    }

    /// <summary>The shown nodes named <paramref name="name"/>, in drawing order.</summary>
    public List<ViewNode> Visible(string name) => Ui.FindAll(n => n.Name == name && n.ActiveInHierarchy).ToList();

    /// <summary>The text a shown node draws.</summary>
    public static string TextOf(ViewNode node, string child)
    {
        ArgumentNullException.ThrowIfNull(node);
        var target = node.DescendantsAndSelf().FirstOrDefault(n => n.Name == child) ?? throw new InvalidOperationException($"'{node.Name}' has no '{child}'");
        return target.Get<TextComponent>()?.Text ?? throw new InvalidOperationException($"'{child}' shows no text");
    }

    /// <summary>A variable of the view whose root is <paramref name="viewRoot"/>.</summary>
    public T Var<T>(ViewNode viewRoot, string key)
    {
        ArgumentNullException.ThrowIfNull(viewRoot);
        for (var current = viewRoot; current is not null; current = current.Parent)
        {
            if (current.State is IViewState state && Ui.Binder.ViewOf(state) is { } view && ReferenceEquals(view.Node, viewRoot))
            {
                return view.FindVariable<T>(key).Value!;
            }
        }

        throw new InvalidOperationException($"'{viewRoot.Name}' is not the root of a view");
    }

    public void Dispose()
    {
        Domain.Tick();
        Ui.Dispose();
        Domain.Dispose();
        dialogs.Dispose();
        NativeDialog.Current = previousDialogs;
        TextLookup.Localize = previousLookup;
        UI.Flows.LinkedFlows.Reset();
        log.Dispose();
        processScope.Dispose();
    }

    /// <summary>The English texts of one page of the repository's localization tables, by key.</summary>
    public static IEnumerable<KeyValuePair<string, string>> EnglishTexts(string page)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        string[] Values(string lang)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "Localizations", page + "_" + lang + ".json")), options);
            return doc.RootElement.GetProperty("values").EnumerateArray().Select(v => v.GetString() ?? string.Empty).ToArray();
        }

        return Values("KEY").Zip(Values("EN")).Select(p => KeyValuePair.Create(p.First, p.Second));
    }

    private sealed class ScreenStatesModule(StateProvider states) : CodeBuiltModule, IScriptableModuleWithPriority
    {
        public override string name => "Screen states";

        public int Priority => ScriptableModulePriority.LATE;

        public override Task Install(ScriptableModule.Resolver resolver) =>
            resolver.BindAllWidgetStatesInAssembly(typeof(DropState).Assembly, states);
    }
}
