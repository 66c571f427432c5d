using System.Numerics;

namespace Korvane.Platform.Screens;

/// <summary>A rectangle in canvas units with y pointing up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float Top => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}

/// <summary>
/// Where a node sits in its parent, in canvas units with y up: anchors as fractions of the parent
/// rectangle, the pivot as a fraction of the node's own rectangle, the anchored position of the
/// pivot from the anchor reference point, and the size added to the anchors' span.
/// </summary>
public sealed class RectTransform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the pivot, in degrees.</summary>
    public float Rotation { get; set; }

    /// <summary>Anchors on the parent's corners with no size of its own: the node fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Places the node by its top-left corner at (x, y-down offset) of its parent, with a fixed size.</summary>
    public void PlaceTopLeft(float x, float yDown, Vector2 size)
    {
        AnchorMin = new Vector2(0f, 1f);
        AnchorMax = new Vector2(0f, 1f);
        Pivot = new Vector2(0f, 1f);
        AnchoredPosition = new Vector2(x, -yDown);
        SizeDelta = size;
    }

    /// <summary>The node's rectangle inside <paramref name="parent"/>, before scale and rotation.</summary>
    public CanvasRect Resolve(CanvasRect parent)
    {
        var minX = parent.X + (parent.Width * AnchorMin.X);
        var maxX = parent.X + (parent.Width * AnchorMax.X);
        var minY = parent.Y + (parent.Height * AnchorMin.Y);
        var maxY = parent.Y + (parent.Height * AnchorMax.Y);
        var width = maxX - minX + SizeDelta.X;
        var height = maxY - minY + SizeDelta.Y;
        var pivotX = minX + ((maxX - minX) * Pivot.X) + AnchoredPosition.X;
        var pivotY = minY + ((maxY - minY) * Pivot.Y) + AnchoredPosition.Y;
        return new CanvasRect(pivotX - (width * Pivot.X), pivotY - (height * Pivot.Y), width, height);
    }
}
