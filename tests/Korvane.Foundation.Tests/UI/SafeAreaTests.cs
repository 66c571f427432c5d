/*
 * Checks the canvas scale, the insets of the safe-area filter and the banner height. Filtered
 * builds a canvas node, with or without a scaler, and a content node with a RectFilter and a
 * SafeAreaFilter; a test sets ScreenSafeArea.Screen, calls Update and reads the insets and the
 * rect. Screen and banner placement are static, so the class runs in a collection that is kept out
 * of parallel runs, and Dispose resets both.
 */
using System.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenSafeAreaCollection
{
    public const string Name = "UI: the process-wide screen";
}

[Collection(ScreenSafeAreaCollection.Name)]
public sealed class SafeAreaTests : IDisposable
{
    private readonly IScreenInfo before = ScreenSafeArea.Screen;

    public void Dispose()
    {
        ScreenSafeArea.Screen = before;
        ScreenSafeArea.BannerPlacement = BannerPlacementType.None;
    }

    /// <summary>
    /// The width gives 1170 / 1080 = 1.0833 and the height 2532 / 1920 = 1.3188. Match 0.5 yields
    /// their geometric mean, 1.1953, and a match of 3 counts as 1. Expand takes the smaller ratio,
    /// Shrink the larger, and an undefined mode gives 1.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1170f, 2532f, 1.1953f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1170f, 2532f, 1.0833f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1170f, 2532f, 1.3188f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 3f, 1170f, 2532f, 1.3188f)]
    [InlineData(ScreenMatchMode.Expand, 0.5f, 1170f, 2532f, 1.0833f)]
    [InlineData(ScreenMatchMode.Shrink, 0.5f, 1170f, 2532f, 1.3188f)]
    [InlineData((ScreenMatchMode)9, 0.5f, 1170f, 2532f, 1f)]
    public void Canvas_scale(ScreenMatchMode mode, float match, float width, float height, float expected)
    {
        var scaler = new CanvasScaler { ScreenMatchMode = mode, MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.Scale(new Vector2(width, height)), 3);
    }

    private static (ViewNode Node, RectFilter Filter, SafeAreaFilter Safe) Filtered(bool withScaler = true)
    {
        var canvas = new ViewNode("Canvas");
        if (withScaler)
        {
            canvas.Add(new CanvasScaler());
        }

        var node = canvas.AddChild(new ViewNode("Content"));
        var filter = node.Add(new RectFilter());
        var safe = node.Add(new SafeAreaFilter());
        return (node, filter, safe);
    }

    [Fact]
    public void A_top_cut_out_of_141_pixels_insets_the_top_by_about_118_canvas_units()
    {
        // The safe rect starts at the bottom, so a height short by 141 leaves the cut-out at the
        // top. At the default scale of 1.1953 that is 141 / 1.1953 = 118 units.
        ScreenSafeArea.Screen = new FixedScreenInfo(new Vector2(1170f, 2532f), new CanvasRect(0f, 0f, 1170f, 2532f - 141f));
        var (node, filter, safe) = Filtered();
        Assert.True(safe.Update());

        Assert.Equal(118f, filter.Insets.top, 0);
        Assert.Equal(-118f, node.Rect.SizeDelta.Y, 0);
        // Half of 118: the rect loses the whole inset at its top, so its centre moves down by 59.
        Assert.Equal(-59f, node.Rect.AnchoredPosition.Y, 0);
        Assert.Equal((0f, 1f), (node.Rect.AnchorMin.X, node.Rect.AnchorMax.X));

        // A repeat with nothing changed returns false; a new banner placement makes the next
        // Update return true again.
        Assert.False(safe.Update());
        ScreenSafeArea.BannerPlacement = BannerPlacementType.Top;
        Assert.True(safe.Update());
    }

    [Fact]
    public void With_every_flag_off_the_rect_stays_as_authored_and_inverse_grows_it()
    {
        // The cut is 100 pixels at the bottom and, as 2532 - 100 - 2332 = 100, the same at the
        // top.
        ScreenSafeArea.Screen = new FixedScreenInfo(new Vector2(1170f, 2532f), new CanvasRect(0f, 100f, 1170f, 2332f));
        var (node, _, safe) = Filtered();
        node.Rect.SizeDelta = new Vector2(300f, 200f);
        safe.Top = safe.Bottom = safe.Left = safe.Right = false;
        safe.Update();
        Assert.Equal(new Vector2(300f, 200f), node.Rect.SizeDelta);

        var (grown, filter, inverse) = Filtered();
        // Inverse turns the insets negative, so the rect gains height instead of losing it.
        inverse.Inverse = true;
        inverse.Update();
        Assert.True(filter.Insets.top < 0f && filter.Insets.bottom < 0f);
        Assert.True(grown.Rect.SizeDelta.Y > 0f);
    }

    [Fact]
    public void Without_a_canvas_scaler_the_filter_only_warns()
    {
        using var logs = CaptureLogSink.Attach();
        var (node, _, safe) = Filtered(withScaler: false);
        node.Rect.SizeDelta = new Vector2(10f, 10f);
        // Without a scaler there is no scale to turn pixels into canvas units, so Update leaves
        // the authored size alone and does not throw.
        safe.Update();
        Assert.Contains("No CanvasScaler is parents", logs.Messages(LogLevel.Warning));
        Assert.Equal(new Vector2(10f, 10f), node.Rect.SizeDelta);
    }

    /// <summary>
    /// Densities of 19 and 1001 are refused, giving false and size 0. At 480 the Pixel gets 285 at
    /// height 2400 but 165 at 1800, while the iPhone model gets 165 even at 2400.
    /// </summary>
    [Theory]
    [InlineData(19f, 2000f, "Pixel", false, 0f)]
    [InlineData(1001f, 2000f, "Pixel", false, 0f)]
    [InlineData(480f, 2400f, "Pixel", true, 285f)]
    [InlineData(480f, 2400f, "iPhone14,2", true, 165f)]
    [InlineData(480f, 1800f, "Pixel", true, 165f)]
    public void Banner_height(float dpi, float height, string model, bool measured, float expected)
    {
        var ok = ScreenSafeArea.TryCalcRealBannerSize(new FixedScreenInfo(new Vector2(1080f, height), dpi: dpi, deviceModel: model), out var size);
        Assert.Equal((measured, expected), (ok, size));
    }
}
