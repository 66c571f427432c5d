using System.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Korvane.TestSupport;

/// <summary>
/// The screens of a test, driven by hand. By default the framework's screens: the system navigator
/// holding the root navigator, views made from asset files given in memory, a manual frame clock and
/// the real input router; tests read as steps: push, <see cref="Frames"/>, <see cref="Click"/>, look at
/// <see cref="Text"/>. <see cref="Bare"/> is the screen layer alone: a tree with the provider the test
/// fills, frames of <see cref="BareFrameTime"/>, and the test mounts its own widget.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const float FrameTime = 1f / 60f;

    /// <summary>The frame of the bare screen layer.</summary>
    public const float BareFrameTime = 0.01f;

    private readonly Dictionary<string, string> assets = new(StringComparer.Ordinal);
    private readonly float frameTime = FrameTime;
    private readonly InputRouter? input;

    public ScreenHost(StateProvider? provider = null)
    {
        Provider = provider ?? new StateProvider();
        Loader = new ViewAssetLoader(address => assets.GetValueOrDefault(address));
        Binder = new AutoViewBinder(Loader.CreateView);
        Tree = new ScreenTree(Provider, Ticker) { Views = Binder };
        Tree.Canvas.Add(new CanvasScaler());
        input = new InputRouter(Tree.Canvas);
        Tree.Mount(new Navigator(SystemKey, "system", _ => new PageRoute(new RouteSettings("system"), () =>
            new Navigator(RootKey, "empty", _ => new PageRoute(new RouteSettings("empty"), () => new Empty())))));
        Frames(1);
    }

    private ScreenHost(bool bare)
    {
        frameTime = bare ? BareFrameTime : FrameTime;
        Provider = new StateProvider();
        Loader = new ViewAssetLoader(address => assets.GetValueOrDefault(address));
        Binder = new AutoViewBinder(Loader.CreateView);
        Tree = new ScreenTree(Provider, Ticker);
    }

    /// <summary>The states of the screens; a bare host's test registers its own.</summary>
    public StateProvider Provider { get; }

    public AnimationTicker Ticker { get; } = new();

    public ViewAssetLoader Loader { get; }

    public AutoViewBinder Binder { get; }

    public ScreenTree Tree { get; }

    public InputRouter Input => input ?? throw new InvalidOperationException("A bare screen host routes no input");

    public GlobalKey<NavigatorState> SystemKey { get; } = new("system");

    public GlobalKey<NavigatorState> RootKey { get; } = new("root");

    public NavigatorState Root => RootKey.CurrentState!;

    public NavigatorState System => SystemKey.CurrentState!;

    public IEnumerable<string> RouteKeys => Root.Routes.Select(r => r.Name);

    /// <summary>Makes <paramref name="json"/> the view asset at <paramref name="address"/>.</summary>
    public ScreenHost Asset(string address, string json)
    {
        assets[address] = json;
        return this;
    }

    /// <summary>Makes the repository's content files at <paramref name="addresses"/> view assets of this host.</summary>
    public ScreenHost ContentAssets(params string[] addresses)
    {
        foreach (var address in addresses)
        {
            Asset(address, File.ReadAllText(Path.Combine(RepositoryContent.Folder, ViewAssetLoader.FileFor(address))));
        }

        return this;
    }

    /// <summary>The state of type <typeparamref name="T"/> on screen, found from the nodes states show in.</summary>
    public T StateOf<T>()
        where T : class => FindAll(n => n.State is T).Select(n => (T)(object)n.State!).FirstOrDefault()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on screen");

    /// <summary>A tree with the provider the test fills and no navigators: the test mounts its own widget.</summary>
    public static ScreenHost Bare() => new(bare: true);

    /// <summary>Mounts <paramref name="widget"/> as the tree's root and lays it out once.</summary>
    public State Mount(Widget widget)
    {
        var state = Tree.Mount(widget);
        Frame(0f);
        return state;
    }

    public void Tick(float deltaTime = FrameTime) => Tree.Frame(deltaTime);

    /// <summary>One frame of <paramref name="deltaTime"/>, or of the host's frame time.</summary>
    public void Frame(float? deltaTime = null) => Tree.Frame(deltaTime ?? frameTime);

    /// <summary>Runs frames of the host's frame time for <paramref name="seconds"/> of unscaled time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Tick();
        }
    }

    /// <summary>The first node, depth first, whose path ends with <paramref name="path"/> ("Alert/Buttons/Ok").</summary>
    public ViewNode? Find(string path) => FindAll(node => EndsWith(node, path)).FirstOrDefault();

    public IEnumerable<ViewNode> FindAll(Func<ViewNode, bool> match) => Tree.Canvas.DescendantsAndSelf().Where(match);

    public ViewNode Get(string path) => Find(path) ?? throw new InvalidOperationException($"No node '{path}' on screen");

    public string Text(string path) => Get(path).Get<TextComponent>()?.Text ?? throw new InvalidOperationException($"'{path}' shows no text");

    public bool IsVisible(string path) => Find(path) is { ActiveInHierarchy: true };

    /// <summary>Presses and releases at the node's centre through the input router, as a finger would.</summary>
    public void Click(string path, PointerButton button = PointerButton.Primary)
    {
        var at = Get(path).ComputedRect.Center;
        Input.PointerDown(at, button);
        Input.PointerUp(at, button);
        Tick();
    }

    public void Drag(string path, Vector2 from, Vector2 to, int steps = 5)
    {
        var origin = Get(path).ComputedRect.Center;
        Input.PointerDown(origin + from);
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(origin + Vector2.Lerp(from, to, i / (float)steps));
        }

        Input.PointerUp(origin + to);
        Tick();
    }

    public void Back() => Input.Back();

    /// <summary>The variable <paramref name="key"/> of the view whose root is at <paramref name="viewPath"/>.</summary>
    public ViewVariable<T> Var<T>(string viewPath, string key) => ViewAt(viewPath).FindVariable<T>(key);

    /// <summary>Raises the event <paramref name="key"/> of the view at <paramref name="viewPath"/>, as its asset would.</summary>
    public void Raise(string viewPath, string key)
    {
        ViewAt(viewPath).FindEvent<ViewEventVoid>(key).Invoke();
        Tick();
    }

    public void Dispose()
    {
        Tree.Dispose();
        processScope.Dispose();
    }

    private AutoViewBase ViewAt(string path)
    {
        var node = Get(path);
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current.State is IViewState state && Binder.ViewOf(state) is { } view && ReferenceEquals(view.Node, node))
            {
                return view;
            }
        }

        throw new InvalidOperationException($"'{path}' is not the root of a view");
    }

    private static bool EndsWith(ViewNode node, string path)
    {
        var names = path.Split('/');
        var current = node;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (current is null || !string.Equals(current.Name, names[i], StringComparison.Ordinal))
            {
                return false;
            }

            current = current.Parent;
        }

        return true;
    }
}
