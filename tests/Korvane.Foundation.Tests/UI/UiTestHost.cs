using System.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Korvane.Foundation.Tests.UI;

/// <summary>
/// The screens of a test, driven by hand: the system navigator holding the root navigator, views
/// made from asset files given in memory, a manual frame clock and the real input router. Tests
/// read as steps: push, <see cref="Frames"/>, <see cref="Click"/>, look at <see cref="Text"/>.
/// </summary>
public sealed class UiTestHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const float FrameTime = 1f / 60f;

    private readonly Dictionary<string, string> assets = new(StringComparer.Ordinal);

    public UiTestHost(StateProvider? provider = null)
    {
        Loader = new ViewAssetLoader(address => assets.GetValueOrDefault(address));
        Binder = new AutoViewBinder(Loader.CreateView);
        Tree = new ScreenTree(provider ?? new StateProvider(), Ticker) { Views = Binder };
        Tree.Canvas.Add(new CanvasScaler());
        Input = new InputRouter(Tree.Canvas);
        Tree.Mount(new Navigator(SystemKey, "system", _ => new PageRoute(new RouteSettings("system"), () =>
            new Navigator(RootKey, "empty", _ => new PageRoute(new RouteSettings("empty"), () => new Empty())))));
        Frames(1);
    }

    public AnimationTicker Ticker { get; } = new();

    public ViewAssetLoader Loader { get; }

    public AutoViewBinder Binder { get; }

    public ScreenTree Tree { get; }

    public InputRouter Input { get; }

    public GlobalKey<NavigatorState> SystemKey { get; } = new("system");

    public GlobalKey<NavigatorState> RootKey { get; } = new("root");

    public NavigatorState Root => RootKey.CurrentState!;

    public NavigatorState System => SystemKey.CurrentState!;

    public IEnumerable<string> RouteKeys => Root.Routes.Select(r => r.Name);

    /// <summary>Makes <paramref name="json"/> the view asset at <paramref name="address"/>.</summary>
    public UiTestHost Asset(string address, string json)
    {
        assets[address] = json;
        return this;
    }

    /// <summary>Makes the repository's content files at <paramref name="addresses"/> view assets of this host.</summary>
    public UiTestHost ContentAssets(params string[] addresses)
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

    public void Tick(float deltaTime = FrameTime) => Tree.Frame(deltaTime);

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
