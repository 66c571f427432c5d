using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.Boot;

/// <summary>
/// The screen layer as far as the boot starts it: it mounts a root widget tree on a panel, creating
/// the state of every navigator on the way (and so filling their global keys), and answers screen
/// template requests through the loader registered last. Drawing the screens is the host's.
/// </summary>
public sealed class BootScreenLayer
{
    private readonly List<NavigatorState> mounted = new();
    private Func<string, object?>? templateLoader;

    public SceneObject? RootPanel { get; private set; }

    public StateProvider? StateProvider { get; private set; }

    /// <summary>The navigators the running tree holds, outermost first.</summary>
    public IReadOnlyList<NavigatorState> Navigators => mounted;

    public bool IsRunning => RootPanel is not null;

    /// <summary>Mounts the tree of <paramref name="rootBuilder"/> until <paramref name="lifetime"/> ends.</summary>
    public void Run(Lifetime lifetime, StateProvider stateProvider, SceneObject rootPanel, Func<Widget> rootBuilder)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(stateProvider);
        ArgumentNullException.ThrowIfNull(rootPanel);
        ArgumentNullException.ThrowIfNull(rootBuilder);
        if (IsRunning)
        {
            throw new InvalidOperationException("The screen layer is already running");
        }

        RootPanel = rootPanel;
        StateProvider = stateProvider;
        lifetime.Register(Stop);
        Mount(rootBuilder());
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

    private void Mount(Widget widget)
    {
        if (widget is not Navigator navigator)
        {
            return;
        }

        var state = navigator.CreateState();
        mounted.Add(state);
        if (state.TopmostRoute is PageRoute page)
        {
            Mount(page.BuildPage());
        }
    }

    private void Stop()
    {
        for (var i = mounted.Count - 1; i >= 0; i--)
        {
            mounted[i].Detach();
        }

        mounted.Clear();
        RootPanel = null;
        StateProvider = null;
    }
}
