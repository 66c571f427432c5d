using Korvane.Platform.Logging;

namespace Korvane.Platform.Frame;

/// <summary>Fire and forget: the task runs on by itself and a fault goes to the log, not to the caller.</summary>
public static class TaskExtensions
{
    private static readonly Action<Task> LogFault = static task => Report(task);

    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        task.ContinueWith(LogFault, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.AsTask().Forget();
    }

    private static void Report(Task task)
    {
        // A cancelled task is not a failure.
        if (!task.IsFaulted || task.Exception is not { } aggregate)
        {
            return;
        }

        foreach (var exception in aggregate.InnerExceptions)
        {
            Log.Exception(exception);
        }
    }
}
