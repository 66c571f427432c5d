using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Boot;

/// <summary>
/// The preloader's progress bar and fade. The bar never stands still: it creeps forward on its own
/// and catches up quickly with the progress the module installer reports; hiding fades the whole
/// preloader out. The host draws it from <see cref="canvasGroup"/> and <see cref="progressSlider"/>.
/// While its object is live it moves once per frame of the loop it was enabled on.
/// </summary>
public sealed class PreloaderUI : Component, IFrameStep
{
    public const float HideDuration = 0.2f;

    /// <summary>How far the bar moves by itself per second, as a share of its range.</summary>
    public const float CreepPerSecond = 0.1f;

    /// <summary>How fast the bar catches up with reported progress, in ranges per second.</summary>
    public const float CatchUpPerSecond = 5f;

    // Template fields, set when the template is built.
    public CanvasGroup canvasGroup;
    public ProgressSlider progressSlider;

    private float targetProgress;
    private FrameLoop? loop;

    public PreloaderUI()
        : this(new CanvasGroup(), new ProgressSlider())
    {
    }

    public PreloaderUI(CanvasGroup canvasGroup, ProgressSlider progressSlider)
    {
        this.canvasGroup = canvasGroup ?? throw new ArgumentNullException(nameof(canvasGroup));
        this.progressSlider = progressSlider ?? throw new ArgumentNullException(nameof(progressSlider));
    }

    /// <summary>The last progress reported, 0 to 1.</summary>
    public float TargetProgress => targetProgress;

    /// <summary>The instance was created: it starts fully opaque.</summary>
    protected override void Awake() => ShowCanvasGroup(canvasGroup);

    protected override void OnEnable()
    {
        loop = FrameLoop.Current;
        loop.AddStep(FramePhase.Components, this);
    }

    protected override void OnDisable()
    {
        loop?.RemoveStep(FramePhase.Components, this);
        loop = null;
    }

    // A copy made from the template gets a bar and an opacity of its own.
    protected override Component CreateCopy()
    {
        var copy = (PreloaderUI)base.CreateCopy();
        copy.canvasGroup = new CanvasGroup { Alpha = canvasGroup.Alpha };
        copy.progressSlider = new ProgressSlider(progressSlider.MinValue, progressSlider.MaxValue) { Value = progressSlider.Value };
        copy.loop = null;
        return copy;
    }

    public void UpdateProgress(float progress) => targetProgress = progress;

    public void Run(in FrameTime time) => UpdateProgressSlider(time.DeltaTime);

    /// <summary>One frame of bar movement over <paramref name="deltaTime"/> seconds.</summary>
    public void UpdateProgressSlider(float deltaTime)
    {
        // The creep goes on past the reported progress; the slider keeps the value inside its range.
        progressSlider.Value += deltaTime * CreepPerSecond;
        var value = progressSlider.Value;
        if (value < targetProgress)
        {
            progressSlider.Value = MoveTowards(value, targetProgress, deltaTime * CatchUpPerSecond);
        }
    }

    public Task AnimateHide() => AnimateHideCanvasGroup(canvasGroup, HideDuration);

    /// <summary>
    /// Fades the group out over <paramref name="duration"/> seconds of frames, starting with the
    /// calling frame's time; a frame longer than the whole fade ends it at once.
    /// </summary>
    public static async Task AnimateHideCanvasGroup(CanvasGroup group, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var loop = FrameLoop.Current;
        var v = 0f;
        while (true)
        {
            v += loop.Time.DeltaTime / duration;
            if (v >= 1f)
            {
                group.Alpha = 0f;
                return;
            }

            group.Alpha = 1f - v;
            await loop.NextFrame();
        }
    }

    public static void ShowCanvasGroup(CanvasGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Alpha = 1f;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + (Math.Sign(target - current) * maxDelta);
}

/// <summary>The opacity of a whole piece of screen, 0 (hidden) to 1.</summary>
public sealed class CanvasGroup
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>A bar whose value is kept within its range.</summary>
public sealed class ProgressSlider
{
    private float value;

    public ProgressSlider(float minValue = 0f, float maxValue = 1f)
    {
        if (!(maxValue > minValue))
        {
            throw new ArgumentOutOfRangeException(nameof(maxValue), maxValue, "The slider's range must not be empty");
        }

        MinValue = minValue;
        MaxValue = maxValue;
        value = minValue;
    }

    public float MinValue { get; }

    public float MaxValue { get; }

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue => (value - MinValue) / (MaxValue - MinValue);
}
