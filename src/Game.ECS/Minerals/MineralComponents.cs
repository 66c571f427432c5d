using Game.Domain.Minerals;
using Game.ECS.Location;
using Korvane.Platform.Cameras;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Tweening;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.Minerals;

/// <summary>A deposit on screen: how near the destination must come to mine it, what its animations move, and the saved deposit it shows.</summary>
public struct MineralComponent
{
    /// <summary>The distance from the deposit within which the destination starts mining it.</summary>
    public float mineRadius;

    /// <summary>
    /// How far the deposit's drawn shape reaches above its origin, in world units; what is anchored
    /// over the deposit (its health bar) sits just above this.
    /// </summary>
    public float height;

    /// <summary>The child the hit and destroy animations move, scale and turn.</summary>
    public SceneObject visualAnimationRoot;

    /// <summary>The last hit's punches of the animation root, played again by the next hit instead of new ones.</summary>
    public NodeTween? hitPunchScale;

    /// <inheritdoc cref="hitPunchScale"/>
    public NodeTween? hitPunchRotation;

    /// <summary>What shakes the camera on a hit.</summary>
    public ImpulseSource impulseSource;

    /// <summary>The renderers whose material shows whether the deposit has been hit.</summary>
    public MineralRendererInfo[] visualRenderers;

    /// <summary>The saved alive deposit; set when it is spawned.</summary>
    public AliveMineralModel model;
}

/// <summary>One renderer of a deposit and its two materials (asset addresses).</summary>
public struct MineralRendererInfo
{
    public MeshRenderer renderer;

    /// <summary>Shown while the deposit has never been hit.</summary>
    public string? lockedMaterial;

    /// <summary>Shown once it has been hit; when empty, the renderer's own material the first time it is looked at.</summary>
    public string? regularMaterial;
}

/// <summary>A destroyed deposit, removed when <see cref="secondsToDestroy"/> runs out.</summary>
public struct MineralDestroyedMarker : IDestroyCountdown
{
    public float secondsToDestroy;

    float IDestroyCountdown.SecondsToDestroy
    {
        readonly get => secondsToDestroy;
        set => secondsToDestroy = value;
    }
}

/// <summary>One camera shake a hit may give: its weight among the others and its force.</summary>
public readonly record struct ImpulseInfo(float probability, float force);
