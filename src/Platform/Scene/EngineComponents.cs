using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Scene;

/// <summary>The scene-file names and fields of the engine's own components.</summary>
public static class EngineComponents
{
    /// <summary>Registers "BoxCollider", "SphereCollider", "CapsuleCollider", "Camera", "VirtualCamera", "CameraRigDriver", "NavAgent", "Animator", "MeshRenderer", "EntityProvider" and "RemoveEntityOnDestroy".</summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<BoxCollider>("BoxCollider", (c, f) =>
            {
                BindCollider(c, f);
                c.Size = f.GetVector3("size", c.Size);
            })
            .Register<SphereCollider>("SphereCollider", (c, f) =>
            {
                BindCollider(c, f);
                c.Radius = f.GetFloat("radius", c.Radius);
            })
            .Register<CapsuleCollider>("CapsuleCollider", (c, f) =>
            {
                BindCollider(c, f);
                c.Radius = f.GetFloat("radius", c.Radius);
                c.Height = f.GetFloat("height", c.Height);
                c.Direction = f.GetEnum("direction", c.Direction);
            })
            .Register<Camera>("Camera", (c, f) =>
            {
                c.IsMain = f.GetBool("main", c.IsMain);
                c.FieldOfView = f.GetFloat("fov", c.FieldOfView);
                c.NearClip = f.GetFloat("near", c.NearClip);
                c.FarClip = f.GetFloat("far", c.FarClip);
                c.Orthographic = f.GetBool("orthographic", c.Orthographic);
                c.OrthographicSize = f.GetFloat("size", c.OrthographicSize);
                c.ClearFlags = f.GetEnum("clearFlags", c.ClearFlags);
                var background = f.GetVector3("background", new Vector3(c.BackgroundColor.X, c.BackgroundColor.Y, c.BackgroundColor.Z));
                c.BackgroundColor = new Vector4(background, 1f);
                c.CullingMask = f.GetInt("cullingMask", c.CullingMask);
            })
            .Register<VirtualCamera>("VirtualCamera", (c, f) => c.Priority = f.GetInt("priority", c.Priority))
            .Register<CameraRigDriver>("CameraRigDriver", (c, f) => c.ManualUpdateMode = f.GetBool("manual", c.ManualUpdateMode))
            .Register<NavMeshAgent>("NavAgent", (c, f) =>
            {
                c.Radius = f.GetFloat("radius", c.Radius);
                c.Speed = f.GetFloat("speed", c.Speed);
                c.Acceleration = f.GetFloat("acceleration", c.Acceleration);
                c.StoppingDistance = f.GetFloat("stoppingDistance", c.StoppingDistance);
            })
            .Register<AnimationPlayer>("Animator", (c, f) => c.Controller = f.GetAssetAddress("controller"))
            .Register<MeshRenderer>("MeshRenderer", (c, f) =>
            {
                c.Enabled = f.GetBool("enabled", c.Enabled);
                c.Mesh = f.GetPrimitive("mesh", c.Mesh);
                c.Size = f.GetVector3("size", c.Size);
                c.Material = f.GetAssetAddress("material");
                c.Model = f.GetAssetAddress("model");
            })
            .Register<EntityProvider>("EntityProvider")
            .Register<RemoveEntityOnDestroy>("RemoveEntityOnDestroy");
    }

    private static void BindCollider(Collider collider, ComponentFields fields)
    {
        collider.IsTrigger = fields.GetBool("isTrigger", collider.IsTrigger);
        collider.Center = fields.GetVector3("center", collider.Center);
    }
}
