/*
 * Pins down the timing of the preloader's progress bar and of its fade-out. The bar tests call
 * UpdateProgressSlider by hand with chosen frame times, while the fade and template tests drive a
 * FrameLoop that is made current first, since neither the fade nor the component is handed a loop.
 * The expected values follow from two speeds: a constant creep of 0.1 per second and a catch-up of
 * 5 per second towards reported progress that lies ahead.
 */
using Korvane.Boot;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;
using Xunit;

namespace Korvane.Foundation.Tests.Boot;

public sealed class PreloaderUITests
{
    [Fact]
    public void With_no_progress_reported_the_bar_still_reaches_its_end_after_ten_seconds_of_frames()
    {
        var preloader = new PreloaderUI();
        // At 0.1 per second a 1/60 s frame adds 1/600, so 599 frames give about 0.998. The two
        // further calls pass 600 frames, which absorbs float rounding, and the exact 1 shows that
        // the bar stops at its end.
        for (var i = 0; i < 599; i++)
        {
            preloader.UpdateProgressSlider(1f / 60);
        }

        Assert.InRange(preloader.progressSlider.Value, 0.99f, 1f);
        preloader.UpdateProgressSlider(1f / 60);
        preloader.UpdateProgressSlider(1f / 60);
        Assert.Equal(1f, preloader.progressSlider.Value);
    }

    [Theory]
    [InlineData(0.2f, 0.6f, 0.1f, 0.6f)] // 0.4 ahead with 0.5 of catch-up in 0.1 s: lands on the target
    [InlineData(0.2f, 1.0f, 0.1f, 0.71f)] // 0.8 ahead: creeps 0.01 and catches up 0.5
    [InlineData(0.5f, 0.3f, 0.1f, 0.51f)] // behind the bar: only the creep
    public void Progress_ahead_is_caught_up_quickly_and_progress_behind_changes_nothing(float start, float target, float dt, float expected)
    {
        var preloader = new PreloaderUI();
        preloader.progressSlider.Value = start;
        preloader.UpdateProgress(target);
        preloader.UpdateProgressSlider(dt);
        Assert.Equal(expected, preloader.progressSlider.Value, 4);
    }

    [Fact]
    public void A_full_range_ahead_is_reached_within_a_fifth_of_a_second()
    {
        var preloader = new PreloaderUI();
        preloader.UpdateProgress(1f);
        // Twelve frames are 0.2 s, and 0.2 × 5 covers the full range. The creep adds another 0.02,
        // so rounding cannot leave the bar short.
        for (var i = 0; i < 12; i++)
        {
            preloader.UpdateProgressSlider(1f / 60);
        }

        Assert.Equal(1f, preloader.progressSlider.Value);
    }

    /// <summary>
    /// The counts fit a fade of 0.2 s whose first step falls in the calling frame: 2 × 0.1, 4 ×
    /// 0.05, or a single frame of 0.5 that overshoots the end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2)]
    [InlineData(0.05f, 4)]
    [InlineData(0.5f, 1)]
    public void The_fade_starts_in_the_calling_frame_and_ends_at_zero(float frame, int framesToHide)
    {
        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        var group = new CanvasGroup();
        Task? fade = null;
        var seen = new List<float>();
        var frames = 0;
        loop.AddStep(FramePhase.Components, new Step(() =>
        {
            // The step runs in every tick, but ??= starts the fade only in the first. Alpha is
            // recorded straight after that call, so seen[0] shows whether the fade moved at once.
            fade ??= PreloaderUI.AnimateHideCanvasGroup(group, PreloaderUI.HideDuration);
            seen.Add(group.Alpha);
            frames++;
        }));

        // The limit of 100 frames turns a fade that never completes into a failed count instead of
        // a hang.
        while (fade is not { IsCompleted: true } && frames < 100)
        {
            loop.Tick(frame);
        }

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(framesToHide, frames);
        Assert.True(seen[0] < 1f || framesToHide == 1);
    }

    [Fact]
    public void An_instance_from_the_template_starts_opaque_with_a_bar_of_its_own_and_moves_every_frame()
    {
        var template = new SceneObject("Preloader");
        var ui = template.AddComponent(new PreloaderUI());
        // The template is made transparent on purpose: the copy must still start at alpha 1, so
        // the value is not simply carried over.
        ui.canvasGroup.Alpha = 0f;

        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        var scenes = new SceneManager();
        var copy = SceneObject.Instantiate(template, new SceneObject("Root", scenes.ActiveScene)).GetComponent<PreloaderUI>()!;

        Assert.NotSame(ui.canvasGroup, copy.canvasGroup);
        Assert.Equal(1f, copy.canvasGroup.Alpha);
        loop.Tick(1f);
        // One tick of 1 s creeps 0.1. The template's bar staying at 0 shows that the two do not
        // share a slider.
        Assert.Equal(0.1f, copy.progressSlider.Value, 5);
        Assert.Equal(0f, ui.progressSlider.Value);

        SceneObject.Destroy(copy.SceneObject);
        // A destroyed copy must no longer be updated, so its bar keeps the value from before this
        // tick.
        loop.Tick(1f);
        Assert.Equal(0.1f, copy.progressSlider.Value, 5);
    }

    /// <summary>
    /// Adapts a delegate to the loop's step interface; the frame time is ignored.
    /// </summary>
    private sealed class Step(Action run) : IFrameStep
    {
        public void Run(in FrameTime time) => run();
    }
}
