using Korvane.Platform.UiHelpers;

namespace Korvane.Platform.Screens;

/// <summary>Something a node carries besides its transform: an image, a text, a button.</summary>
public abstract class NodeComponent
{
    public ViewNode? Node { get; internal set; }
}

/// <summary>A slider's value, from its minimum to its maximum (0 to 1 unless set).</summary>
public sealed class SliderComponent : NodeComponent
{
    public float Value { get; set; }

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;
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
