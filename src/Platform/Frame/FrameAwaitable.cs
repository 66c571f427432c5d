using System.Runtime.CompilerServices;

namespace Korvane.Platform.Frame;

/// <summary>
/// The wait for the next frame's pump. A struct awaiter that hands the continuation to the loop:
/// an async method awaiting it every frame reuses its state machine and allocates nothing.
/// </summary>
public readonly struct FrameAwaitable
{
    private readonly FrameLoop loop;

    internal FrameAwaitable(FrameLoop loop)
    {
        this.loop = loop;
    }

    public Awaiter GetAwaiter() => new(loop);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameLoop loop;

        internal Awaiter(FrameLoop loop)
        {
            this.loop = loop;
        }

        /// <summary>Never complete at the await: the next frame is always later.</summary>
        public bool IsCompleted => false;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            var context = ExecutionContext.Capture();
            if (context is null)
            {
                loop.AddFrameWaiter(continuation);
                return;
            }

            loop.AddFrameWaiter(() => ExecutionContext.Run(context, static state => ((Action)state!).Invoke(), continuation));
        }

        public void UnsafeOnCompleted(Action continuation)
        {
            ArgumentNullException.ThrowIfNull(continuation);
            loop.AddFrameWaiter(continuation);
        }
    }
}

/// <summary>Frame waits on the loop bound to the calling thread.</summary>
public static class Frames
{
    public static FrameAwaitable NextFrame() => FrameLoop.Current.NextFrame();

    public static Task Delay(float seconds, bool ignoreTimeScale = false) => FrameLoop.Current.Delay(seconds, ignoreTimeScale);

    public static Task WaitUntil(Func<bool> predicate) => FrameLoop.Current.WaitUntil(predicate);
}
