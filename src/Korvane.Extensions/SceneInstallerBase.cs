using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

namespace Korvane;

/// <summary>
/// A scene component that builds one systems group while its object is enabled: it fills the group in
/// <see cref="Install"/> and enters it into the world under <see cref="order"/>; disabling the object
/// (a scene unload does) takes the group out again, which disposes its systems.
/// </summary>
public abstract class SceneInstallerBase : Component
{
    /// <summary>The group's order in the world, set on the scene object; two installers may not share it.</summary>
    // A scene field, set by name from the scene file.
    public int order;

    private SystemsGroup? systemsGroup;

    /// <summary>The group built at the last enabling, while the object stays enabled.</summary>
    public SystemsGroup? SystemsGroup => systemsGroup;

    /// <summary>
    /// The world the group goes into: the world of the object's scene manager, which is the default world
    /// unless a host gave the manager its own.
    /// </summary>
    protected virtual World? TargetWorld => SceneObject.Scene?.Manager.World ?? World.Default;

    public abstract void Install(SystemsGroup group);

    protected override void OnEnable()
    {
        var world = TargetWorld;
        if (world is null)
        {
            Log.Error("Failed to install '" + SceneObject.Name + "': World.Default is null");
            return;
        }

        var group = world.CreateSystemsGroup();
        Install(group);
        systemsGroup = group;
        world.AddSystemsGroup(order, group);
    }

    protected override void OnDisable()
    {
        if (systemsGroup != null)
        {
            TargetWorld?.RemoveSystemsGroup(systemsGroup);
        }

        systemsGroup = null;
    }
}
