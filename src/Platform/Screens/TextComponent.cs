using System.Numerics;

namespace Korvane.Platform.Screens;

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
