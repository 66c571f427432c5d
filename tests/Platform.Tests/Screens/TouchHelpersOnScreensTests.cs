/*
 * Runs the touch helpers against a small laid-out canvas, so the router, images and groups are
 * exercised together with the helpers that depend on them. Each test builds its own Screen,
 * changes a node, image or group, and watches the outcome in two ways: Hit asks UiRaycastUtility
 * what lies under a point, and Click sends a press and a release and lets the button count it. Hit
 * writes the static UiRaycastUtility.Current, which is why the class joins the collection whose
 * tests take turns.
 */
using System.Numerics;
using Korvane.Platform.Screens;
using Korvane.Platform.UiHelpers;
using Platform.Tests.UiHelpers;
using Xunit;

namespace Platform.Tests.Screens;

/// <summary>The touch helpers working on a real screen: its input router, images and groups.</summary>
[Collection(UiRaycastUtilityCollection.Name)]
public class TouchHelpersOnScreensTests
{
    // A 1000 × 1000 canvas: a backdrop, and over it a group holding a 200 × 200 button in the middle.
    private sealed class Screen
    {
        /// <summary>
        /// Panel is added after Backdrop, which puts its button above the backdrop in the hit
        /// order. The button, 200 units wide around 500, spans 400 to 600 on both axes.
        /// </summary>
        public Screen()
        {
            Backdrop = Canvas.AddChild(new ViewNode("Backdrop"));
            Backdrop.Rect.Stretch();
            Backdrop.Add(new ImageComponent { Color = Color.Black });
            Panel = Canvas.AddChild(new ViewNode("Panel"));
            Panel.Rect.Stretch();
            // Panel carries a group but no image, so it never shows up as a hit itself although it
            // fills the canvas.
            Group = Panel.Add(new CanvasGroupComponent());
            Button = Panel.AddChild(new ViewNode("Button"));
            Button.Rect.SizeDelta = new Vector2(200f, 200f);
            Image = Button.Add(new ImageComponent { Color = Color.White, Sprite = "kit/round" });
            Button.Add(new ButtonComponent()).OnClick += () => Clicks++;
            // Hits need the final rectangles, so the layout runs after the sizes are set.
            LayoutPass.Run(Canvas, new Vector2(1000f, 1000f));
            // With 2 pixels per unit, canvas point 500 is screen pixel 1000, so a mix-up of the
            // two spaces makes a test miss the button.
            Router = new InputRouter(Canvas) { PixelsPerUnit = 2f };
        }

        public ViewNode Canvas { get; } = new("Canvas");

        public ViewNode Backdrop { get; }

        public ViewNode Panel { get; }

        public ViewNode Button { get; }

        public ImageComponent Image { get; }

        public CanvasGroupComponent Group { get; }

        public InputRouter Router { get; }

        public int Clicks { get; private set; }

        /// <summary>Everything under a canvas point, as the helpers see it through screen pixels.</summary>
        public object? Hit(Vector2 canvasPoint, Func<object, bool>? filter = null)
        {
            UiRaycastUtility.Current = Router;
            try
            {
                return UiRaycastUtility.Raycast(canvasPoint * Router.PixelsPerUnit, out var hit, filter) ? hit : null;
            }
            finally
            {
                // Cleared even when the filter throws, because the static would otherwise carry
                // this router into the next test of the collection.
                UiRaycastUtility.Current = null;
            }
        }

        public void Click(Vector2 canvasPoint)
        {
            // The pointer calls take canvas points, unlike the raycast calls, which take pixels;
            // nothing is scaled here.
            Router.PointerDown(canvasPoint);
            Router.PointerUp(canvasPoint);
        }
    }

    private static readonly Vector2 Middle = new(500f, 500f);

    [Fact]
    public void The_router_lists_the_nodes_under_a_screen_point_topmost_first_and_says_whether_a_touch_is_the_screens()
    {
        var screen = new Screen();
        var all = new List<object>();
        screen.Router.RaycastAll(Middle * 2f, all);
        Assert.Equal([screen.Button, screen.Backdrop], all);
        Assert.Same(screen.Button, screen.Hit(Middle));
        // A refused topmost node does not end the search; the next one down is tried.
        Assert.Same(screen.Backdrop, screen.Hit(Middle, o => o != screen.Button));
        Assert.Same(screen.Backdrop, screen.Hit(new Vector2(50f, 50f)));

        // An inactive branch and a group that blocks nothing take no part.
        screen.Panel.ActiveSelf = false;
        Assert.Same(screen.Backdrop, screen.Hit(Middle));
        // The branch is switched on again first, so that the group's flag alone accounts for the
        // next result.
        screen.Panel.ActiveSelf = true;
        screen.Group.BlocksRaycasts = false;
        Assert.Same(screen.Backdrop, screen.Hit(Middle));

        // A touch over a node is the screens'; so is one whose press began on a node, wherever it goes.
        screen.Backdrop.ActiveSelf = false;
        screen.Group.BlocksRaycasts = true;
        Assert.True(screen.Router.IsPointerOverUi(0, Middle * 2f));
        // Pixel (100, 100) is canvas point (50, 50), outside the button, and the full-size
        // backdrop is now inactive.
        Assert.False(screen.Router.IsPointerOverUi(0, new Vector2(100f, 100f)));
        screen.Router.PointerDown(Middle);
        Assert.True(screen.Router.IsPointerOverUi(0, new Vector2(100f, 100f)));
        screen.Router.PointerUp(Middle);
        Assert.False(screen.Router.IsPointerOverUi(0, new Vector2(100f, 100f)));
    }

    [Fact]
    public void An_alpha_threshold_on_an_image_lets_clicks_through_its_faint_pixels()
    {
        var screen = new Screen();
        Assert.True(ImageAlphaHitThreshold.ValidateTarget(screen.Image, out _));
        Assert.False(ImageAlphaHitThreshold.ValidateTarget(new ImageComponent(), out var message));
        Assert.Equal("Sprite is null", message);

        // The sprite is clear on its left half; with no threshold the whole rectangle still takes clicks.
        screen.Router.SpriteAlpha = (sprite, uv) => sprite == "kit/round" && uv.X >= 0.5f ? 1f : 0f;
        // Across the button from 400 to 600, x = 450 gives u = 0.25 and alpha 0, while x = 550
        // gives u = 0.75 and alpha 1.
        var left = new Vector2(450f, 500f);
        var right = new Vector2(550f, 500f);
        screen.Click(left);
        Assert.Equal(1, screen.Clicks);

        // Start hands the threshold to the image; no frame loop runs here, so the test calls it.
        new ImageAlphaHitThreshold { target = screen.Image, threshold = 0.5f }.Start();
        Assert.Same(screen.Backdrop, screen.Hit(left));
        screen.Click(left);
        Assert.Equal(1, screen.Clicks);
        screen.Click(right);
        Assert.Equal(2, screen.Clicks);

        // A faded colour counts as well.
        screen.Image.Color = Color.White with { A = 0.4f };
        // The sprite's alpha of 1 times the colour's 0.4 is 0.4, below the threshold of 0.5.
        Assert.Same(screen.Backdrop, screen.Hit(right));
    }

    [Fact]
    public void A_group_threshold_makes_a_faded_group_let_clicks_through()
    {
        var screen = new Screen();
        var threshold = new UiGroupRaycastThreshold { target = screen.Group, threshold = 0.5f };
        screen.Group.Alpha = 0.3f;
        // The group's alpha alone does not change what it blocks; this per-frame call compares 0.3
        // with 0.5 and switches the flag off.
        threshold.OnFrameUpdate();
        Assert.False(screen.Group.BlocksRaycasts);
        screen.Click(Middle);
        Assert.Equal(0, screen.Clicks);
        Assert.Same(screen.Backdrop, screen.Hit(Middle));

        screen.Group.Alpha = 1f;
        // The switch works both ways: at alpha 1 the same call makes the group block, and the
        // button take clicks, again.
        threshold.OnFrameUpdate();
        screen.Click(Middle);
        Assert.Equal(1, screen.Clicks);
    }
}
