namespace Korvane.Platform.Screens;

/// <summary>What the overlay's view sees: the opacity its background follows and the page above it.</summary>
public interface IOverlayState
{
    IAnimation<float> Opacity { get; }

    State Child { get; }
}

/// <summary>
/// A backdrop view (a black or an empty overlay asset) whose background fades with a route, with
/// the route's page above it. With <see cref="DisableCamera"/> the world camera is off while the
/// page is fully shown.
/// </summary>
public sealed class OverlayWidget : StatefulWidget
{
    public OverlayWidget(IAnimation<float> opacityController, string view)
    {
        OpacityController = opacityController ?? throw new ArgumentNullException(nameof(opacityController));
        View = view ?? throw new ArgumentNullException(nameof(view));
    }

    public IAnimation<float> OpacityController { get; }

    public string View { get; }

    public Widget? Child { get; set; }

    public bool DisableCamera { get; set; }

    public override State CreateState() => new OverlayState();
}

/// <summary>
/// The overlay's state. The camera is switched off only while the flag is set and the route
/// animation has completed: the world stays drawn during the transition in, comes back as soon
/// as the transition out starts, and in any case when the state goes.
/// </summary>
public sealed class OverlayState : ViewState<OverlayWidget>, IOverlayState
{
    private ChildState? child;
    private bool disablingCamera;

    public override string View => Widget.View;

    public IAnimation<float> Opacity => Widget.OpacityController;

    public State Child => child?.State ?? throw new InvalidOperationException("The overlay has no child state before it is initialised");

    public override void InitState()
    {
        // Registered first, so it runs last when the lifetime ends: after everything else the state holds.
        Lifetime.Register(() => DisableCamera(false));
        child = new ChildState(this, () => Widget.Child ?? new Empty());
        Reactive.Reactive.Reaction(
            Lifetime,
            () => Widget.DisableCamera && Widget.OpacityController.Status == AnimationStatus.Completed,
            DisableCamera,
            fireImmediately: true);
    }

    protected override void Render()
    {
        base.Render();
        if (Context.Tree?.Views is null)
        {
            // Without a view binder the page hangs straight under the overlay's node.
            Node.Layout = FillLayout.Instance;
            Node.SetChildren(Child.Node);
        }
    }

    private void DisableCamera(bool disable)
    {
        if (disable == disablingCamera)
        {
            return;
        }

        disablingCamera = disable;
        var camera = Context.Tree?.Camera;
        if (camera is null)
        {
            return;
        }

        if (disable)
        {
            camera.AddDisabler(this);
        }
        else
        {
            camera.RemoveDisabler(this);
        }
    }
}
