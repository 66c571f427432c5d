using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>Plays an animation controller on its object's model; parameters and clip events go through it.</summary>
public class Animator : Component
{
    /// <summary>The address of the controller it plays.</summary>
    public string? Controller { get; set; }
}
