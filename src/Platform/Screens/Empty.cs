namespace Korvane.Platform.Screens;

/// <summary>A widget that shows nothing.</summary>
public sealed class Empty : StatefulWidget
{
    public override State CreateState() => new EmptyState();

    private sealed class EmptyState : State
    {
    }
}
