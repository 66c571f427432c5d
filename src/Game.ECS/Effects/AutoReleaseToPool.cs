using Korvane.Platform.Frame;
using Korvane.Platform.Particles;
using Korvane.Platform.Scene;
using Korvane.Pools;

namespace Game.ECS.Effects;

/// <summary>
/// Gives a pooled effect back to its pool once it has played: each time the instance is taken (enabled)
/// the count starts again, and when <see cref="Seconds"/> have passed it goes back through
/// <see cref="EngineObjectPool.Destroy"/>. Without seconds set (0 or less), the longest run of the
/// particle systems on the object and its children: their duration plus their longest particle life.
/// The effect systems only take instances; without this, hits would pile effect objects up for the
/// whole location.
/// </summary>
public sealed class AutoReleaseToPool : Component, IFrameUpdate
{
    private float left;
    private float longestRun = -1f;

    public float Seconds { get; set; }

    public void OnFrameUpdate(in FrameTime time)
    {
        left -= time.DeltaTime;
        if (left <= 0f)
        {
            EngineObjectPool.Destroy(SceneObject);
        }
    }

    // A pooled effect is taken again and again: its particle systems are looked up once, on its first run.
    protected override void OnEnable() => left = Seconds > 0f ? Seconds : longestRun >= 0f ? longestRun : longestRun = LongestRun(SceneObject);

    private static float LongestRun(SceneObject obj)
    {
        var found = new List<ParticleSystem>();
        obj.GetComponents(found);
        var longest = 0f;
        foreach (var particles in found)
        {
            longest = MathF.Max(longest, particles.Duration + particles.MaxLifetime);
        }

        foreach (var child in obj.Children)
        {
            longest = MathF.Max(longest, LongestRun(child));
        }

        return longest;
    }
}
