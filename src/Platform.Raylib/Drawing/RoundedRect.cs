using Raylib_cs;

namespace Korvane.Platform.Raylib.Drawing;

/// <summary>
/// A filled rectangle with round corners that covers exactly the pixels of raylib's own rounded
/// rectangle (eight segments a corner), in far fewer triangles. raylib cuts the shape into four
/// corner fans and five rectangles: 42 triangles, which is what a software renderer pays for,
/// however small the shape. Here the same outline goes out as three convex pieces, the band
/// between the corners and the two caps above and below it, fanned from one point: 34 triangles.
/// Every outline edge is raylib's own (the same end points in the same direction), so the pixels on
/// it are decided the same way, and inner edges are shared exactly between neighbouring pieces, so
/// no pixel is drawn twice and blended colours stay the same.
/// <para>
/// Most kit shapes on screen have corners of a pixel or two, where eight segments are far finer than
/// the pixel grid. A corner then draws with 1, 2 or 4 of raylib's segments (every 8th, 4th or 2nd
/// point of its arc) when no pixel centre in the corner lies between the coarse and the fine arc, or
/// near either: both cover the same pixels there, and a 40 × 8 button draws in 6 triangles.
/// </para>
/// </summary>
internal static class RoundedRect
{
    private const int Segments = 8;
    private const float StepDegrees = 90f / Segments;
    private const float DegreesToRadians = MathF.PI / 180f;

    // Pixel centres closer than this to an arc are left to the fine arc: vertices are snapped to
    // 1/256 of a pixel on the way to the rasteriser, and the transform adds float error.
    private const float Margin = 1f / 32f;

    // Corners up to this radius in pixels are tried coarser; larger ones seldom pass and cost more to check.
    private const float CoarseRadiusLimit = 6f;

    // Corner order: top right, top left, bottom left, bottom right, each drawn from its larger angle
    // to its smaller, as the outline runs anticlockwise on screen (raylib's own winding).
    private static readonly float[] BaseAngle = { 270f, 180f, 90f, 0f };

    // The cosine and sine of every arc step of every corner, as raylib takes them, computed once.
    private static readonly float[] UnitX = UnitTable(MathF.Cos);
    private static readonly float[] UnitY = UnitTable(MathF.Sin);

    private const int ArcPoints = Segments + 1;

    /// <summary>Draws through raylib's own batch, as raylib's rounded rectangle would.</summary>
    public static void Fill(Rectangle rec, float roundness, Color color)
    {
        if (!Rounded(rec, roundness, out var radius))
        {
            if (radius >= 0f)
            {
                Raylib_cs.Raylib.DrawRectangleRec(rec, color);
            }

            return;
        }

        var texture = Raylib_cs.Raylib.GetShapesTexture();
        var sink = new RaylibSink(texture, Raylib_cs.Raylib.GetShapesTextureRectangle());
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Emit(ref sink, rec, radius);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Adds the same quads to <paramref name="batch"/>, textured with <paramref name="uv"/> of <paramref name="texture"/> (a plain white spot).</summary>
    public static void Fill(QuadBatch batch, uint texture, in QuadBatch.Corners uv, Rectangle rec, float roundness, Color color)
    {
        if (!Rounded(rec, roundness, out var radius))
        {
            if (radius >= 0f)
            {
                batch.Quad(texture, QuadBatch.Corners.Upright(rec.X, rec.Y, rec.Width, rec.Height), uv, color);
            }

            return;
        }

        var sink = new BatchSink(batch, texture, uv, color);
        Emit(ref sink, rec, radius);
    }

    /// <summary>
    /// raylib's own rules: false with a radius of 0 for what it draws as a plain rectangle, false
    /// with a negative radius for what it does not draw at all.
    /// </summary>
    private static bool Rounded(Rectangle rec, float roundness, out float radius)
    {
        radius = 0f;
        if (roundness <= 0f || rec.Width < 1f || rec.Height < 1f)
        {
            return false;
        }

        roundness = Math.Min(roundness, 1f);
        radius = rec.Width > rec.Height ? (rec.Height * roundness) / 2 : (rec.Width * roundness) / 2;
        if (radius <= 0f)
        {
            radius = -1f;
            return false;
        }

        return true;
    }

    private static void Emit<TSink>(ref TSink sink, Rectangle rec, float radius)
        where TSink : struct, IQuadSink
    {
        float left = rec.X, top = rec.Y, right = rec.X + rec.Width, bottom = rec.Y + rec.Height;
        float innerLeft = rec.X + radius, innerRight = (rec.X + rec.Width) - radius;
        float innerTop = rec.Y + radius, innerBottom = (rec.Y + rec.Height) - radius;

        // Corners are judged on the window's pixel grid: under a scaled transform, or with several
        // samples a pixel, the coarse arcs could show, so they are drawn fine there.
        var onPixelGrid = QuadBatch.InWindowPixels() && !Raylib_cs.Raylib.IsWindowState(ConfigFlags.Msaa4xHint);

        // Each corner's arc, point 0 at its smaller angle, and the stride it is drawn with.
        Span<float> arcX = stackalloc float[4 * ArcPoints];
        Span<float> arcY = stackalloc float[4 * ArcPoints];
        Span<int> stride = stackalloc int[4];
        for (var corner = 0; corner < 4; corner++)
        {
            var cx = corner is 1 or 2 ? innerLeft : innerRight;
            var cy = corner < 2 ? innerTop : innerBottom;
            var xs = arcX.Slice(corner * ArcPoints, ArcPoints);
            var ys = arcY.Slice(corner * ArcPoints, ArcPoints);
            for (var step = 0; step < ArcPoints; step++)
            {
                xs[step] = cx + (UnitX[(corner * ArcPoints) + step] * radius);
                ys[step] = cy + (UnitY[(corner * ArcPoints) + step] * radius);
            }

            stride[corner] = onPixelGrid && radius <= CoarseRadiusLimit ? CornerStride(xs, ys, cx, cy) : 1;
        }

        // The cap above the band: from (right, innerTop) over the top right corner, along the top
        // and over the top left corner to (left, innerTop).
        Span<float> px = stackalloc float[2 * ArcPoints];
        Span<float> py = stackalloc float[2 * ArcPoints];
        var count = AddArc(px, py, 0, arcX, arcY, 0, stride[0], right, innerTop, innerRight, top);
        count = AddArc(px, py, count, arcX, arcY, 1, stride[1], innerLeft, top, left, innerTop);
        Fan(ref sink, px[..count], py[..count]);

        // The band between the corners, when the corners leave one.
        if (innerTop < innerBottom)
        {
            sink.Quad(new QuadBatch.Corners(left, innerTop, left, innerBottom, right, innerBottom, right, innerTop));
        }

        // The cap below: from (left, innerBottom) over the bottom left corner, along the bottom and
        // over the bottom right corner to (right, innerBottom).
        count = AddArc(px, py, 0, arcX, arcY, 2, stride[2], left, innerBottom, innerLeft, bottom);
        count = AddArc(px, py, count, arcX, arcY, 3, stride[3], innerRight, bottom, right, innerBottom);
        Fan(ref sink, px[..count], py[..count]);
    }

    /// <summary>A convex polygon, anticlockwise on screen, fanned from its first point two triangles a quad.</summary>
    private static void Fan<TSink>(ref TSink sink, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys)
        where TSink : struct, IQuadSink
    {
        for (var i = 1; i + 1 < xs.Length; i += 2)
        {
            var last = Math.Min(i + 2, xs.Length - 1);
            sink.Quad(new QuadBatch.Corners(xs[0], ys[0], xs[i], ys[i], xs[i + 1], ys[i + 1], xs[last], ys[last]));
        }
    }

    private static float[] UnitTable(Func<float, float> unit)
    {
        var table = new float[4 * ArcPoints];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var step = 0; step < ArcPoints; step++)
            {
                table[(corner * ArcPoints) + step] = unit(DegreesToRadians * (BaseAngle[corner] + (step * StepDegrees)));
            }
        }

        return table;
    }

    /// <summary>
    /// Appends one corner's arc from its larger angle to its smaller: the two straight-edge points
    /// raylib joins it with at the ends, and between them every <paramref name="stride"/>-th of its points.
    /// </summary>
    private static int AddArc(Span<float> xs, Span<float> ys, int count, ReadOnlySpan<float> arcX, ReadOnlySpan<float> arcY, int corner, int stride, float startX, float startY, float endX, float endY)
    {
        xs[count] = startX;
        ys[count++] = startY;
        for (var step = Segments - stride; step > 0; step -= stride)
        {
            xs[count] = arcX[(corner * ArcPoints) + step];
            ys[count++] = arcY[(corner * ArcPoints) + step];
        }

        xs[count] = endX;
        ys[count++] = endY;
        return count;
    }

    /// <summary>
    /// The coarsest stride through the corner's eight segments (8, 4, 2 or 1) that leaves every pixel
    /// centre of the corner's square on the same side of the arc, well clear of both arcs.
    /// </summary>
    private static int CornerStride(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, float cx, float cy)
    {
        // The corner's square spans from its centre to the arc's two ends.
        float x0 = Math.Min(cx, Math.Min(xs[0], xs[Segments])), x1 = Math.Max(cx, Math.Max(xs[0], xs[Segments]));
        float y0 = Math.Min(cy, Math.Min(ys[0], ys[Segments])), y1 = Math.Max(cy, Math.Max(ys[0], ys[Segments]));
        var stride = Segments;
        for (var py = MathF.Floor(y0 - 0.5f) + 0.5f; py <= y1 && stride > 1; py++)
        {
            for (var px = MathF.Floor(x0 - 0.5f) + 0.5f; px <= x1 && stride > 1; px++)
            {
                if (px < x0 || py < y0)
                {
                    continue;
                }

                var fine = InsideDistance(xs, ys, cx, cy, 1, px, py);
                if (MathF.Abs(fine) <= Margin)
                {
                    return 1;
                }

                // Outside the fine arc is outside every coarser one too.
                while (stride > 1 && fine > 0f && InsideDistance(xs, ys, cx, cy, stride, px, py) <= Margin)
                {
                    stride /= 2;
                }
            }
        }

        return stride;
    }

    /// <summary>
    /// How far (<paramref name="px"/>, <paramref name="py"/>) lies inside the corner's arc drawn with every
    /// <paramref name="stride"/>-th point: the least distance to the inner side of its chords, negative outside.
    /// </summary>
    private static float InsideDistance(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, float cx, float cy, int stride, float px, float py)
    {
        var least = float.MaxValue;
        for (var step = stride; step <= Segments; step += stride)
        {
            float ax = xs[step - stride], ay = ys[step - stride];
            float dx = xs[step] - ax, dy = ys[step] - ay;
            var length = MathF.Sqrt((dx * dx) + (dy * dy));
            if (length > 0f)
            {
                var side = (dx * (py - ay)) - (dy * (px - ax));
                var centreSide = (dx * (cy - ay)) - (dy * (cx - ax));
                least = Math.Min(least, (centreSide < 0f ? -side : side) / length);
            }
        }

        return least;
    }

    private interface IQuadSink
    {
        void Quad(in QuadBatch.Corners at);
    }

    /// <summary>Quads through raylib's calls, each corner with its corner of the shapes texture's spot as raylib maps it.</summary>
    private readonly struct RaylibSink(Texture2D texture, Rectangle spot) : IQuadSink
    {
        private readonly QuadBatch.Corners uv = QuadBatch.Corners.Source(spot.X, spot.Y, spot.Width, spot.Height, texture.Width, texture.Height);

        public void Quad(in QuadBatch.Corners at)
        {
            Rlgl.TexCoord2f(uv.X0, uv.Y0);
            Rlgl.Vertex2f(at.X0, at.Y0);
            Rlgl.TexCoord2f(uv.X1, uv.Y1);
            Rlgl.Vertex2f(at.X1, at.Y1);
            Rlgl.TexCoord2f(uv.X2, uv.Y2);
            Rlgl.Vertex2f(at.X2, at.Y2);
            Rlgl.TexCoord2f(uv.X3, uv.Y3);
            Rlgl.Vertex2f(at.X3, at.Y3);
        }
    }

    private readonly struct BatchSink(QuadBatch batch, uint texture, QuadBatch.Corners uv, Color color) : IQuadSink
    {
        public void Quad(in QuadBatch.Corners at) => batch.Quad(texture, at, uv, color);
    }
}
