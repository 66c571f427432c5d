using Korvane.Platform.Scene;

namespace Korvane.Pools;

/// <summary>
/// Marks an instance taken from an <see cref="EngineObjectPool"/> with the identity of the template
/// whose pool it goes back to. The identity is 0 while the instance is not in use (never taken
/// from a pool, or already released), which is what makes a second release a no-op.
/// </summary>
public sealed class PoolID : Component
{
    private bool objectDestroyed;

    /// <summary>The <see cref="SceneObject.InstanceId"/> of the template while the instance is in use; 0 otherwise.</summary>
    public int TemplateInstanceID { get; set; }

    /// <summary>Set once the instance's scene object has been destroyed.</summary>
    public bool ObjectDestroyed
    {
        // An object destroyed before it ever woke gets no destroy callback; the teardown flag covers it.
        get => objectDestroyed || IsDestroyed;
        set => objectDestroyed = value;
    }

    protected override void OnDestroy() => objectDestroyed = true;
}
