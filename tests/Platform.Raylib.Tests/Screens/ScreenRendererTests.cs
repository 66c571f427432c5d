/*
 * Checks the screen renderer by the pixels it leaves in the shared window. Each drawing test
 * builds a tree of view nodes, lays it out for a canvas size, draws it for a few frames and reads
 * the last frame back from a PNG. The layout has to run before the drawing and with the same size,
 * since the expected pixel positions are worked out from it. Canvas positions count y upwards
 * while picture rows count downwards. One test compares allocated bytes instead of pixels.
 */
using System.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using StbImageSharp;
using Xunit;

namespace Platform.Raylib.Tests.Screens;

[Collection(WindowCollection.Name)]
public class ScreenRendererTests(SharedWindow shared)
{
    /// <summary>
    /// Both anchors are set to one point, the parent's centre unless another is given, so SizeDelta
    /// is the node's full size and AnchoredPosition its offset from that point, with y up. With
    /// anchors apart, as after Stretch, the size would depend on the parent too.
    /// </summary>
    private static ViewNode Node(ViewNode parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var node = parent.AddChild(new ViewNode(name));
        node.Rect.AnchorMin = node.Rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        node.Rect.AnchoredPosition = position;
        node.Rect.SizeDelta = size;
        return node;
    }

    /// <summary>A sample screen of 320 × 200 canvas units: a backdrop, a panel with a title, a half-filled bar, a coin and a missing sprite.</summary>
    private static ViewNode SampleScreen()
    {
        var canvas = new ViewNode("Canvas");
        var screen = canvas.AddChild(new ViewNode("Screen"));
        screen.Rect.Stretch();
        screen.Add(new ImageComponent { Color = new Color(0.1f, 0.14f, 0.19f) });
        var panel = Node(screen, "Panel", Vector2.Zero, new Vector2(280f, 170f));
        panel.Add(new ImageComponent { Color = new Color(0.96f, 0.92f, 0.85f), Sprite = "kit/panel" });
        var title = Node(panel, "Title", new Vector2(0f, -10f), new Vector2(260f, 40f), new Vector2(0.5f, 1f));
        // Pivot and anchor both sit at the top centre, so the offset of -10 puts the title's upper
        // edge 10 units below the panel's. The panel begins at y 15 in the picture, so the title
        // covers y 25 to 65; with a centred pivot it would cover 5 to 45 and stick out of the
        // panel.
        title.Rect.Pivot = new Vector2(0.5f, 1f);
        title.Add(new TextComponent { Text = "Mastery <sprite name=coins>", FontSize = 28f, Color = new Color(0.23f, 0.16f, 0.08f) });
        var bar = Node(panel, "Bar", new Vector2(0f, -10f), new Vector2(200f, 24f));
        bar.Add(new ImageComponent { Color = new Color(0.35f, 0.29f, 0.2f) });
        var fill = bar.AddChild(new ViewNode("Fill"));
        fill.Rect.Stretch();
        fill.Add(new ImageComponent { Color = new Color(0.3f, 0.76f, 0.35f), FillMethod = FillMethod.Horizontal, FillAmount = 0.5f });
        var missing = Node(panel, "Missing", new Vector2(-90f, -55f), new Vector2(60f, 40f));
        // No file exists under this name, so the renderer gets null for it and has to draw its
        // placeholder.
        missing.Add(new ImageComponent { Sprite = "icons/nothing_here" });
        var faded = Node(panel, "Faded", new Vector2(90f, -55f), new Vector2(60f, 40f));
        // The image added next is plain red, so if the group's alpha were ignored it would show up
        // at once against the pale panel.
        faded.Add(new CanvasGroupComponent { Alpha = 0f });
        faded.Add(new ImageComponent { Color = new Color(1f, 0f, 0f) });
        return canvas;
    }

    /// <summary>
    /// Maps a sprite name to its PNG beside the test program; a slash in the name leads into a
    /// subfolder. A missing file gives null in spite of the return type, so callers test the result
    /// with a pattern before they use it.
    /// </summary>
    private static string SpriteFile(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "sprites", name + ".png");
        return File.Exists(path) ? path : null!;
    }

    [WindowFact]
    public void A_sample_screen_draws_its_colours_fill_text_placeholder_and_group_alpha_in_place()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(ScreenRendererTests)}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "sample-screen.png");
        var canvasRoot = SampleScreen();
        var size = new Vector2(SharedWindow.Width, SharedWindow.Height);
        // Turns anchors and offsets into rectangles. One canvas unit is one window pixel here,
        // because the size is the window's own and Draw is given scale 1.
        LayoutPass.Run(canvasRoot, size);
        var window = shared.Window;
        using var fonts = FontSet.Load(Fonts.Chain, 32, new Korvane.Platform.Raylib.Text.CodepointSet().AddRange(new[] { "Mastery nothing_here/icons" }));
        using var renderer = new ScreenRenderer(fonts, name => SpriteFile(name) is { } file && file.Length > 0 ? file : null);

        // Shapes go through the white spot of the text's atlas while the screen draws, and the
        // window's own shapes texture is back once it is drawn.
        Assert.True(fonts.TryGetWhitePixel(out _, out var white));
        Assert.Equal(1f, white.Width);
        // Read before the run, so that the check after it can tell whether the renderer left its
        // own shapes texture set. Anything else that draws shapes in this shared window would then
        // sample the font atlas.
        var shapesBefore = Raylib_cs.Raylib.GetShapesTexture().Id;
        window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, canvas =>
        {
            canvas.Clear(Rgba.Black);
            renderer.Draw(canvas, canvasRoot, size, 1f);
        }, maxFrames: 3, lastFrameScreenshot: shot);
        Assert.Equal(shapesBefore, Raylib_cs.Raylib.GetShapesTexture().Id);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // Colour channels are cut to whole bytes, not rounded: 0.14 × 255 is 35.7 and gives 35.
        // The other exact colours in this test follow the same rule, such as the panel's 0.96,
        // which gives 244.
        Assert.Equal(new Rgba(25, 35, 48), Pixel(image, 5, 5));

        // The bar spans x 60..260 and y 98..122 (y down); its left half is filled.
        Assert.Equal(new Rgba(76, 193, 89), Pixel(image, 100, 110));
        Assert.Equal(new Rgba(89, 73, 51), Pixel(image, 220, 110));

        // The title's ink sits in its row, centred: text pixels left and right of the middle.
        var ink = Ink(image, 30, 290, 27, 55, new Rgba(244, 234, 216));
        Assert.True(ink.Count > 150, $"title ink {ink.Count}");
        Assert.InRange(ink.Average(p => p.X), 130, 190);

        // The missing sprite is a magenta placeholder; the group at alpha 0 draws nothing over the panel.
        Assert.True(Pixel(image, 72, 150).R > 150 && Pixel(image, 72, 150).G < 100);
        // The faded node is centred at (250, 155) and measures 60 × 40, so this point lies inside
        // it and must still show the panel's colour.
        Assert.Equal(new Rgba(244, 234, 216), Pixel(image, 250, 150));
        // Backdrop, panel, title, bar, fill and placeholder all leave something on the screen; the
        // bound stays a little below that.
        Assert.True(renderer.DrawnNodes >= 5);
    }

    [WindowFact]
    public void An_icon_in_a_text_costs_no_allocation_per_frame()
    {
        var window = shared.Window;
        using var fonts = FontSet.Load(Fonts.Chain, 32, new Korvane.Platform.Raylib.Text.CodepointSet().AddRange(new[] { "Mastery 12" }));
        using var renderer = new ScreenRenderer(fonts, name => SpriteFile(name) is { } file && file.Length > 0 ? file : null);
        var size = new Vector2(SharedWindow.Width, SharedWindow.Height);

        // The same label with and without its sprite tag: the tag is looked up by its name, not made
        // into a name, an address and an image every frame. (A build without optimisation makes
        // garbage of its own in the text's drawing, the same for both, so the two are compared.)
        long Twenty(string text)
        {
            var canvasRoot = new ViewNode("Canvas");
            Node(canvasRoot, "Title", Vector2.Zero, new Vector2(260f, 40f)).Add(new TextComponent { Text = text, FontSize = 28f });
            LayoutPass.Run(canvasRoot, size);
            // Both delegates are made once, ahead of the measured run, so that creating them
            // doesn't count towards the frames.
            Action<float> tick = _ => { };
            Action<Canvas> draw = canvas => renderer.Draw(canvas, canvasRoot, size, 1f);
            // Three unmeasured frames come first, so that one-time work, such as loading the coin
            // sprite or compiling methods on first use, is over before the bytes are counted.
            window.Run(new AppPlatform(new AppInfo(), new InputState()), tick, draw, maxFrames: 3);
            var platform = new AppPlatform(new AppInfo(), new InputState());
            // The counter covers managed memory allocated by this thread only. It is read after
            // the platform objects are made, which leaves the twenty frames and the run around
            // them in the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            window.Run(platform, tick, draw, maxFrames: 20);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Equal totals mean that the tag adds nothing. A single small object made for each frame
        // would already show up twenty times over.
        Assert.Equal(Twenty("Mastery 12"), Twenty("Mastery <sprite name=coins> 12"));
    }

    [WindowFact]
    public void A_screen_drawn_through_the_batch_has_the_pixels_of_one_drawn_part_by_part_through_raylib()
    {
        // The sample screen, a half-faded group of kit buttons with labels over it (one in the CJK
        // font of the chain), and a sprite between them that the batch must keep in order.
        var canvasRoot = SampleScreen();
        var faded = Node(canvasRoot, "Faded", new Vector2(0f, 60f), new Vector2(300f, 40f));
        faded.Add(new CanvasGroupComponent { Alpha = 0.5f });
        for (var i = 0; i < 3; i++)
        {
            // The widths come out as 90, 72.5 and 55 and the heights as 13.5, 14.5 and 15.5. Many
            // edges therefore fall between whole pixels, where the two ways of drawing would
            // differ if they placed or rounded a corner differently.
            var button = Node(faded, "Button" + i, new Vector2(-100f + (100f * i), 0f), new Vector2(90f - (17.5f * i), 13.5f + i));
            button.Add(new ImageComponent { Color = new Color(0.9f, 0.6f, 0.1f), Sprite = "kit/button" });
            var label = button.AddChild(new ViewNode("Label"));
            label.Rect.Stretch();
            // The middle label mixes Japanese and Latin, so it needs glyphs from two fonts; the
            // outer labels put a sprite between two pieces of text. Each of these makes the
            // renderer change its texture in the middle of a label.
            label.Add(new TextComponent { Text = i == 1 ? "採掘 Go" : "Dig <sprite name=coins> 12", FontSize = 9f + i, Color = new Color(0.1f, 0.1f, 0.3f), Alignment = TextAlignment.Start });
        }

        var size = new Vector2(SharedWindow.Width, SharedWindow.Height);
        LayoutPass.Run(canvasRoot, size);
        var window = shared.Window;
        using var fonts = FontSet.Load(Fonts.Chain, 32, new Korvane.Platform.Raylib.Text.CodepointSet().AddRange(new[] { "Mastery nothing_here/icons Dig 12 採掘 Go" }));
        using var renderer = new ScreenRenderer(fonts, name => SpriteFile(name) is { } file && file.Length > 0 ? file : null);
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(ScreenRendererTests)}-{Environment.ProcessId}", "batch");
        Directory.CreateDirectory(folder);

        ImageResult Shot(bool batched)
        {
            var shot = Path.Combine(folder, batched ? "batched.png" : "part-by-part.png");
            // Both pictures come from one renderer, one node tree and one font set, so this switch
            // is the only thing that differs between them.
            renderer.Batched = batched;
            window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, canvas =>
            {
                canvas.Clear(Rgba.Black);
                renderer.Draw(canvas, canvasRoot, size, 1f);
            }, maxFrames: 2, lastFrameScreenshot: shot);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }

        var batched = Shot(true);
        var partByPart = Shot(false);
        // Walks the whole picture with one index: the remainder by the width is x and the quotient
        // is y, so at a width of 320 index 321 is the pixel (1, 1). No tolerance is given, and one
        // differing pixel fails the test.
        var differing = Enumerable.Range(0, batched.Width * batched.Height).Count(i => Pixel(batched, i % batched.Width, i / batched.Width) != Pixel(partByPart, i % batched.Width, i / batched.Width));
        Assert.Equal(0, differing);

        // The faded labels and buttons are there: button orange at half over the panel, and ink.
        Assert.True(Ink(batched, 20, 300, 22, 55, Pixel(batched, 25, 25)).Count > 100);
        Assert.NotEqual(Pixel(batched, 60, 30), Pixel(batched, 60, 10));
    }

    private static readonly Rgba Corner = new(255, 0, 0);
    private static readonly Rgba Edge = new(0, 255, 0);
    private static readonly Rgba Middle = new(0, 0, 255);

    /// <summary>A 24 × 24 sprite with borders of 8: red corners, green edges, a blue middle.</summary>
    private static string NineSliceSprite(string folder)
    {
        var path = Path.Combine(folder, "frame.png");
        // The whole image starts green and is painted over: the middle square first, then four 8 ×
        // 8 corners. What stays green is the four edge strips, so each kind of slice has a colour
        // of its own.
        var image = Raylib_cs.Raylib.GenImageColor(24, 24, Edge.ToRaylib());
        Raylib_cs.Raylib.ImageDrawRectangle(ref image, 8, 8, 8, 8, Middle.ToRaylib());
        foreach (var (x, y) in new[] { (0, 0), (16, 0), (0, 16), (16, 16) })
        {
            Raylib_cs.Raylib.ImageDrawRectangle(ref image, x, y, 8, 8, Corner.ToRaylib());
        }

        Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
        // The image lies in raylib's native memory, which the garbage collector doesn't see, so it
        // has to be released by hand once it is exported.
        Raylib_cs.Raylib.UnloadImage(image);
        return path;
    }

    private static ViewNode SlicedScreen(Vector2 position, Vector2 size)
    {
        var canvas = new ViewNode("Canvas");
        // Anchor and pivot are both the top left corner, so the position is the frame's own top
        // left corner with y up: (10, -10) lands at pixel (10, 10) at scale 1.
        var frame = Node(canvas, "Frame", position, size, new Vector2(0f, 1f));
        frame.Rect.Pivot = new Vector2(0f, 1f);
        frame.Add(new ImageComponent { Sprite = "kit/frame_sliced", Slice = new SpriteSlice(8f, 8f, 8f, 8f) });
        return canvas;
    }

    [WindowFact]
    public void A_nine_slice_sprite_keeps_its_corners_in_canvas_units_while_edges_and_middle_stretch()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(ScreenRendererTests)}-{Environment.ProcessId}", "slice");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "sliced.png");
        var window = shared.Window;
        var sprite = NineSliceSprite(folder);
        using var fonts = FontSet.Load(Fonts.Chain, 16, new Korvane.Platform.Raylib.Text.CodepointSet());
        using var renderer = new ScreenRenderer(fonts, name => name == "kit/frame_sliced" ? sprite : null);

        // At scale 1 the frame covers window pixels x 10..150, y 10..90; at scale 2, x 180..300, y 20..100.
        var atOne = SlicedScreen(new Vector2(10f, -10f), new Vector2(140f, 80f));
        var atTwo = SlicedScreen(new Vector2(90f, -10f), new Vector2(60f, 40f));
        LayoutPass.Run(atOne, new Vector2(320f, 200f));
        // The canvas is half the window's size because it is drawn at scale 2. The frame's 90 and
        // 60 units then become a left edge at pixel 180 and a width of 120.
        LayoutPass.Run(atTwo, new Vector2(160f, 100f));
        window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, canvas =>
        {
            canvas.Clear(Rgba.Black);
            renderer.Draw(canvas, atOne, new Vector2(320f, 200f), 1f);
            renderer.Draw(canvas, atTwo, new Vector2(160f, 100f), 2f);
        }, maxFrames: 2, lastFrameScreenshot: shot);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The points sit on both sides of the slice borders. At scale 1 the left corner covers x
        // 10 to 18, so 13 is red and 22 green. At scale 2 it covers 180 to 196, so 193 must still
        // be red; a corner left at 8 pixels would end at 188 and make it green. The two black
        // points lie outside both frames, one in the gap between them.
        var expected = new (int X, int Y, Rgba Colour)[]
        {
            // Corners of 8 pixels (a whole stretched sprite would have corners of 46 × 26).
            (13, 13, Corner), (22, 13, Edge), (13, 22, Edge), (147, 87, Corner), (138, 87, Edge),
            (80, 13, Edge), (13, 50, Edge), (80, 50, Middle), (146, 50, Edge), (80, 87, Edge),

            // At scale 2 the corners are 16 pixels.
            (184, 24, Corner), (193, 24, Corner), (200, 24, Edge), (184, 40, Edge), (240, 60, Middle), (296, 96, Corner),
            (5, 5, Rgba.Black), (170, 60, Rgba.Black),
        };
        // Reduces each pixel to its strongest channel, so slight blending near a border doesn't
        // matter; a pixel whose channels are all below 30 counts as black.
        Assert.All(expected, e => Assert.Equal(e.Colour, Dominant(Pixel(image, e.X, e.Y))));
    }

    // Filtering blends the slices where they meet: a pixel counts as the colour that dominates it.
    private static Rgba Dominant(Rgba pixel) =>
        Math.Max(pixel.R, Math.Max(pixel.G, pixel.B)) < 30 ? Rgba.Black
        : pixel.R >= pixel.G && pixel.R >= pixel.B ? Corner
        : pixel.G >= pixel.B ? Edge
        : Middle;

    /// <summary>
    /// Lists the pixels that differ from the background in any way, so the soft edges of letters
    /// count as well. The upper bounds are left out: x from 30 to 290 ends at 289. The background
    /// has to be one flat colour, given exactly.
    /// </summary>
    private static List<(int X, int Y)> Ink(ImageResult image, int x0, int x1, int y0, int y1, Rgba background)
    {
        var found = new List<(int, int)>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Pixel(image, x, y) != background)
                {
                    found.Add((x, y));
                }
            }
        }

        return found;
    }

    [WindowFact]
    public void A_mask_highlight_stays_bright_over_a_dimming_layer_drawn_after_it_and_a_hidden_one_draws_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{nameof(ScreenRendererTests)}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "mask-highlight.png");
        var canvasRoot = new ViewNode("Canvas");
        var screen = canvasRoot.AddChild(new ViewNode("Screen"));
        screen.Rect.Stretch();
        var plain = Node(screen, "Plain", new Vector2(-80f, 0f), new Vector2(60f, 60f));
        plain.Add(new ImageComponent { Color = new Color(1f, 0f, 0f) });
        var ring = Node(screen, "Ring", new Vector2(80f, 0f), new Vector2(60f, 60f));
        // The highlight sits on the parent while the red image is on its child, so the test also
        // shows that the effect reaches down the tree.
        ring.Add(new MaskHighlightComponent());
        var bar = Node(ring, "Bar", Vector2.Zero, new Vector2(60f, 60f));
        bar.Add(new ImageComponent { Color = new Color(1f, 0f, 0f) });
        var hidden = Node(screen, "Hidden", new Vector2(0f, 60f), new Vector2(40f, 40f));
        hidden.Add(new MaskHighlightComponent());
        hidden.Add(new ImageComponent { Color = new Color(0f, 1f, 0f) });
        // Switched off, the node must leave no trace, neither its green image nor a bright hole in
        // the dimming layer.
        hidden.ActiveSelf = false;
        var dim = canvasRoot.AddChild(new ViewNode("Dim"));
        dim.Rect.Stretch();
        // Half-transparent black over the whole canvas, added as the last child so that it is
        // drawn over the screen. It takes white or red from 255 down to about 127.
        dim.Add(new ImageComponent { Color = new Color(0f, 0f, 0f, 0.5f) });
        var size = new Vector2(SharedWindow.Width, SharedWindow.Height);
        LayoutPass.Run(canvasRoot, size);
        using var fonts = FontSet.Load(Fonts.Chain, 32, new Korvane.Platform.Raylib.Text.CodepointSet().AddRange(new[] { "x" }));
        using var renderer = new ScreenRenderer(fonts, _ => null);
        shared.Window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, canvas =>
        {
            canvas.Clear(Rgba.White);
            renderer.Draw(canvas, canvasRoot, size, 1f);
        }, maxFrames: 3, lastFrameScreenshot: shot);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var (cx, cy) = (SharedWindow.Width / 2, SharedWindow.Height / 2);
        Assert.Equal(new Rgba(255, 0, 0), Pixel(image, cx + 80, cy));
        // The plain square has the same red as the highlighted one but no highlight, so it must be
        // dimmed; this proves that the layer was drawn at all.
        Assert.InRange(Pixel(image, cx - 80, cy).R, 100, 160);
        var behindHidden = Pixel(image, cx, cy - 60);
        // The hidden node's centre is 60 units up, hence 60 rows above the middle. White dimmed to
        // grey has equal red and green there, while the green image would push them apart.
        Assert.True(behindHidden.R is > 100 and < 160 && behindHidden.G == behindHidden.R, $"behind the hidden highlight {behindHidden}");
    }

    /// <summary>
    /// Reads one pixel, with rows counted from the top and alpha dropped. The picture must have
    /// been loaded with four channels: at a width of 320, pixel (5, 5) starts at byte (5 × 320 + 5)
    /// × 4 = 6420. An x beyond the width isn't caught but reads from the next row.
    /// </summary>
    private static Rgba Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return new Rgba(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
