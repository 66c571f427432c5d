using System.Numerics;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Korvane.UI;

public sealed class BoolToImageColorApplicator(ImageComponent target, ViewVariableReference<bool> source) : Applicator
{
    public Color TrueColor { get; init; } = Color.White;

    public Color FalseColor { get; init; } = Color.Black;

    protected override void Apply() => target.Color = Resolve(source).Value ? TrueColor : FalseColor;
}

/// <summary>One step of a colour range: the colour at that value.</summary>
public readonly record struct ColorValuePair(float RangeValue, Color Color);

/// <summary>
/// Blends the colours of the two pairs that bracket the value; a value outside every bracket leaves
/// the colour as it is. The image starts with the last pair's colour.
/// </summary>
public sealed class ImageColorRangeApplicator : Applicator
{
    private readonly ImageComponent target;
    private readonly ViewVariableReference<float> source;

    public ImageColorRangeApplicator(ImageComponent target, ViewVariableReference<float> source, params ColorValuePair[] colorValuePairs)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        ColorValuePairs = colorValuePairs ?? throw new ArgumentNullException(nameof(colorValuePairs));
        if (ColorValuePairs.Length > 0)
        {
            target.Color = ColorValuePairs[^1].Color;
        }
    }

    public ColorValuePair[] ColorValuePairs { get; }

    protected override void Apply()
    {
        var v = Resolve(source).Value;
        for (var i = 0; i < ColorValuePairs.Length - 1; i++)
        {
            var low = ColorValuePairs[i];
            var high = ColorValuePairs[i + 1];
            if (v <= high.RangeValue && v >= low.RangeValue)
            {
                var t = Math.Clamp((v - low.RangeValue) / (high.RangeValue - low.RangeValue), 0f, 1f);
                target.Color = new Color(
                    low.Color.R + ((high.Color.R - low.Color.R) * t),
                    low.Color.G + ((high.Color.G - low.Color.G) * t),
                    low.Color.B + ((high.Color.B - low.Color.B) * t),
                    low.Color.A + ((high.Color.A - low.Color.A) * t));
                return;
            }
        }
    }
}

/// <summary>Sizes the target to the value times its parent's width and/or height, never below the minimum.</summary>
public sealed class RectTransformDeltaSizeApplicator(ViewNode target, ViewNode targetParent, ViewVariableReference<float> source) : Applicator
{
    public bool ScaleWidth { get; init; }

    public bool ScaleHeight { get; init; }

    public Vector2 MinDeltaSize { get; init; }

    protected override void Apply()
    {
        var v = Resolve(source).Value;
        var size = target.Rect.SizeDelta;
        var parent = targetParent.ComputedRect;
        var width = ScaleWidth ? Math.Max(MinDeltaSize.X, v * parent.Width) : size.X;
        var height = ScaleHeight ? Math.Max(MinDeltaSize.Y, v * parent.Height) : size.Y;
        target.Rect.SizeDelta = new Vector2(width, height);
    }
}

/// <summary>The first n images of the group show the active sprite, the others the inactive one.</summary>
public sealed class ImageGroupSpriteApplicator(ImageComponent[]? group, ViewVariableReference<int>? source) : Applicator
{
    public string? ActiveSprite { get; init; }

    public string? InactiveSprite { get; init; }

    protected override void Apply()
    {
        if (group is null)
        {
            Log.Error("Null applicator target at '" + ObjectName + "'");
            return;
        }

        if (source is null)
        {
            return;
        }

        var n = Resolve(source).Value;
        for (var i = 0; i < group.Length; i++)
        {
            group[i].Sprite = i < n ? ActiveSprite : InactiveSprite;
        }
    }
}
