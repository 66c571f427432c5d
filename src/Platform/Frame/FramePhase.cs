namespace Korvane.Platform.Frame;

/// <summary>
/// The steps of one frame, in the order every frame runs them, headless or windowed. Time comes
/// first and the pump sits between UI input and the per-frame components; both are built into
/// the loop. Layers hook into the other phases with <see cref="FrameLoop.AddStep"/>.
/// </summary>
public enum FramePhase
{
    /// <summary>The backend or a test fills the input state.</summary>
    Input = 2,

    /// <summary>Trigger enter and exit callbacks.</summary>
    Physics = 3,

    /// <summary>Taps and drags; a tapped button may start a flow, which runs up to its first suspension.</summary>
    UiInput = 4,

    /// <summary>Per-frame engine components (the ticker's invalidation, camera helpers).</summary>
    Components = 6,

    /// <summary>The world's systems groups, in ascending order.</summary>
    WorldUpdate = 7,

    /// <summary>Navigation agents move.</summary>
    Navigation = 8,

    /// <summary>Animation clip events fire.</summary>
    Animation = 9,

    /// <summary>Tweens, UI sequencers (on unscaled time) and particles.</summary>
    Tweens = 10,

    /// <summary>The world's cleanup: one-frame events rotate and subscribers get their batches.</summary>
    WorldCleanup = 11,

    /// <summary>After the loop's reactive flush (stale reactions and bound views recompute once), the backend draws.</summary>
    Render = 12,
}

/// <summary>Something that runs once per frame in one phase.</summary>
public interface IFrameStep
{
    void Run(in FrameTime time);
}

/// <summary>
/// The loop's clock for the current frame: the scaled delta (delta x time scale, 0 while paused),
/// the unscaled delta, both running totals, the frame count (the first frame is 1) and a smoothed
/// scaled delta that damps one-off spikes; it equals the scaled delta on the first frame, so a
/// constant delta gives a constant smoothed delta.
/// </summary>
public readonly record struct FrameTime(
    float DeltaTime,
    float UnscaledDeltaTime,
    double Time,
    double UnscaledTime,
    long FrameCount,
    float SmoothDeltaTime = 0f);
