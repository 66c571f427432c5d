/*
 * Shows a text by copying an init-only widget's settings onto a text component on the state's node
 * and anchoring that node in its parent; reading the widget while rendering makes a replacement
 * widget render again.
 */
using System.Numerics;

namespace Korvane.Platform.Screens;

/// <summary>A line of text with a font size, a fixed height where given, and its alignments.</summary>
public sealed class Text : StatefulWidget
{
    public Text(string value)
    {
        Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Value { get; }

    public float FontSize { get; init; } = 30f;

    public float? Height { get; init; }

    public Color Color { get; init; } = Color.Black;

    public TextAlignment Alignment { get; init; } = TextAlignment.Center;

    public override State CreateState() => new TextState();

    private sealed class TextState : State<Text>
    {
        protected override void Render()
        {
            var widget = Widget;
            // Later renders reuse the component the first one added.
            var text = Node.GetOrAdd<TextComponent>();
            text.Text = widget.Value;
            text.FontSize = widget.FontSize;
            text.Color = widget.Color;
            text.Alignment = widget.Alignment;
            var rect = Node.Rect;
            // Without a height the anchors span the parent, (0, 0) to (1, 1), with no size delta.
            // A height of 40 gives (0, 0.5) to (1, 0.5) and delta (0, 40): full width, fixed
            // height.
            rect.AnchorMin = new Vector2(0f, widget.Height is null ? 0f : 0.5f);
            rect.AnchorMax = new Vector2(1f, widget.Height is null ? 1f : 0.5f);
            rect.SizeDelta = new Vector2(0f, widget.Height ?? 0f);
        }
    }
}
