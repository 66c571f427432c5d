using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.Platform.UiHelpers;

namespace Korvane.Boot;

/// <summary>
/// The screen layer as far as the boot starts it: it mounts a root widget tree in a screen tree
/// hooked into the frame loop (so the navigators' states, and with them their global keys, live in
/// the tree that is laid out, drawn and clicked), and answers screen template requests through the
/// loader registered last. Drawing the tree and feeding it input are the host's.
/// </summary>
public sealed class BootScreenLayer
{
    private readonly List<NavigatorState> navigators = new();
    private Func<string, object?>? templateLoader;

    public SceneObject? RootPanel { get; private set; }

    public StateProvider? StateProvider { get; private set; }

    /// <summary>The running screen tree; null before the boot starts the layer and after it stops.</summary>
    public ScreenTree? Tree { get; private set; }

    /// <summary>The pointer input of the running tree, also the touch helpers' event system while it runs.</summary>
    public InputRouter? Input { get; private set; }

    /// <summary>Binds the view assets of the tree's view states; set by the host before the layer runs.</summary>
    public IViewBinder? Views { get; set; }

    /// <summary>
    /// The world camera the overlays may switch off: the main camera unless the host sets another
    /// before the layer runs. Without it an overlay meant to blank the world would leave it drawn.
    /// </summary>
    public ICameraControl? Camera { get; set; } = Korvane.Platform.Cameras.MainCameraScreenControl.Instance;

    /// <summary>The navigators the running tree holds, outermost first (read from the tree each time).</summary>
    public IReadOnlyList<NavigatorState> Navigators
    {
        get
        {
            navigators.Clear();
            if (Tree is { } tree)
            {
                foreach (var node in tree.Canvas.DescendantsAndSelf())
                {
                    if (node.State is NavigatorState navigator)
                    {
                        navigators.Add(navigator);
                    }
                }
            }

            return navigators;
        }
    }

    public bool IsRunning => RootPanel is not null;

    /// <summary>
    /// Mounts the tree of <paramref name="rootBuilder"/> in a screen tree attached to
    /// <paramref name="loop"/> until <paramref name="lifetime"/> ends.
    /// </summary>
    public void Run(Lifetime lifetime, FrameLoop loop, StateProvider stateProvider, SceneObject rootPanel, Func<Widget> rootBuilder)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(stateProvider);
        ArgumentNullException.ThrowIfNull(rootPanel);
        ArgumentNullException.ThrowIfNull(rootBuilder);
        if (IsRunning)
        {
            throw new InvalidOperationException("The screen layer is already running");
        }

        RootPanel = rootPanel;
        StateProvider = stateProvider;
        var tree = new ScreenTree(stateProvider) { Views = Views, Camera = Camera };
        tree.Canvas.Add(new CanvasScaler());
        Tree = tree;
        var router = new InputRouter(tree.Canvas);
        Input = router;
        var previousEvents = UiRaycastUtility.Current;
        UiRaycastUtility.Current = router;
        lifetime.Register(() =>
        {
            if (ReferenceEquals(UiRaycastUtility.Current, router))
            {
                UiRaycastUtility.Current = previousEvents;
            }
        });
        lifetime.Register(Stop);

        // Ahead of the tree's own steps, so the filters' rectangles are set before its layout.
        var safeArea = new Korvane.UI.SafeAreaStep(tree);
        loop.AddStep(FramePhase.Render, safeArea);
        lifetime.Register(() => loop.RemoveStep(FramePhase.Render, safeArea));
        tree.AttachTo(loop);
        tree.Mount(rootBuilder());
    }

    /// <summary>Makes <paramref name="loader"/> answer template requests until <paramref name="lifetime"/> ends.</summary>
    public void RegisterTemplateLoader(Lifetime lifetime, Func<string, object?> loader)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(loader);
        var previous = templateLoader;
        templateLoader = loader;
        lifetime.Register(() =>
        {
            if (templateLoader == loader)
            {
                templateLoader = previous;
            }
        });
    }

    /// <summary>The template of a screen view, or null when no loader knows it.</summary>
    public object? LoadTemplate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return templateLoader?.Invoke(path);
    }

    private void Stop()
    {
        // Disposing the tree ends every state in it; the navigators let go of their keys on the way.
        Tree?.Dispose();
        Tree = null;
        Input = null;
        navigators.Clear();
        RootPanel = null;
        StateProvider = null;
    }
}
