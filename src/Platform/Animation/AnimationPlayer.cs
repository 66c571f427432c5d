using System.Runtime.CompilerServices;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>
/// The scene side of an animated model: the address of the controller written on the object, and
/// the <see cref="Animator"/> that plays it once the controller has been read. When the object goes
/// live, the controller is looked up through its scene manager's controllers (see
/// <see cref="UseControllers"/>) and an animator made for it; while live it is stepped with the
/// manager's animators. Clip events go to the receivers on the same object.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private static readonly ConditionalWeakTable<SceneManager, Func<string, AnimatorController?>> Controllers = new();

    private Animators? steppedBy;

    /// <summary>The address of the controller it plays.</summary>
    public string? Controller { get; set; }

    /// <summary>The playing animator; none until the controller is bound.</summary>
    public Animator? Animator { get; set; }

    /// <summary>Parameter values set on the animator when it is made (a figure that stands mining in a scene, say), by parameter name.</summary>
    public IReadOnlyDictionary<string, float> StartParameters { get; set; } = new Dictionary<string, float>();

    /// <summary>Where the players of <paramref name="manager"/>'s scenes find their controllers by address (a host sets it from its catalogue).</summary>
    public static void UseControllers(SceneManager manager, Func<string, AnimatorController?> controllers)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(controllers);
        Controllers.AddOrUpdate(manager, controllers);
    }

    protected override void OnEnable()
    {
        if (SceneObject.Scene is not { } scene)
        {
            return;
        }

        if (Animator == null && Controller != null && Controllers.TryGetValue(scene.Manager, out var controllers))
        {
            if (controllers(Controller) is not { } controller)
            {
                Log.Error("No animator controller at '" + Controller + "' for '" + SceneObject.Name + "'");
                return;
            }

            Animator = new Animator(controller);
            foreach (var (name, value) in StartParameters)
            {
                if (!controller.Parameters.Any(p => p.Name == name))
                {
                    Log.Error("Animator controller '" + Controller + "' on '" + SceneObject.Name + "' has no parameter '" + name + "' to start with");
                    continue;
                }

                Animator.SetFloat(name, value);
            }
            foreach (var component in SceneObject.Components)
            {
                if (component is IAnimationEventReceiver receiver)
                {
                    Animator.AddReceiver(receiver);
                }
            }
        }

        if (Animator != null)
        {
            steppedBy = Animators.For(scene.Manager);
            steppedBy.Add(Animator);
        }
    }

    protected override void OnDisable()
    {
        if (Animator != null)
        {
            steppedBy?.Remove(Animator);
        }

        steppedBy = null;
    }

    // A copy of a template plays an animator of its own, made where the copy goes live.
    protected override Component CreateCopy()
    {
        var copy = (AnimationPlayer)base.CreateCopy();
        copy.Animator = null;
        copy.steppedBy = null;
        return copy;
    }
}
