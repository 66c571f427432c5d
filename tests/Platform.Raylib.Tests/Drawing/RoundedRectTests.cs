/*
 * Checks that the canvas fills rounded rectangles with the same pixels as raylib's own function.
 * Each comparison runs the shared window for two single frames holding the same shapes, the first
 * drawn by raylib and the second by the canvas, then compares the two read-backs pixel by pixel.
 * Shapes are laid out so that they never overlap, since the colour is half-transparent and an
 * overlap would blend twice. A failure lists the first mismatches with the shape they belong to.
 */
using System.Runtime.InteropServices;
using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib.Drawing;
using Xunit;

namespace Platform.Raylib.Tests.Drawing;

[Collection(WindowCollection.Name)]
public class RoundedRectTests(SharedWindow shared)
{
    // Half-transparent over a background, so a pixel drawn twice shows as well as one missed.
    private static readonly Rgba Background = new(20, 60, 90);
    private static readonly Rgba Shape = new(230, 150, 25, 160);

    private readonly record struct Case(float Width, float Height, float Roundness);

    // Small kit buttons (corners of a pixel or two, drawn coarse), thin bars, squares, fully round
    // ends, and corners too large to draw coarse; below 1 pixel raylib falls back to a plain rectangle.
    private static readonly Case[] Shapes =
    {
        new(40f, 8f, 0.25f), new(40f, 8f, 1f), new(7f, 3f, 0.5f), new(12.5f, 5.5f, 0.25f),
        new(30f, 30f, 0.1f), new(30f, 30f, 1f), new(60f, 21f, 0.5f), new(21f, 60f, 0.3f),
        new(26f, 13f, 0.9f), new(3f, 40f, 1f), new(0.8f, 9f, 0.5f), new(17.3f, 11.7f, 0.6f),
    };

    /// <summary>
    /// Used for x and y alike, which gives 36 placements per shape and 432 for the 12 shapes.
    /// </summary>
    private static readonly float[] Offsets = { 0f, 0.25f, 0.5f, 0.75f, 0.125f, 0.6f };

    [WindowFact]
    public void Rounded_rectangles_cover_exactly_the_pixels_of_raylibs_own_at_every_size_offset_and_roundness()
    {
        // Every shape at every sub-pixel offset in x and y, laid out in rows and paged to fit the window.
        var placed = new List<(float X, float Y, Case Shape)>();
        float x = 2f, y = 2f, rowHeight = 0f;
        foreach (var shape in Shapes)
        {
            foreach (var dx in Offsets)
            {
                foreach (var dy in Offsets)
                {
                    // Tested without the sub-pixel offset; the 2 spare pixels take up the 0.75
                    // that an offset can add.
                    if (x + shape.Width + 2f > SharedWindow.Width)
                    {
                        (x, y, rowHeight) = (2f, y + rowHeight + 2f, 0f);
                    }

                    if (y + shape.Height + 2f > SharedWindow.Height)
                    {
                        // The page is full, so what it holds is compared before the layout starts
                        // again at the top. The current shape is not in the list yet and becomes
                        // the first of the next page.
                        Compare(placed);
                        placed.Clear();
                        (x, y, rowHeight) = (2f, 2f, 0f);
                    }

                    placed.Add((x + dx, y + dy, shape));
                    // A shape 40 wide moves x on by 43, which leaves at least 2.25 pixels between
                    // neighbours whatever their offsets.
                    x += MathF.Ceiling(shape.Width) + 3f;
                    rowHeight = Math.Max(rowHeight, MathF.Ceiling(shape.Height) + 1f);
                }
            }
        }

        // The loop compares a page only when the next shape does not fit, so the last page is
        // still waiting here.
        Compare(placed);
    }

    /// <summary>
    /// raylib's corner radius is half the shorter side times the roundness: 8 * 0.25 / 2 is 1
    /// pixel, or 4 pixels at this scale.
    /// </summary>
    [WindowFact]
    public void Small_corners_drawn_under_a_scaled_transform_stay_as_round_as_raylibs()
    {
        // A 1-pixel corner drawn coarse would show as a cut corner once scaled up.
        Compare(new List<(float X, float Y, Case Shape)>
        {
            (1f, 1f, new Case(40f, 8f, 0.25f)), (1.5f, 12.5f, new Case(40f, 8f, 0.25f)), (45f, 1f, new Case(12.5f, 5.5f, 0.25f)), (45.25f, 10f, new Case(7f, 3f, 0.5f)),
        }, scale: 4f);
    }

    private void Compare(List<(float X, float Y, Case Shape)> placed, float scale = 1f)
    {
        var theirs = Frame(scale, canvas =>
        {
            foreach (var (x, y, shape) in placed)
            {
                Raylib_cs.Raylib.DrawRectangleRounded(new Raylib_cs.Rectangle(x, y, shape.Width, shape.Height), shape.Roundness, 8, Shape.ToRaylib());
            }
        });
        var ours = Frame(scale, canvas =>
        {
            foreach (var (x, y, shape) in placed)
            {
                canvas.FillRoundedRect(x, y, shape.Width, shape.Height, shape.Roundness, Shape);
            }
        });

        // Counts what raylib drew, because two empty frames would match and pass.
        var drawn = 0;
        var wrong = new List<string>();
        for (var i = 0; i < ours.Length; i++)
        {
            drawn += theirs[i] != Background ? 1 : 0;
            // Stops collecting after 10 mismatches to keep the message readable, while the loop
            // goes on counting drawn pixels.
            if (ours[i] != theirs[i] && wrong.Count < 10)
            {
                var (px, py) = (i % SharedWindow.Width, i / SharedWindow.Width);
                // Pixels are in window coordinates and placements are not, so the bounds are
                // multiplied by the scale. One unit of margin still finds the shape for a stray
                // pixel just outside it.
                var near = placed.FirstOrDefault(p => px >= (p.X - 1f) * scale && px <= (p.X + p.Shape.Width + 1f) * scale && py >= (p.Y - 1f) * scale && py <= (p.Y + p.Shape.Height + 1f) * scale);
                wrong.Add($"({px}, {py}) in {near}: ours {ours[i]}, raylib's {theirs[i]}");
            }
        }

        Assert.True(drawn > 1000, $"only {drawn} pixels drawn");
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    /// <summary>The pixels of one frame drawn over the background at <paramref name="scale"/>, read back before the frame ends.</summary>
    private Rgba[] Frame(float scale, Action<Canvas> draw)
    {
        var pixels = Array.Empty<Rgba>();
        shared.Window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, canvas =>
        {
            canvas.Clear(Background);
            // Push and pop keep the scale from leaking into anything drawn after the callback.
            Raylib_cs.Rlgl.PushMatrix();
            Raylib_cs.Rlgl.Scalef(scale, scale, 1f);
            draw(canvas);
            Raylib_cs.Rlgl.PopMatrix();
            // raylib queues drawing in a batch; without this flush the read-back would miss shapes
            // still waiting in it.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            try
            {
                // The copy below relies on four bytes per pixel, so the image is converted first.
                Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                var bytes = new byte[image.Width * image.Height * 4];
                unsafe
                {
                    Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
                }

                pixels = new Rgba[image.Width * image.Height];
                for (var i = 0; i < pixels.Length; i++)
                {
                    // Alpha is left out, so pixels compare with the background and with each other
                    // by colour alone.
                    pixels[i] = new Rgba(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2]);
                }
            }
            finally
            {
                // The image lives in raylib's unmanaged memory, which the garbage collector does
                // not free, so it is released even if the copy throws.
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }, maxFrames: 1);
        return pixels;
    }
}
