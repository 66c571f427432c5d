using System.Numerics;

namespace Korvane.Platform.Screens;

/// <summary>
/// The composite transition of the routes: the child's opacity, its position in units of its own
/// size and its scale, each driven by the animation from a start to an end value when given.
/// </summary>
public sealed class CompositeTransition : SingleChildWidget
{
    public CompositeTransition(IAnimation<float> animation)
    {
        Animation = animation ?? throw new ArgumentNullException(nameof(animation));
    }

    public IAnimation<float> Animation { get; }

    /// <summary>Opacity follows the animation value.</summary>
    public bool Fade { get; init; }

    public Vector2? PositionFrom { get; init; }

    public Vector2 PositionTo { get; init; }

    /// <summary>Scale runs from this (on all three axes) to <see cref="ScaleTo"/>; null leaves the scale alone.</summary>
    public float? ScaleFrom { get; init; }

    public float ScaleTo { get; init; } = 1f;

    /// <summary>A curve between the animation and the scale; null uses the animation value as it stands.</summary>
    public IAnimation<float>? ScaleAnimation { get; init; }

    public override State CreateState() => new CompositeTransitionState();
}

public sealed class CompositeTransitionState : SingleChildState<CompositeTransition>
{
    public float Opacity { get; private set; } = 1f;

    public Vector2 Offset { get; private set; }

    public float Scale { get; private set; } = 1f;

    protected override void Configure(CompositeTransition widget)
    {
        var t = widget.Animation.Value;
        Node.Rect.Stretch();
        Node.Layout = FillLayout.Instance;
        Opacity = widget.Fade ? t : 1f;
        Node.GetOrAdd<CanvasGroupComponent>().Alpha = Opacity;
        Offset = widget.PositionFrom is { } from ? Vector2.Lerp(from, widget.PositionTo, t) : Vector2.Zero;
        Node.RelativeOffset = Offset;
        if (widget.ScaleFrom is { } scaleFrom)
        {
            var s = (widget.ScaleAnimation ?? widget.Animation).Value;
            Scale = scaleFrom + ((widget.ScaleTo - scaleFrom) * s);
            Node.Rect.LocalScale = new Vector3(Scale, Scale, Scale);
        }
    }
}
