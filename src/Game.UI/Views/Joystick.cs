using System.Numerics;
using Korvane.Platform.Screens;

namespace Game.UI.Views;

/// <summary>
/// The floating stick of the main menu. Wherever the finger lands inside the joystick area the base
/// jumps under it; dragging moves the knob up to <see cref="Radius"/> and reports an offset of length
/// at most 1. Until the finger first leaves the dead zone nothing is reported (the press is a hold);
/// after that every drag of the press is reported, also back at the centre, so the hero can slow to a stop.
/// Positions are canvas units, y up.
/// </summary>
public sealed class Joystick : IUnscaledTickable
{
    public const float Radius = 120f;

    /// <summary>The part of the radius the finger must leave before the first offset is sent.</summary>
    public const float DeadZone = 0.25f;

    private const float NormalizeThreshold = 0.00001f;

    private readonly ViewNode stickBgTransform;
    private readonly ViewNode stickTransform;
    private readonly DragComponent area;
    private AnimationTicker? ticking;
    private readonly Vector2 initialBgPosition;
    private Vector2 landing;
    private float unscaledTime;
    private float pressTime;
    private bool isPointerDown;
    private bool isDragConfirmed;
    private bool enabled = true;

    /// <param name="area">The node that takes the presses and drags.</param>
    /// <param name="stickBg">The stick's base, moved under the finger on a press.</param>
    /// <param name="stick">The knob, a child of the base.</param>
    public Joystick(ViewNode area, ViewNode stickBg, ViewNode stick)
    {
        ArgumentNullException.ThrowIfNull(area);
        stickBgTransform = stickBg ?? throw new ArgumentNullException(nameof(stickBg));
        stickTransform = stick ?? throw new ArgumentNullException(nameof(stick));
        initialBgPosition = stickBg.Rect.AnchoredPosition;
        this.area = area.GetOrAdd<DragComponent>();
        this.area.PointerDown += OnPointerDown;
        this.area.Dragged += (at, _) => OnDrag(at);
        this.area.DragEnd += _ => OnEndDrag();
        this.area.PointerUp += _ => OnPointerUp();
    }

    /// <summary>The clock of the hold notifications; the thread's ticker when null.</summary>
    public AnimationTicker? Ticker { get; set; }

    /// <summary>The stick offset (length 0 to 1) of every accepted drag.</summary>
    public Action<Vector2>? OnMove { get; set; }

    /// <summary>The drag ended.</summary>
    public Action? OnDrop { get; set; }

    /// <summary>Seconds held, every frame while pressed without a confirmed drag.</summary>
    public Action<float>? OnHold { get; set; }

    /// <summary>The hold ended: the drag was confirmed, or the finger lifted without one.</summary>
    public Action? OnUnHold { get; set; }

    public bool IsPointerDown => isPointerDown;

    public bool IsDragConfirmed => isDragConfirmed;

    /// <summary>The knob's place on its base, canvas units.</summary>
    public Vector2 KnobPosition => stickTransform.Rect.AnchoredPosition;

    public Vector2 BasePosition => stickBgTransform.Rect.AnchoredPosition;

    public void Tick(float unscaledDeltaTime)
    {
        unscaledTime += unscaledDeltaTime;
        if (isPointerDown && !isDragConfirmed)
        {
            OnHold?.Invoke(unscaledTime - pressTime);
        }
    }

    /// <summary>The area was switched off: a drag in progress is dropped, and the stick returns to rest.</summary>
    public void Disable()
    {
        if (isPointerDown && isDragConfirmed)
        {
            OnDrop?.Invoke();
        }

        Reset();
        enabled = false;
    }

    public void Enable() => enabled = true;

    private void OnPointerDown(Vector2 at)
    {
        if (!enabled)
        {
            return;
        }

        // The base's pivot is its centre, so its centre lands on the finger. It is placed from its
        // parent's rectangle, which does not move, so a press just after a release lands right.
        var parent = stickBgTransform.Parent?.ComputedRect ?? stickBgTransform.ComputedRect;
        var baseCenter = stickBgTransform.Rect.Resolve(parent).Center;
        stickBgTransform.Rect.AnchoredPosition += at - baseCenter;
        landing = at;
        pressTime = unscaledTime;
        isPointerDown = true;
        isDragConfirmed = false;
        ticking = Ticker ?? AnimationTicker.Current;
        ticking.AddTickable(this);
    }

    private void OnDrag(Vector2 at)
    {
        if (!enabled || !isPointerDown)
        {
            return;
        }

        var local = at - landing;
        var length = local.Length();
        var direction = length > NormalizeThreshold ? local / length : Vector2.Zero;
        var offset = direction * MathF.Min(length / Radius, 1f);
        if (!isDragConfirmed)
        {
            if (offset.Length() < DeadZone)
            {
                return;
            }

            StopTicking();
            OnUnHold?.Invoke();
        }

        isDragConfirmed = true;
        stickTransform.Rect.AnchoredPosition = offset * Radius;
        OnMove?.Invoke(offset);
    }

    private void OnEndDrag()
    {
        if (enabled)
        {
            OnDrop?.Invoke();
        }
    }

    private void OnPointerUp()
    {
        if (!enabled)
        {
            return;
        }

        var unHold = isPointerDown && !isDragConfirmed;
        Reset();
        if (unHold)
        {
            OnUnHold?.Invoke();
        }
    }

    private void Reset()
    {
        stickTransform.Rect.AnchoredPosition = Vector2.Zero;
        stickBgTransform.Rect.AnchoredPosition = initialBgPosition;
        isPointerDown = false;
        isDragConfirmed = false;
        StopTicking();
    }

    private void StopTicking()
    {
        ticking?.RemoveTickable(this);
        ticking = null;
    }
}
