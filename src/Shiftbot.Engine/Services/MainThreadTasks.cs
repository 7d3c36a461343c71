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

    public static Task ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return ContinueOnMainThread((Task)task, t => continuation((Task<T>)t));
    }
}
