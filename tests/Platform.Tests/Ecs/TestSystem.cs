using Korvane.Platform.Ecs;

namespace Platform.Tests.Ecs;

/// <summary>The smallest system a group can run, for tests of the world layer alone.</summary>
public abstract class TestSystem : ISystem
{
    public Korvane.Platform.Ecs.World? World { get; set; }

    public virtual void OnAwake()
    {
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
