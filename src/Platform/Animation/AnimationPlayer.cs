using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>
/// The scene side of an animated model: the address of the controller written on the object, and
/// the <see cref="Animator"/> that plays it once the controller has been read. Clip events go to
/// the receivers on the same object.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>The address of the controller it plays.</summary>
    public string? Controller { get; set; }

    /// <summary>The playing animator; none until the controller is bound.</summary>
    public Animator? Animator { get; set; }
}
