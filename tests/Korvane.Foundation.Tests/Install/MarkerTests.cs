/*
 * Checks the marker types that modules register to announce that an SDK has started. Markers
 * compare by kind, and a module that needs the SDK awaits the marker as it would any other
 * service. The second test runs both modules on a hand-ticked FrameLoop and reads the order from a
 * shared journal.
 */
using Korvane.Install;
using Korvane.Platform.Frame;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

public class MarkerTests
{
    [Fact]
    public void Markers_of_one_kind_are_equal_and_of_different_kinds_never()
    {
        Assert.Equal(new SdkInitializationMarkers.Adjust(), new SdkInitializationMarkers.Adjust());
        // The object type argument is needed because the two markers have different types.
        Assert.NotEqual<object>(new SdkInitializationMarkers.Adjust(), new SdkInitializationMarkers.AppMetrica());
        Assert.NotEqual<object>(new SdkInitializationMarkers.Firebase(), new SdkInitializationMarkers.AppMetrica());
    }

    [Fact]
    public void A_module_awaiting_the_adjust_marker_finishes_only_after_the_adjust_module_registered_it()
    {
        var journal = new List<string>();
        var adjust = new TestModule("Adjust", ScriptableModulePriority.EARLY, journal)
        {
            OnSetup = s => s.Provides<SdkInitializationMarkers.Adjust>(),
            OnInstall = async r =>
            {
                // The SDK starts over a few frames.
                await Frames.NextFrame();
                await Frames.NextFrame();
                journal.Add("adjust started");
                r.Register<SdkInitializationMarkers.Adjust>().To(new SdkInitializationMarkers.Adjust());
            },
        };
        // The lower number makes this module start first, so it really has to wait for a marker
        // that is not registered yet.
        var dependent = new TestModule("Adjust analytics", ScriptableModulePriority.EARLY - 50, journal)
        {
            OnInstall = async r =>
            {
                // Guards the request, since Get fails when no module provides the type.
                if (r.HasProviderFor(typeof(SdkInitializationMarkers.Adjust)))
                {
                    await r.Get<SdkInitializationMarkers.Adjust>();
                }
            },
        };
        var loop = new FrameLoop();
        using (loop.MakeCurrent())
        {
            var task = ScriptableModuleInstaller.Create([adjust, dependent], InstallHarness.Platform, new ProgressLog(), new ServicesContainer()).SetupAndInstall();
            // One frame after setup and two inside Adjust take at least three ticks. The limit of
            // five turns a stuck install into a failed assertion instead of an endless loop.
            for (var i = 0; i < 5 && !task.IsCompleted; i++)
            {
                loop.Tick(0.016f);
            }

            Assert.True(task.IsCompletedSuccessfully);
        }

        Assert.Equal(
            new[] { "install Adjust analytics", "install Adjust", "adjust started", "installed Adjust", "installed Adjust analytics" },
            journal.Where(j => j.StartsWith("install", StringComparison.Ordinal) || j == "adjust started"));
    }
}
