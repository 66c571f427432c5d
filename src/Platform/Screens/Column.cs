namespace Korvane.Platform.Screens;

/// <summary>Children from top to bottom.</summary>
public sealed class Column : Flex
{
    public override Axis Direction => Axis.Vertical;
}
