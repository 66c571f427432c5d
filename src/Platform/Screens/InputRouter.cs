using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.UiHelpers;

namespace Korvane.Platform.Screens;

/// <summary>Takes drags: a joystick, a scrolling list. Positions are in canvas units, y up.</summary>
public sealed class DragComponent : NodeComponent
{
    public event Action<Vector2>? DragBegin;

    public event Action<Vector2, Vector2>? Dragged;

    public event Action<Vector2>? DragEnd;

    /// <summary>Every press on the node, before any drag (the joystick places its knob there).</summary>
    public event Action<Vector2>? PointerDown;

    /// <summary>Every release on or after a press on the node.</summary>
    public event Action<Vector2>? PointerUp;

    internal void RaiseDown(Vector2 at) => PointerDown?.Invoke(at);

    internal void RaiseUp(Vector2 at) => PointerUp?.Invoke(at);

    internal void RaiseBegin(Vector2 at) => DragBegin?.Invoke(at);

    internal void RaiseDrag(Vector2 at, Vector2 delta) => Dragged?.Invoke(at, delta);

    internal void RaiseEnd(Vector2 at) => DragEnd?.Invoke(at);
}

/// <summary>Scrolls a list: the wheel and drags on the node move its scroll controller.</summary>
public sealed class ScrollComponent : NodeComponent
{
    public ScrollComponent(ScrollController controller)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public ScrollController Controller { get; }

    /// <summary>Canvas units scrolled by one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 120f;
}

/// <summary>
/// Turns pointer input (in canvas units, y up) into the screen's events: a press goes to the
/// topmost active raycast target under it, in reverse draw order; a click needs press and release
/// on the same button and no drag between; movement past <see cref="DragThreshold"/> makes a drag
/// of the nearest drag or scroll target; the wheel scrolls the nearest list; the back key is raised
/// for the host. Nodes under a group that blocks no raycasts, or inactive, take nothing; an image
/// with an alpha hit-test threshold takes nothing where it is less opaque than the threshold. As the
/// screens' event system it also lists every node under a screen point for the touch helpers.
/// </summary>
public sealed class InputRouter : IUiEventSystem, IUiHitTest
{
    private readonly ViewNode canvas;
    private ViewNode? pressed;
    private PointerButton pressedButton;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private DragComponent? dragTarget;
    private ScrollComponent? scrollTarget;
    private bool dragging;

    public InputRouter(ViewNode canvas)
    {
        this.canvas = canvas ?? throw new ArgumentNullException(nameof(canvas));
    }

    public float DragThreshold { get; set; } = 10f;

    /// <summary>Screen pixels per canvas unit, for the screen points of <see cref="RaycastAll"/>; the window input keeps it current.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>
    /// The opacity (0 to 1) of a sprite at a point given from 0 to 1 across it, y up; null treats
    /// sprites as opaque. The drawing backend, which holds the sprites' pixels, supplies it.
    /// </summary>
    public Func<string, Vector2, float>? SpriteAlpha { get; set; }

    /// <summary>The back key (Escape, Backspace).</summary>
    public event Action? BackPressed;

    public bool IsPressed => pressed is not null;

    public bool IsDragging => dragging;

    /// <summary>The topmost node under <paramref name="point"/> that takes the pointer, or null.</summary>
    public ViewNode? Raycast(Vector2 point) => Raycast(canvas, point);

    public void PointerDown(Vector2 point, PointerButton button = PointerButton.Primary)
    {
        pressed = Raycast(point);
        pressedButton = button;
        pressPosition = point;
        lastPosition = point;
        dragging = false;
        dragTarget = Nearest<DragComponent>(pressed);
        scrollTarget = dragTarget is null ? Nearest<ScrollComponent>(pressed) : null;
        dragTarget?.RaiseDown(point);
    }

    public void PointerMove(Vector2 point)
    {
        if (pressed is null && dragTarget is null && scrollTarget is null)
        {
            return;
        }

        if (!dragging && Vector2.Distance(point, pressPosition) >= DragThreshold && (dragTarget is not null || scrollTarget is not null))
        {
            dragging = true;
            dragTarget?.RaiseBegin(point);
        }

        if (dragging)
        {
            var delta = point - lastPosition;
            dragTarget?.RaiseDrag(point, delta);
            if (scrollTarget is not null)
            {
                // Content follows the finger: dragging up (y grows) scrolls further down the list.
                scrollTarget.Controller.ScrollBy(delta.Y);
            }
        }

        lastPosition = point;
    }

    public void PointerUp(Vector2 point, PointerButton button = PointerButton.Primary)
    {
        PointerMove(point);
        var wasDragging = dragging;
        if (dragging)
        {
            dragTarget?.RaiseEnd(point);
        }

        dragTarget?.RaiseUp(point);
        var released = Raycast(point);
        var down = Nearest<ButtonComponent>(pressed);
        if (!wasDragging && button == pressedButton && down is not null && ReferenceEquals(down, Nearest<ButtonComponent>(released)))
        {
            down.Click(button);
        }

        pressed = null;
        dragTarget = null;
        scrollTarget = null;
        dragging = false;
    }

    public void Wheel(Vector2 point, float notches)
    {
        if (Nearest<ScrollComponent>(Raycast(point)) is { } scroll)
        {
            scroll.Controller.ScrollBy(-notches * scroll.WheelStep);
        }
    }

    public void Back() => BackPressed?.Invoke();

    /// <summary>Every node under <paramref name="screenPosition"/> (pixels, y up) that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<object> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        RaycastAll(canvas, screenPosition / PixelsPerUnit, results);
    }

    /// <summary>
    /// Whether a touch at <paramref name="screenPoint"/> (pixels, y up) is the screens': over a node
    /// that takes the pointer, or while the router's pointer holds a press that began on one (it
    /// stays the screens' until it lifts). The router follows one pointer, the desktop's mouse, so
    /// every finger id shares that press.
    /// </summary>
    public bool IsPointerOverUi(int fingerId, Vector2 screenPoint) => pressed is not null || Raycast(screenPoint / PixelsPerUnit) is not null;

    private void RaycastAll(ViewNode node, Vector2 point, List<object> results)
    {
        if (!node.ActiveSelf || node.Get<CanvasGroupComponent>() is { BlocksRaycasts: false } || Clipped(node, point))
        {
            return;
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            RaycastAll(children[i], point, results);
        }

        if (Takes(node, point))
        {
            results.Add(node);
        }
    }

    /// <summary>Outside a clipping node nothing of it or below it takes the pointer: rows scrolled out of view are not there.</summary>
    private static bool Clipped(ViewNode node, Vector2 point) => node.Get<ClipComponent>() is not null && !node.ComputedRect.Contains(point);

    private static T? Nearest<T>(ViewNode? node)
        where T : NodeComponent
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current.Get<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private ViewNode? Raycast(ViewNode node, Vector2 point)
    {
        if (!node.ActiveSelf || node.Get<CanvasGroupComponent>() is { BlocksRaycasts: false } || Clipped(node, point))
        {
            return null;
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (Raycast(children[i], point) is { } hit)
            {
                return hit;
            }
        }

        return Takes(node, point) ? node : null;
    }

    private bool Takes(ViewNode node, Vector2 point)
    {
        var image = node.Get<ImageComponent>();
        var takes = image is { RaycastTarget: true } || node.Get<ButtonComponent>() is not null
            || node.Get<DragComponent>() is not null || node.Get<ScrollComponent>() is not null;
        var rect = node.ComputedRect;
        if (!takes || !rect.Contains(point))
        {
            return false;
        }

        if (image is not { RaycastTarget: true, AlphaHitTestMinimumThreshold: > 0f } hitTested)
        {
            return true;
        }

        // The image speaks for the whole node: a button's clear corners let the pointer through to what lies under them.
        var alpha = hitTested.Color.A;
        if (hitTested.Sprite is { } sprite && SpriteAlpha is { } spriteAlpha && rect.Width > 0f && rect.Height > 0f)
        {
            alpha *= spriteAlpha(sprite, new Vector2((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height));
        }

        return alpha >= hitTested.AlphaHitTestMinimumThreshold;
    }
}
