/*
 * Binds named scene components to the field readers that fill them in, all through one chained
 * call on the registry passed to Register. Most entries pair a name with a lambda that takes the
 * component and its fields, and pass the component's current value as the fallback, so defaults
 * stay in the component classes. The names and field keys are the file format: they may differ
 * from the class ("NavAgent" binds NavMeshAgent, "Animator" binds AnimationPlayer), so classes can
 * be renamed freely but the strings cannot. HeroPose supplies its own binder, while EntityProvider
 * and RemoveEntityOnDestroy are registered without one. No state is kept here.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Navigation;
using Korvane.Platform.Particles;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Scene;

/// <summary>The scene-file names and fields of the engine's own components.</summary>
public static class EngineComponents
{
    /// <summary>
    /// Registers "BoxCollider", "SphereCollider", "CapsuleCollider", "Camera", "VirtualCamera",
    /// "CameraRigDriver", "ImpulseSource", "ScaleCameraToMatchWidth", "CameraOrthoCulling",
    /// "LocationBackgroundPlane", "NavAgent", "Animator", "MeshRenderer", "ParticleSystem", "Hover",
    /// "ProximityHinge", "HeroPose", "EntityProvider" and "RemoveEntityOnDestroy".
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // The result of the chain is a registry again, so a caller can go on registering its own
        // components on the returned value.
        return registry
            .Register<BoxCollider>("BoxCollider", (c, f) =>
            {
                // Fields shared by the colliders come from the helper; only the shape's own fields
                // are read here.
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
                // A key has meaning only within its component: "size" is a single number here, a
                // Vector3 for BoxCollider and a Vector2 for CameraOrthoCulling.
                c.OrthographicSize = f.GetFloat("size", c.OrthographicSize);
                c.ClearFlags = f.GetEnum("clearFlags", c.ClearFlags);
                // The field carries three numbers, so the fallback is cut down to the colour's X,
                // Y and Z.
                var background = f.GetVector3("background", new Vector3(c.BackgroundColor.X, c.BackgroundColor.Y, c.BackgroundColor.Z));
                // Alpha is set to 1 whether or not the field is present: a background of (0.1,
                // 0.2, 0.3) becomes (0.1, 0.2, 0.3, 1), and a default alpha of 0.5 would also end
                // as 1.
                c.BackgroundColor = new Vector4(background, 1f);
                c.CullingMask = f.GetInt("cullingMask", c.CullingMask);
            })
            .Register<VirtualCamera>("VirtualCamera", (c, f) =>
            {
                c.Priority = f.GetInt("priority", c.Priority);
                c.FollowOffset = f.GetVector3("followOffset", c.FollowOffset);
                c.FollowDamping = f.GetFloat("followDamping", c.FollowDamping);
            })
            .Register<CameraRigDriver>("CameraRigDriver", (c, f) => c.ManualUpdateMode = f.GetBool("manual", c.ManualUpdateMode))
            .Register<ImpulseSource>("ImpulseSource", (c, f) =>
            {
                c.direction = f.GetVector3("direction", c.direction);
                c.amplitude = f.GetFloat("amplitude", c.amplitude);
                c.duration = f.GetFloat("duration", c.duration);
                c.frequency = f.GetFloat("frequency", c.frequency);
            })
            .Register<ScaleCameraToMatchWidth>("ScaleCameraToMatchWidth", (c, f) =>
            {
                // The camera is delivered through a callback, not a return value, so code added to
                // this binder must not count on c.cam being set once this call returns.
                f.GetComponentReference<Camera>("cam", camera => c.cam = camera);
                c.baseSize = f.GetFloat("baseSize", c.baseSize);
                c.minSize = f.GetFloat("minSize", c.minSize);
                c.maxSize = f.GetFloat("maxSize", c.maxSize);
            })
            .Register<CameraOrthoCulling>("CameraOrthoCulling", (c, f) =>
            {
                f.GetComponentReference<Camera>("cam", camera => c.cam = camera);
                c.size = f.GetVector2("size", c.size);
                c.zNear = f.GetFloat("zNear", c.zNear);
                c.zFar = f.GetFloat("zFar", c.zFar);
            })
            .Register<LocationBackgroundPlane>("LocationBackgroundPlane", (c, f) =>
            {
                c.mat = f.GetAssetAddress("mat", c.mat);
                c.scale = f.GetVector2("scale", c.scale);
                c.offset = f.GetVector2("offset", c.offset);
                c.originAngles = f.GetVector3("originAngles", c.originAngles);
                c.power = f.GetVector2("power", c.power);
            })
            .Register<NavMeshAgent>("NavAgent", (c, f) =>
            {
                c.Radius = f.GetFloat("radius", c.Radius);
                c.Speed = f.GetFloat("speed", c.Speed);
                c.Acceleration = f.GetFloat("acceleration", c.Acceleration);
                c.StoppingDistance = f.GetFloat("stoppingDistance", c.StoppingDistance);
            })
            .Register<AnimationPlayer>("Animator", (c, f) =>
            {
                // No fallback is passed, so the reader's result overwrites any controller the
                // component started with.
                c.Controller = f.GetAssetAddress("controller");
                // Parameter names are free-form, so the raw JSON is taken and checked by
                // ReadParameters. Without the field, StartParameters keeps its value; an empty
                // object replaces it with an empty dictionary.
                if (f.TryGetRaw("parameters", out var parameters))
                {
                    c.StartParameters = ReadParameters(parameters);
                }
            })
            .Register<MeshRenderer>("MeshRenderer", (c, f) =>
            {
                c.Enabled = f.GetBool("enabled", c.Enabled);
                c.Mesh = f.GetPrimitive("mesh", c.Mesh);
                c.Size = f.GetVector3("size", c.Size);
                // Material and model are read without a fallback, unlike the mesh above, so a
                // default set in the component does not survive binding.
                c.Material = f.GetAssetAddress("material");
                c.Model = f.GetAssetAddress("model");
            })
            .Register<ParticleSystem>("ParticleSystem", (c, f) =>
            {
                c.Duration = f.GetFloat("duration", c.Duration);
                c.Looping = f.GetBool("looping", c.Looping);
                c.RateOverTime = f.GetFloat("rate", c.RateOverTime);
                c.StartLifetime = f.GetFloat("lifetime", c.StartLifetime);
                c.LifetimeSpread = f.GetFloat("lifetimeSpread", c.LifetimeSpread);
                c.StartSpeed = f.GetFloat("speed", c.StartSpeed);
                c.GravityModifier = f.GetFloat("gravity", c.GravityModifier);
                c.ConeAngle = f.GetFloat("coneAngle", c.ConeAngle);
                c.Direction = f.GetVector3("direction", c.Direction);
                c.PlayOnAwake = f.GetBool("playOnAwake", c.PlayOnAwake);
                c.StartSize = f.GetFloat("size", c.StartSize);
                // Alpha is read only together with a colour; without "color" the whole StartColor,
                // its own alpha included, stays as it was.
                if (f.Has("color"))
                {
                    var color = f.GetVector3("color", Vector3.One);
                    // With color (1, 0.5, 0) and no "alpha", the result is (1, 0.5, 0, 1).
                    c.StartColor = new Vector4(color, f.GetFloat("alpha", 1f));
                }
            })
            .Register<Hover>("Hover", (c, f) =>
            {
                c.Amplitude = f.GetFloat("amplitude", c.Amplitude);
                c.Period = f.GetFloat("period", c.Period);
                c.Spin = f.GetFloat("spin", c.Spin);
            })
            .Register<ProximityHinge>("ProximityHinge", (c, f) =>
            {
                c.Tag = f.GetString("tag", c.Tag);
                c.Radius = f.GetFloat("radius", c.Radius);
                c.Open = f.GetVector3("open", c.Open);
                c.Seconds = f.GetFloat("seconds", c.Seconds);
            })
            .Register<HeroPose>("HeroPose", HeroPose.Bind)
            .Register<EntityProvider>("EntityProvider")
            .Register<RemoveEntityOnDestroy>("RemoveEntityOnDestroy");
    }

    /// <summary>
    /// Turns the Animator's "parameters" object into numbers by name, with booleans as 1 or 0:
    /// {"speed": 2.5, "armed": true} gives speed 2.5 and armed 1. One bad entry throws, so no
    /// partial set reaches the component.
    /// </summary>
    private static Dictionary<string, float> ReadParameters(System.Text.Json.JsonElement value)
    {
        // Checked first because EnumerateObject throws a less helpful exception on arrays, strings
        // and null.
        if (value.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            throw new FormatException("field 'parameters' must be an object of parameter names and numbers");
        }

        // Ordinal comparison keeps "Speed" and "speed" as two parameters.
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var entry in value.EnumerateObject())
        {
            // Assigning by index lets the last of two equal names win instead of throwing. A
            // number beyond float's range, such as 1e39, fails the first arm's conversion or
            // finiteness test and ends in the throwing arm, as strings, null and nested values do.
            result[entry.Name] = entry.Value.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Number when entry.Value.TryGetSingle(out var number) && float.IsFinite(number) => number,
                System.Text.Json.JsonValueKind.True => 1f,
                System.Text.Json.JsonValueKind.False => 0f,
                _ => throw new FormatException("field 'parameters." + entry.Name + "' must be a number or true/false"),
            };
        }

        return result;
    }

    /// <summary>
    /// Takes the base Collider so the box, sphere and capsule binders can share it; a field added
    /// here becomes readable for those three at once.
    /// </summary>
    private static void BindCollider(Collider collider, ComponentFields fields)
    {
        collider.IsTrigger = fields.GetBool("isTrigger", collider.IsTrigger);
        collider.Center = fields.GetVector3("center", collider.Center);
    }
}
