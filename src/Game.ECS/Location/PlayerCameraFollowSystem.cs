using System.Numerics;
using Game.ECS.Hero;
using Korvane;
using Korvane.Install;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;

namespace Game.ECS.Location;

/// <summary>
/// Keeps the hero in the player camera's view. Once a hero stands in the location, the player camera
/// follows it: it keeps the height above the hero and the heading the scene gave it, looks down
/// between <see cref="MinPitch"/> and <see cref="MaxPitch"/> degrees, and stands back just so far that
/// the hero is seen in the middle of the lower third of the picture, leaving the way ahead in view.
/// The camera rig then moves it there smoothly, every frame after the hero moved.
/// </summary>
public sealed class PlayerCameraFollowSystem : SystemBase
{
    public const float MinPitch = 45f;
    public const float MaxPitch = 50f;

    /// <summary>Where the hero appears, as a share of the picture's height from its bottom edge.</summary>
    public const float HeroViewportHeight = 0.3f;

    /// <summary>The height above the hero when the scene put the camera no higher than <see cref="MinHeight"/> above it.</summary>
    public const float DefaultHeight = 10f;

    public const float MinHeight = 2f;

    /// <summary>Seconds in which the camera closes most of the distance to its place.</summary>
    public const float Damping = 0.18f;

    private AspectFactory<HeroAspect>? heroes;
    private SingletonFilter? hero;
    private Stash<PlayerCameraComponent>? cameras;
    private SingletonFilter? camera;

    /// <summary>Whose main camera gives the field of view; the default scene manager unless set.</summary>
    public SceneManager? Scenes { get; set; }

    /// <summary>
    /// The place of a camera turned by <paramref name="rotation"/> with a vertical field of view of
    /// <paramref name="fieldOfView"/> degrees that sees a point <paramref name="height"/> below it at
    /// <see cref="HeroViewportHeight"/> of its picture, centred across: the offset from that point.
    /// </summary>
    public static Vector3 OffsetFor(Quaternion rotation, float fieldOfView, float height)
    {
        var slope = ((2f * HeroViewportHeight) - 1f) * MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var ray = Vector3.Transform(Vector3.Normalize(new Vector3(0f, slope, 1f)), rotation);
        if (ray.Y > -0.05f)
        {
            // A camera that does not look down at the point cannot see it from above.
            return new Vector3(0f, height, 0f);
        }

        return ray * (height / ray.Y);
    }

    /// <summary>The camera's heading kept, its pitch brought between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.</summary>
    public static Quaternion LookingDown(Quaternion rotation)
    {
        var euler = MathX.ToEuler(rotation);
        var pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        return MathX.FromEuler(Math.Clamp(pitch, MinPitch, MaxPitch), euler.Y, 0f);
    }

    public override void OnAwake()
    {
        var world = World!;
        heroes = WorldAspects.Factory<HeroAspect>(world);
        hero = world.Filter.Extend<HeroAspect>().Singleton();
        cameras = world.GetStash<PlayerCameraComponent>();
        camera = world.Filter.With<PlayerCameraComponent>().Singleton();
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!hero!.TryGetEntity(out var heroEntity) || !camera!.TryGetEntity(out var cameraEntity))
        {
            return;
        }

        var cam = cameras!.Get(cameraEntity).cam;
        var target = heroes!.Get(heroEntity).SceneNode;
        if (cam == null || !SceneObject.IsAlive(target) || ReferenceEquals(cam.Follow, target))
        {
            return;
        }

        var node = cam.SceneObject;
        var rotation = LookingDown(node.Rotation);
        var height = node.Position.Y - target.Position.Y;
        var fieldOfView = (Scenes ?? SceneManager.Default).MainCamera?.FieldOfView ?? 60f;
        node.Rotation = rotation;
        cam.FollowOffset = OffsetFor(rotation, fieldOfView, height > MinHeight ? height : DefaultHeight);
        cam.FollowDamping = Damping;
        cam.Follow = target;
    }
}

/// <summary>Runs the player camera's follow in a world group of its own, after the location's simulation.</summary>
[ScriptableModule("Game World")]
public sealed class PlayerCameraModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup) => ArgumentNullException.ThrowIfNull(setup);

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var world = await resolver.Get<IWorldRegistration>();
        world.RegisterInstaller(static group => group.AddExistingSystem<PlayerCameraFollowSystem>());
    }
}
