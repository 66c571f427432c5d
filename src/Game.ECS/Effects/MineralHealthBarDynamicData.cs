using System.Numerics;
using Korvane.Platform.Reactive;

// The state component is a plain record whose field the system reads by name.

namespace Game.ECS.Effects;

/// <summary>
/// What the health bar of one deposit shows, published in the screen layer's dynamic context while the
/// deposit is in the world: whose bar it is, where it is anchored and how opaque it is. Pooled and
/// reused for the next deposit; its lifetime is nested in the application's and ends with
/// <see cref="Dispose"/>. The values notify only when they change, so a standing deposit causes no
/// view work.
/// </summary>
public sealed class MineralHealthBarDynamicData : IDisposable
{
    private readonly Lifetime lifetime;
    private readonly LifetimeController lifetimeDisposer;

    public MineralHealthBarDynamicData(Lifetime appLifetime)
    {
        ArgumentNullException.ThrowIfNull(appLifetime);
        lifetimeDisposer = appLifetime.CreateNested();
        lifetime = lifetimeDisposer.Lifetime;
    }

    public Lifetime Lifetime => lifetime;

    /// <summary>The guid of the saved deposit the bar belongs to.</summary>
    public Atom<string> Guid { get; } = new(string.Empty);

    /// <summary>The world point the bar is anchored to.</summary>
    public Atom<Vector3> WorldPos { get; } = new();

    /// <summary>From 0 (hidden) to 1.</summary>
    public Atom<float> Opacity { get; } = new();

    public void Dispose() => lifetimeDisposer.Dispose();
}

/// <summary>The health-bar data a deposit holds while it is in the world; cleared once given back.</summary>
public struct MineralHealthBarStateComponent
{
    public MineralHealthBarDynamicData? data;
}
