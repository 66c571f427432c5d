namespace Korvane.Platform.Screens;

/// <summary>
/// A node that a dimming mask leaves visible: while it is active, the drawing backend draws it, with
/// everything below it, once more after the whole tree, so a dimmed popup drawn later lies under it.
/// </summary>
public class MaskHighlightComponent : NodeComponent
{
}
