namespace Korvane.Platform.Screens;

/// <summary>Children layered over each other, the last on top.</summary>
public sealed class Stack : MultiChildWidget
{
    public StackFit Fit { get; init; } = StackFit.Expand;

    public override State CreateState() => new StackState();

    private sealed class StackState : MultiChildState<Stack>
    {
        protected override void Configure(Stack widget)
        {
            Node.Layout = widget.Fit == StackFit.Expand ? FillLayout.Instance : null;
            Node.Rect.Stretch();
        }
    }
}

public enum StackFit
{
    /// <summary>Children keep their own transforms (health bars placed over the world).</summary>
    Loose = 0,

    /// <summary>Every child fills the stack.</summary>
    Expand = 1,
}
