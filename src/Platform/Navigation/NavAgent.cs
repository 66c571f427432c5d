using Korvane.Platform.Scene;

namespace Korvane.Platform.Navigation;

/// <summary>A walker on the navigation area that moves its own object's node (the world leaves such nodes to it).</summary>
public class NavAgent : Component
{
    public float Radius { get; set; } = 0.5f;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }
}
