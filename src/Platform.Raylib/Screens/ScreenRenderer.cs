using System.Numerics;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Screens;

/// <summary>
/// Draws a screen's node tree over the world: each active node in child order (later on top), in
/// canvas units scaled to window pixels (the canvas is y up, the window y down). Images draw as
/// coloured boxes, rounded kit shapes or sprites, whole or 9-sliced (a named placeholder box when
/// the file is missing) with horizontal, vertical or radial fills; texts draw in the font chain with inline
/// <c>&lt;sprite name=KEY&gt;</c> icons; groups multiply the alpha of everything below them.
/// Boxes, kit shapes, sprites and glyphs gather in one <see cref="QuadBatch"/> and go out in a few
/// native calls a screen; 9-slices, radial fills and placeholders go through raylib between them.
/// </summary>
public sealed class ScreenRenderer : IDisposable
{
    /// <summary>Sprites under this folder without 9-slice borders are shapes drawn in code: rounded panels and buttons.</summary>
    public const string KitPrefix = "kit/";

    private const string SpriteTagStart = "<sprite name=";

    private readonly FontSet fonts;
    private readonly Func<string, string?> spriteFile;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    // The icons of texts' sprite tags by the tag's name, found by the name's span: a text with an
    // icon is drawn every frame, and a name, an address and an image made anew each time was garbage.
    private readonly Dictionary<string, ImageComponent> inlineIcons = new(StringComparer.Ordinal);
    private readonly QuadBatch batch = new();
    private float scale;
    private float canvasHeight;

    // The clip of the nearest clipping node above the one being drawn, in window pixels; null for none.
    private Rectangle? clip;
    private readonly List<(ViewNode Node, float Alpha)> raised = new();
    private bool raising;

    // While a screen draws in window pixels its boxes and glyphs gather in the batch; the white
    // spot is where plain shapes sample their texture.
    private bool batching;
    private uint whiteTexture;
    private QuadBatch.Corners whiteSpot;

    /// <param name="fonts">The font chain for every text.</param>
    /// <param name="spriteFile">The PNG file of a sprite name ("icons/coins"), or null when there is none.</param>
    public ScreenRenderer(FontSet fonts, Func<string, string?> spriteFile)
    {
        this.fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        this.spriteFile = spriteFile ?? throw new ArgumentNullException(nameof(spriteFile));
    }

    /// <summary>Nodes drawn in the last frame (active nodes with something to draw).</summary>
    public int DrawnNodes { get; private set; }

    /// <summary>
    /// Whether boxes, kit shapes and texts go out together through one batch (the same pixels as
    /// drawing each through raylib, for far fewer native calls); off draws each through raylib.
    /// </summary>
    internal bool Batched { get; set; } = true;

    /// <summary>Draws <paramref name="canvasRoot"/> laid out for <paramref name="canvasSize"/> canvas units, at <paramref name="pixelsPerUnit"/>.</summary>
    public void Draw(Canvas canvas, ViewNode canvasRoot, Vector2 canvasSize, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        scale = pixelsPerUnit;
        canvasHeight = canvasSize.Y;
        DrawnNodes = 0;
        clip = null;

        // Shapes drawn through the font atlas's white spot share the texts' texture, so a screen of
        // boxes and labels goes out as a few draw calls instead of one per switch between the two.
        var shapesTexture = Raylib_cs.Raylib.GetShapesTexture();
        var shapesRect = Raylib_cs.Raylib.GetShapesTextureRectangle();
        var shared = fonts.TryGetWhitePixel(out var atlas, out var white);
        if (shared)
        {
            Raylib_cs.Raylib.SetShapesTexture(atlas, white);
        }

        var spotTexture = Raylib_cs.Raylib.GetShapesTexture();
        var spot = Raylib_cs.Raylib.GetShapesTextureRectangle();
        whiteTexture = spotTexture.Id;
        whiteSpot = QuadBatch.Corners.Source(spot.X, spot.Y, spot.Width, spot.Height, spotTexture.Width, spotTexture.Height);
        batching = Batched && QuadBatch.InWindowPixels() && batch.Ready();
        try
        {
            DrawNode(canvas, canvasRoot, 1f);
            DrawRaised(canvas);
        }
        finally
        {
            raised.Clear();
            raising = false;
            batch.Flush();
            canvas.Opacity = 1f;
            if (shared)
            {
                Raylib_cs.Raylib.SetShapesTexture(shapesTexture, shapesRect);
            }
        }
    }

    private void DrawNode(Canvas canvas, ViewNode node, float alpha)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.Get<CanvasGroupComponent>() is { } group)
        {
            alpha *= group.Alpha;
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        if (!raising && node.Get<MaskHighlightComponent>() is not null)
        {
            raised.Add((node, alpha));
        }

        var box = PixelBox(node);
        var drew = false;
        canvas.Opacity = alpha;
        if (node.Get<ImageComponent>() is { } image && image.Color.A > 0f)
        {
            DrawImage(canvas, image, box);
            drew = true;
        }

        if (node.Get<TextComponent>() is { } text && text.Text.Length > 0)
        {
            DrawText(canvas, text, box);
            drew = true;
        }

        DrawnNodes += drew ? 1 : 0;
        var children = node.Children;
        if (children.Count == 0)
        {
            return;
        }

        var outer = clip;
        var clips = node.Get<ClipComponent>() is not null;
        if (clips)
        {
            // What lies below is cut to this node: everything gathered so far goes out first, under the old clip.
            batch.Flush();
            var inner = outer is { } o ? Intersect(o, box) : box;
            clip = inner;
            Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(inner.X), (int)MathF.Floor(inner.Y), (int)MathF.Ceiling(inner.Width), (int)MathF.Ceiling(inner.Height));
        }

        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(canvas, children[i], alpha);
        }

        if (clips)
        {
            batch.Flush();
            clip = outer;
            if (outer is { } restore)
            {
                Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(restore.X), (int)MathF.Floor(restore.Y), (int)MathF.Ceiling(restore.Width), (int)MathF.Ceiling(restore.Height));
            }
            else
            {
                Raylib_cs.Raylib.EndScissorMode();
            }
        }
    }

    /// <summary>The mask highlights met in this frame's tree, drawn again above everything drawn after them.</summary>
    private void DrawRaised(Canvas canvas)
    {
        if (raised.Count == 0)
        {
            return;
        }

        // Drawn whole, without the clips of the lists they sit in: the tree is through, so no clip is on.
        batch.Flush();
        raising = true;
        for (var i = 0; i < raised.Count; i++)
        {
            DrawNode(canvas, raised[i].Node, raised[i].Alpha);
        }
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

    /// <summary>The node's rectangle in window pixels, scaled about its pivot.</summary>
    private Rectangle PixelBox(ViewNode node)
    {
        var rect = node.ComputedRect;
        var nodeScale = node.Rect.LocalScale;
        var pivot = node.Rect.Pivot;
        var width = rect.Width * nodeScale.X;
        var height = rect.Height * nodeScale.Y;
        var x = rect.X + ((rect.Width - width) * pivot.X);
        var y = rect.Y + ((rect.Height - height) * pivot.Y);
        return new Rectangle(x * scale, (canvasHeight - (y + height)) * scale, width * scale, height * scale);
    }

    private void DrawImage(Canvas canvas, ImageComponent image, Rectangle box)
    {
        var color = ToRgba(image.Color);
        var filled = Fill(image, box);
        var sprite = image.Sprite;
        if (sprite is null)
        {
            if (image.FillMethod == FillMethod.Radial)
            {
                batch.Flush();
                DrawRadial(canvas, box, image.FillAmount, color);
            }
            else if (batching)
            {
                batch.Quad(whiteTexture, QuadBatch.Corners.Upright(filled.X, filled.Y, filled.Width, filled.Height), whiteSpot, canvas.Fade(color).ToRaylib());
            }
            else
            {
                canvas.FillRect(filled.X, filled.Y, filled.Width, filled.Height, color);
            }

            return;
        }

        // A sliced sprite is drawn from its file, kit shapes included once they have one.
        if (image.Slice is { } slice && Texture(sprite) is { } sliced)
        {
            batch.Flush();
            DrawSliced(sliced, slice, filled, color.WithOpacity(canvas.Opacity));
            return;
        }

        if (sprite.StartsWith(KitPrefix, StringComparison.Ordinal))
        {
            if (batching)
            {
                RoundedRect.Fill(batch, whiteTexture, whiteSpot, filled, 0.25f, canvas.Fade(color).ToRaylib());
            }
            else
            {
                canvas.FillRoundedRect(filled.X, filled.Y, filled.Width, filled.Height, 0.25f, color);
            }

            return;
        }

        if (Texture(sprite) is { } texture)
        {
            var source = new Rectangle(0, 0, texture.Width * (filled.Width / Math.Max(1f, box.Width)), texture.Height);
            var tint = color.WithOpacity(canvas.Opacity).ToRaylib();
            if (batching)
            {
                var uv = QuadBatch.Corners.Source(source.X, source.Y, source.Width, source.Height, texture.Width, texture.Height);
                batch.Quad(texture.Id, QuadBatch.Corners.Upright(filled.X, filled.Y, filled.Width, filled.Height), uv, tint);
            }
            else
            {
                Raylib_cs.Raylib.DrawTexturePro(texture, source, filled, Vector2.Zero, 0f, tint);
            }

            return;
        }

        batch.Flush();
        // A missing sprite shows as a box with its name, so the gap is seen and named.
        canvas.FillRect(box.X, box.Y, box.Width, box.Height, new Rgba(200, 0, 200, 160));
        canvas.OutlineRect(box.X, box.Y, box.Width, box.Height, 2f, Rgba.White);
        var size = Math.Max(8f, Math.Min(box.Height * 0.3f, 18f));
        canvas.DrawText(fonts, sprite, box.X + 2f, box.Y + 2f, size, Rgba.White);
    }

    /// <summary>A 9-slice sprite: the corners keep their size in canvas units, edges and middle stretch.</summary>
    private void DrawSliced(Texture2D texture, SpriteSlice slice, Rectangle box, Rgba color)
    {
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = (int)slice.Left,
            Top = (int)slice.Top,
            Right = (int)slice.Right,
            Bottom = (int)slice.Bottom,
            Layout = NPatchLayout.NinePatch,
        };

        // raylib draws the borders at one texture pixel per window pixel; drawn at canvas size and
        // scaled up, a sprite pixel of border covers one canvas unit at every window size.
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        var inCanvas = new Rectangle(box.X / scale, box.Y / scale, box.Width / scale, box.Height / scale);
        Raylib_cs.Raylib.DrawTextureNPatch(texture, patch, inCanvas, Vector2.Zero, 0f, color.ToRaylib());
        Rlgl.PopMatrix();
    }

    private static Rectangle Fill(ImageComponent image, Rectangle box)
    {
        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        return image.FillMethod switch
        {
            FillMethod.Horizontal => box with { Width = box.Width * amount },
            FillMethod.Vertical => box with { Y = box.Y + (box.Height * (1f - amount)), Height = box.Height * amount },
            _ => box,
        };
    }

    private static void DrawRadial(Canvas canvas, Rectangle box, float amount, Rgba color)
    {
        var centre = new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f));
        var radius = Math.Min(box.Width, box.Height) / 2f;

        // Clockwise from the top, as a radial fill runs.
        Raylib_cs.Raylib.DrawCircleSector(centre, radius, -90f, -90f + (360f * Math.Clamp(amount, 0f, 1f)), 36, color.WithOpacity(canvas.Opacity).ToRaylib());
    }

    private void DrawText(Canvas canvas, TextComponent text, Rectangle box)
    {
        var size = text.FontSize * scale;
        var value = text.Text.AsSpan();
        var color = ToRgba(text.Color);
        var width = MeasureRich(value, size);
        var fit = TextComponent.FitScale(width, size, new Vector2(box.Width, box.Height));
        if (fit < 1f)
        {
            size *= fit;
            width *= fit;
        }

        var x = text.Alignment switch
        {
            TextAlignment.Start => box.X,
            TextAlignment.End => box.X + box.Width - width,
            _ => box.X + ((box.Width - width) / 2f),
        };
        var y = box.Y + ((box.Height - size) / 2f);
        while (value.Length > 0)
        {
            var tag = value.IndexOf(SpriteTagStart, StringComparison.Ordinal);
            var run = tag < 0 ? value : value[..tag];
            if (run.Length > 0)
            {
                x += batching ? fonts.Draw(batch, run, new Vector2(x, y), size, canvas.Fade(color)) : canvas.DrawText(fonts, run, x, y, size, color);
            }

            if (tag < 0)
            {
                break;
            }

            var rest = value[(tag + SpriteTagStart.Length)..];
            var end = rest.IndexOf('>');
            if (end < 0)
            {
                break;
            }

            // The tag may carry attributes after the name (<sprite name="coins" tint>): the name is its first word.
            var attributes = rest[..end].Trim();
            var space = attributes.IndexOf(' ');
            DrawImage(canvas, InlineIcon((space < 0 ? attributes : attributes[..space]).Trim('"')), new Rectangle(x, y, size, size));
            x += size;
            value = rest[(end + 1)..];
        }
    }

    private ImageComponent InlineIcon(ReadOnlySpan<char> name)
    {
        var known = inlineIcons.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!known.TryGetValue(name, out var icon))
        {
            var key = name.ToString();
            icon = new ImageComponent { Sprite = key.Contains('/', StringComparison.Ordinal) ? key : "icons/" + key };
            inlineIcons.Add(key, icon);
        }

        return icon;
    }

    private float MeasureRich(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        while (text.Length > 0)
        {
            var tag = text.IndexOf(SpriteTagStart, StringComparison.Ordinal);
            if (tag < 0)
            {
                return width + fonts.Measure(text, size).X;
            }

            width += fonts.Measure(text[..tag], size).X + size;
            var end = text[tag..].IndexOf('>');
            text = end < 0 ? ReadOnlySpan<char>.Empty : text[(tag + end + 1)..];
        }

        return width;
    }

    private Texture2D? Texture(string sprite)
    {
        if (textures.TryGetValue(sprite, out var cached))
        {
            return cached;
        }

        Texture2D? loaded = null;
        if (spriteFile(sprite) is { } path)
        {
            var image = Raylib_cs.Raylib.LoadImage(path);
            if (Raylib_cs.Raylib.IsImageValid(image))
            {
                // Icons are drawn dark on clear; made white, the image colour tints them.
                if (sprite.StartsWith("icons/", StringComparison.Ordinal))
                {
                    Raylib_cs.Raylib.ImageColorInvert(ref image);
                }

                var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.UnloadImage(image);
                if (Raylib_cs.Raylib.IsTextureValid(texture))
                {
                    Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                    loaded = texture;
                }
            }
        }

        textures.Add(sprite, loaded);
        return loaded;
    }

    private static Rgba ToRgba(Korvane.Platform.Screens.Color color) => new(
        (byte)Math.Clamp(color.R * 255f, 0f, 255f),
        (byte)Math.Clamp(color.G * 255f, 0f, 255f),
        (byte)Math.Clamp(color.B * 255f, 0f, 255f),
        (byte)Math.Clamp(color.A * 255f, 0f, 255f));

    public void Dispose()
    {
        batch.Dispose();
        foreach (var texture in textures.Values)
        {
            if (texture is { } loaded)
            {
                Raylib_cs.Raylib.UnloadTexture(loaded);
            }
        }

        textures.Clear();
    }
}
