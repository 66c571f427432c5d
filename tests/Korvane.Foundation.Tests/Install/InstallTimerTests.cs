/*
 * Checks what an install reports about its timing and how it uses frames. The first test captures
 * the log and the SDK events around a harness install; the second drives the installer by hand on
 * a FrameLoop, where nothing advances until Tick is called.
 */
using Korvane.Foundation.Tests.Support;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

public class InstallTimerTests
{
    [Fact]
    public async Task Each_logged_module_reports_once_and_a_not_logged_module_stays_silent()
    {
        using var sdk = new SdkScope();
        using var log = CaptureLogSink.Attach();
        var logged = new TestModule("TimedModuleUnderTest") { OnInstall = r => r.Get<Gamma>() };
        var silent = new NonLoggedModule("SilentModuleUnderTest");
        var gammas = ScriptableModuleFactory.Service<Gamma, Gamma>();

        await new InstallHarness().Install(logged, silent, gammas);

        // Gamma's factory-made module must stay out of the log like the silent one, so exactly one
        // timing line and one event remain.
        Assert.Single(log.Messages(LogLevel.Info), m => m.StartsWith("[DT] module_install/TimedModuleUnderTest done in ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.Contains("SilentModuleUnderTest", StringComparison.Ordinal) || m.Contains("/Gamma", StringComparison.Ordinal));
        var events = sdk.Sdk.EventsNamed("debug_timer").ToList();
        Assert.Single(events);
        Assert.Contains("\"module_install\":\"TimedModuleUnderTest\"", events[0].Json, StringComparison.Ordinal);
    }

    [Fact]
    public void The_public_installer_waits_one_frame_of_the_running_loop_between_setup_and_pre_install()
    {
        var journal = new List<string>();
        var loop = new FrameLoop();
        using (loop.MakeCurrent())
        {
            // No yield function is passed, so the installer waits on the loop made current above.
            var installer = ScriptableModuleInstaller.Create([new TestModule("a", 0, journal)], InstallHarness.Platform, new ProgressLog(), new ServicesContainer());

            var task = installer.SetupAndInstall();
            // Setup runs synchronously inside the call; the remaining phases wait for the frame,
            // and a single tick then carries the task to its end.
            Assert.Equal(new[] { "setup a" }, journal);
            Assert.False(task.IsCompleted);

            loop.Tick(0.016f);

            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(new[] { "setup a", "pre a", "install a", "installed a", "post a" }, journal);
        }
    }
}
