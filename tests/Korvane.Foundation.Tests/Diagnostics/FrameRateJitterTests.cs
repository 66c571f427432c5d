/*
 * Checks the frame rate jitter that a boolean game property turns on and off. Both tests boot a
 * harness, change the property through a transaction command, tick the loop and then read its
 * target rate. The first leaves the random source alone and so checks range and variety over many
 * frames; the second installs a stub and checks the exact bounds requested.
 */
using Korvane.Foundation.Tests.Boot;
using Korvane.GameProperties;
using Korvane.Modules;
using Korvane.Platform.Ecs;
using Korvane.Platform.Random;
using Xunit;

namespace Korvane.Foundation.Tests.Diagnostics;

public sealed class FrameRateJitterTests
{
    [Fact]
    public void While_the_switch_is_on_the_target_rate_changes_every_frame_within_20_to_59_and_stays_when_it_goes_off()
    {
        using var h = new BootHarness();
        h.Script.OnStartup = () =>
        {
            h.Loop.TargetFrameRate = 60;
            return Task.CompletedTask;
        };
        h.Started();

        h.Tick(5);
        Assert.Equal(60, h.Loop.TargetFrameRate);

        h.App.ExecuteWithTransaction(new SetBoolGamePropertyCommand(FrameRateJitterGameProperties.FpsJitterEnabled, true));
        var rates = new List<int>();
        for (var i = 0; i < 300; i++)
        {
            h.Tick();
            rates.Add(h.Loop.TargetFrameRate);
        }

        Assert.All(rates, r => Assert.InRange(r, 20, 59));
        // The range 20 to 59 holds 40 rates, so 300 draws should show well over 20 different ones.
        Assert.True(rates.Distinct().Count() > 20, "the rate should keep changing");

        h.App.ExecuteWithTransaction(new SetBoolGamePropertyCommand(FrameRateJitterGameProperties.FpsJitterEnabled, false));
        h.Tick();
        var last = h.Loop.TargetFrameRate;
        h.Tick(10);
        Assert.Equal(last, h.Loop.TargetFrameRate);
    }

    [Fact]
    public void The_rate_is_drawn_from_20_to_60_with_the_upper_end_excluded()
    {
        var asked = new List<(int Min, int Max)>();
        // Returning max - 1 gives the largest value the range allows, so a request for (20, 60)
        // must set 59.
        var stub = new FakeRandom { NextIntInRange = (min, max) => { asked.Add((min, max)); return max - 1; } };
        using var random = EngineRandom.Use(stub);
        using var h = new BootHarness().Started();

        h.App.ExecuteWithTransaction(new SetBoolGamePropertyCommand(FrameRateJitterGameProperties.FpsJitterEnabled, true));
        h.Tick();
        Assert.Equal((20, 60), asked[^1]);
        Assert.Equal(59, h.Loop.TargetFrameRate);
    }
}
