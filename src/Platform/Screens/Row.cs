namespace Korvane.Platform.Screens;

/// <summary>Children from left to right.</summary>
public sealed class Row : Flex
{
    public override Axis Direction => Axis.Horizontal;
}
