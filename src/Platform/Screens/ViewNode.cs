using System.Numerics;
using Korvane.Platform.UiHelpers;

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

/// <summary>Something a node carries besides its transform: an image, a text, a button.</summary>
public abstract class NodeComponent
{
    public ViewNode? Node { get; internal set; }
}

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

/// <summary>A slider's value, from its minimum to its maximum (0 to 1 unless set).</summary>
public sealed class SliderComponent : NodeComponent
{
    public float Value { get; set; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;
}

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}

/// <summary>
/// A button: the input router reports every click on its node through <see cref="PointerClicked"/>;
/// <see cref="OnClick"/> runs for a primary click while the button is interactable and its node active.
/// </summary>
public sealed class ButtonComponent : NodeComponent
{
    public bool Interactable { get; set; } = true;

    public event Action? OnClick;

    /// <summary>Every click on the node, whatever the button's state, with the pointer button used.</summary>
    public event Action<PointerButton>? PointerClicked;

    /// <summary>What the input router calls for a click (down and up on this node).</summary>
    public void Click(PointerButton button = PointerButton.Primary)
    {
        PointerClicked?.Invoke(button);
        if (button == PointerButton.Primary && Interactable && (Node?.ActiveInHierarchy ?? true))
        {
            OnClick?.Invoke();
        }
    }
}

public enum TextAlignment
{
    Start = 0,
    Center = 1,
    End = 2,
}

/// <summary>
/// A text, drawn in the node's rectangle. A line wider or taller than its box is drawn smaller to
/// fit, down to <see cref="MinimumFitScale"/> of its size: names and messages differ in length
/// between languages, and a label must not run out of its button in any of them.
/// </summary>
public sealed class TextComponent : NodeComponent
{
    /// <summary>The smallest share of its size a text is drawn at to fit its box; below it the text would no longer read.</summary>
    public const float MinimumFitScale = 0.6f;

    /// <summary>The share of its size a line of <paramref name="width"/> at <paramref name="size"/> is drawn at in <paramref name="box"/>.</summary>
    public static float FitScale(float width, float size, Vector2 box) =>
        Math.Clamp(Math.Min(width > box.X && width > 0f ? box.X / width : 1f, size > box.Y && size > 0f ? box.Y / size : 1f), MinimumFitScale, 1f);

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 30f;

    public Color Color { get; set; } = Color.Black;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}

/// <summary>
/// Clips what lies below the node to the node's rectangle: a scrolled list shows only what is in
/// its viewport, and the pointer reaches its rows only there.
/// </summary>
public sealed class ClipComponent : NodeComponent
{
}

/// <summary>
/// Marks a node as meant to lie on others (a badge on a button, a lock on a card, a highlight):
/// layout checks accept its overlap with what is under it.
/// </summary>
public sealed class OverlayMarkComponent : NodeComponent
{
}

/// <summary>Multiplies the alpha of the node and everything under it; may make the group ignore the pointer.</summary>
public sealed class CanvasGroupComponent : NodeComponent, IRaycastGroup
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>
/// One object of a drawn screen: a name, an active flag, a transform in canvas units, components
/// and children. States and views produce these; the drawing backend and the tests read them.
/// </summary>
public sealed class ViewNode
{
    private readonly List<ViewNode> children = new();
    private readonly List<NodeComponent> components = new();

    public ViewNode(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; set; }

    public bool ActiveSelf { get; set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    public ViewNode? Parent { get; private set; }

    /// <summary>The state whose node this is; null for nodes of a view asset.</summary>
    public State? State { get; internal set; }

    public IReadOnlyList<ViewNode> Children => children;

    public IReadOnlyList<NodeComponent> Components => components;

    public RectTransform Rect { get; } = new();

    /// <summary>Places the children; null leaves them where their own transforms put them.</summary>
    public NodeLayout? Layout { get; set; }

    /// <summary>An offset in units of the node's own size, applied after layout (page transitions slide by it).</summary>
    public Vector2 RelativeOffset { get; set; }

    /// <summary>The rectangle of the last layout pass, in canvas units, before scale and rotation.</summary>
    public CanvasRect ComputedRect { get; internal set; }

    /// <summary>The path from the top of the tree, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public T Add<T>(T component)
        where T : NodeComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Node = this;
        components.Add(component);
        return component;
    }

    public T? Get<T>()
        where T : NodeComponent
    {
        foreach (var component in components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }

    public T GetOrAdd<T>()
        where T : NodeComponent, new() => Get<T>() ?? Add(new T());

    public ViewNode AddChild(ViewNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.RemoveFromParent();
        child.Parent = this;
        children.Add(child);
        return child;
    }

    /// <summary>Makes <paramref name="child"/> this node's child at <paramref name="index"/>.</summary>
    public void InsertChild(int index, ViewNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.RemoveFromParent();
        child.Parent = this;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    public void RemoveFromParent()
    {
        if (Parent is null)
        {
            return;
        }

        Parent.children.Remove(this);
        Parent = null;
    }

    /// <summary>Makes <paramref name="only"/> the one child.</summary>
    public void SetChildren(ViewNode only)
    {
        if (children.Count == 1 && ReferenceEquals(children[0], only))
        {
            return;
        }

        ClearChildren();
        AddChild(only);
    }

    /// <summary>Makes the nodes of <paramref name="states"/> the children, in order; nothing changes when they already are.</summary>
    public void SetChildren(IReadOnlyList<State> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        var same = children.Count == states.Count;
        for (var i = 0; same && i < states.Count; i++)
        {
            same = ReferenceEquals(children[i], states[i].Node);
        }

        if (same)
        {
            return;
        }

        ClearChildren();
        for (var i = 0; i < states.Count; i++)
        {
            AddChild(states[i].Node);
        }
    }

    public void ClearChildren()
    {
        foreach (var child in children)
        {
            child.Parent = null;
        }

        children.Clear();
    }

    /// <summary>The node at <paramref name="path"/> below this one ("Body/Content"), or null.</summary>
    public ViewNode? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        var start = 0;
        while (node is not null && start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var name = path.AsSpan(start, end - start);
            ViewNode? next = null;
            foreach (var child in node.children)
            {
                if (name.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            node = next;
            start = end + 1;
            if (end == path.Length)
            {
                break;
            }
        }

        return node;
    }

    /// <summary>This node and every node below it, depth first in child order.</summary>
    public IEnumerable<ViewNode> DescendantsAndSelf()
    {
        var stack = new Stack<ViewNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (var i = node.children.Count - 1; i >= 0; i--)
            {
                stack.Push(node.children[i]);
            }
        }
    }

    public override string ToString() => Path;
}
