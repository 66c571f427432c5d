using Korvane.Platform.Frame;

namespace Korvane.Foundation.Tests.Support;

/// <summary>Runs an asynchronous step on a frame loop of its own, ticking until it ends.</summary>
public static class FrameLoopRunner
{
    public static async Task Run(Func<Task> step, int maxFrames = 20)
    {
        var loop = new FrameLoop();
        using (loop.MakeCurrent())
        {
            var task = step();
            for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
            {
                loop.Tick(0.016f);
            }

            if (!task.IsCompleted)
            {
                throw new TimeoutException("The step did not end within " + maxFrames + " frames");
            }

            await task;
        }
    }
}
