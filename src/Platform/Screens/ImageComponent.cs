using Korvane.Platform.UiHelpers;

namespace Korvane.Platform.Screens;

public enum FillMethod
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial = 3,
}

/// <summary>
/// The 9-slice borders of a sprite in sprite pixels, measured in from each edge; a sprite pixel of a
/// border covers one canvas unit.
/// </summary>
public readonly record struct SpriteSlice(float Left, float Top, float Right, float Bottom)
{
    /// <summary>Borders read from a list of four numbers (left, top, right, bottom), none negative.</summary>
    public static SpriteSlice FromBorders(IReadOnlyList<float> borders)
    {
        ArgumentNullException.ThrowIfNull(borders);
        if (borders.Count != 4 || borders.Any(b => !(b >= 0f) || float.IsInfinity(b)))
        {
            throw new FormatException($"slice [{string.Join(", ", borders)}] is not four borders of 0 or more (left, top, right, bottom)");
        }

        return new SpriteSlice(borders[0], borders[1], borders[2], borders[3]);
    }
}

/// <summary>
/// A coloured rectangle or sprite, filled partly when it has a fill method; a raycast target takes
/// pointer events, except where the image is less opaque than its alpha hit-test threshold.
/// </summary>
public sealed class ImageComponent : NodeComponent, IAlphaHitTestImage
{
    public Color Color { get; set; } = Color.White;

    public string? Sprite { get; set; }

    /// <summary>
    /// The sprite's 9-slice borders, or null to stretch it whole: the corners keep their size, the
    /// edges stretch along their side and the middle both ways.
    /// </summary>
    public SpriteSlice? Slice { get; set; }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Pointers on spots less opaque than this pass through (0: the whole rectangle takes them).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public bool HasSprite => Sprite is not null;

    /// <summary>Sprites are image files read whole when drawn, so their pixels can always be tested.</summary>
    public bool IsSpriteTextureReadable => HasSprite;

    public FillMethod FillMethod { get; set; }

    /// <summary>How much of the image shows, from 0 to 1, along its fill method.</summary>
    public float FillAmount { get; set; } = 1f;
}
