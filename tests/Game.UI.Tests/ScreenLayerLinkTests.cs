using System.Numerics;
using Game.UI.Routes;
using Game.UI.Tests.Support;
using Game.UI.Widgets.StarRoad;
using Korvane.Boot;
using Korvane.Platform.Cameras;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests;

/// <summary>
/// The screen layer as the boot runs it, tied to the world: the camera the overlays blank and the
/// screen the safe-area filters measure.
/// </summary>
public sealed class ScreenLayerLinkTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly FrameLoop loop = new();
    private readonly IDisposable loopScope;
    private readonly LifetimeController lifetime = new();
    private readonly BootScreenLayer layer = new();
    private readonly GlobalKey<NavigatorState> rootKey = new("root");
    private readonly Func<Camera?> previousCamera = MainCameraControl.MainCamera;
    private readonly Korvane.Platform.Screens.IScreenInfo previousScreen = ScreenSafeArea.Screen;
    private readonly Camera camera;

    public ScreenLayerLinkTests()
    {
        loopScope = loop.MakeCurrent();
        var scenes = new SceneManager();
        camera = new SceneObject("Main Camera", scenes.CreateScene("location"))
            .AddComponent(new Camera { IsMain = true, CullingMask = 0b101, ClearFlags = CameraClearFlags.Skybox, BackgroundColor = new Vector4(0.2f, 0.4f, 0.6f, 0f) });
        MainCameraControl.MainCamera = () => camera;
        var provider = new StateProvider();
        provider.Register(typeof(StarRoadClaimDialogWidget), static () => new ProbeState<StarRoadClaimDialogWidget>("ui/Probe/Claim"));
        layer.Run(lifetime.Lifetime, loop, provider, new SceneObject("RootViewPanel"), () =>
            new Navigator(rootKey, "main", static _ => new PageRoute(new RouteSettings("main"), static () => new Empty())));
        Run(1);
        Assert.Empty(MainCameraControl.Disablers);
    }

    public void Dispose()
    {
        lifetime.Dispose();
        loopScope.Dispose();
        MainCameraControl.MainCamera = previousCamera;
        ScreenSafeArea.Screen = previousScreen;
    }

    private NavigatorState Root => rootKey.CurrentState!;

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            loop.Tick(Frame);
        }
    }

    [Fact]
    public void The_claim_dialog_blanks_the_world_once_fully_shown_and_gives_the_camera_back_when_it_closes()
    {
        // Step: the dialog slides in; the world is still drawn under the transition.
        var claim = NavigatorRoutes.PushStarRoadClaimDialogAndWait(Root, "shop");
        Run(5);
        Assert.Equal(0b101, camera.CullingMask);
        Assert.Empty(MainCameraControl.Disablers);

        // Step: fully shown, the camera draws nothing on opaque black.
        Run(20);
        Assert.Equal((0, CameraClearFlags.SolidColor, new Vector4(0f, 0f, 0f, 1f)), (camera.CullingMask, camera.ClearFlags, camera.BackgroundColor));

        // Step: the claim closes it; the camera has its own settings again from the first frame of the close.
        var page = layer.Tree!.Canvas.DescendantsAndSelf().Select(static n => n.State).OfType<ProbeState<StarRoadClaimDialogWidget>>().Single();
        page.Widget.OnClaim!.Invoke();
        Run(1);
        Assert.True(claim.IsCompleted);
        Assert.Equal((0b101, CameraClearFlags.Skybox, new Vector4(0.2f, 0.4f, 0.6f, 0f)), (camera.CullingMask, camera.ClearFlags, camera.BackgroundColor));
        Assert.Empty(MainCameraControl.Disablers);
    }

    [Fact]
    public void Safe_area_filters_follow_the_screen_the_host_reports_each_frame()
    {
        // Step: a panel of a view asset kept out of the unsafe margins at the top, on a phone with a 141-pixel cut-out there.
        var loader = new ViewAssetLoader(static _ => """
            { "view": "PlainView", "root": { "name": "Panel", "rect": { "stretch": true }, "safeArea": { "bottom": false, "left": false, "right": false } } }
            """);
        var panel = loader.Instantiate("ui/Safe Panel").Root;
        var filter = panel.Get<RectFilter>()!;
        layer.Tree!.Canvas.AddChild(panel);
        ScreenSafeArea.Screen = new FixedScreenInfo(new Vector2(1170f, 2532f), new CanvasRect(0f, 0f, 1170f, 2532f - 141f));
        Run(1);
        Assert.Equal(-118f, panel.Rect.SizeDelta.Y, 0);

        // Step: the screen turns and loses its cut-out; the next frame picks it up.
        ScreenSafeArea.Screen = new FixedScreenInfo(new Vector2(1280f, 720f));
        Run(1);
        Assert.Equal((0f, 0f), (panel.Rect.SizeDelta.Y, filter.Insets.top));
    }
}
