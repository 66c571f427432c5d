using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>A grid that fills its place with its lines in the middle, across and down.</summary>
public static class CentredGrid
{
    public static Column Of(GridFlow grid) =>
        new() { MainAxisAlignment = MainAxisAlignment.Center, CrossAxisAlignment = CrossAxisAlignment.Stretch, Children = [grid] };
}
