using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

/// <summary>
/// Attaches continuations that run on the main thread: the antecedent may end on any thread, the
/// continuation is posted to <see cref="MainThread"/> and runs at the next drain (once per frame).
/// The returned task ends after the continuation ran; never block the main thread on it.
/// </summary>
public static class MainThreadTasks
{
    public static Task ContinueOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(t => MainThread.Post(() =>
        {
            try
            {
                continuation(t);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
                throw;
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>
    /// The same outcome as <paramref name="task"/>, seen to end on the main thread: the returned task ends in the drain
    /// of the first frame that finds <paramref name="task"/> done (<see cref="MainThread.WhenSeen"/>), so code that polls
    /// it once per frame sees it end in the frame a recording noted, however long the work took on the replay.
    /// </summary>
    public static Task<T> SeenOnMainThread<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var seen = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.WhenSeen(task, () =>
        {
            if (task.IsCanceled) seen.TrySetCanceled();
            else if (task.IsFaulted) seen.TrySetException(task.Exception!.InnerExceptions);
            else seen.TrySetResult(task.Result);
        });
        return seen.Task;
    }

    public static Task ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return ContinueOnMainThread((Task)task, t => continuation((Task<T>)t));
    }
}
