using System.Collections.Concurrent;

namespace Cubrava.Engine;

/// <summary>
/// The main thread's synchronization context: continuations of awaited tasks are queued here and
/// run once per frame inside <see cref="GameEngine.Step"/>, so <c>await Task.Delay(ms)</c> resumes on
/// the main thread. Exceptions are logged, never thrown into the loop.
/// </summary>
public sealed class TaskPump : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue_ = new();

    public int Pending => queue_.Count;

    // Continuations posted on the stepping thread while a completion runs in place.
    private readonly List<(SendOrPostCallback Callback, object? State)> inPlace_ = new();
    private int inPlaceThread_ = -1;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (inPlaceThread_ == Environment.CurrentManagedThreadId)
        {
            inPlace_.Add((d, state));
            return;
        }

        queue_.Enqueue((d, state));
    }

    /// <summary>
    /// Completes the task and runs the continuations that its completion posts here at once, in
    /// the order posted, instead of in the frame's task pass.
    /// </summary>
    internal void CompleteInPlace(TaskCompletionSource tcs)
    {
        if (inPlaceThread_ != -1)
        {
            // Already completing one in place: this one's continuations follow it.
            tcs.TrySetResult();
            return;
        }

        inPlaceThread_ = Environment.CurrentManagedThreadId;
        try
        {
            tcs.TrySetResult();
        }
        finally
        {
            inPlaceThread_ = -1;
        }

        // A continuation that posts again (a second await) is queued for the task pass as usual.
        for (int i = 0; i < inPlace_.Count; i++)
        {
            Invoke(inPlace_[i]);
        }

        inPlace_.Clear();
    }

    private static void Invoke((SendOrPostCallback Callback, object? State) item)
    {
        try
        {
            item.Callback(item.State);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Task failed");
        }
    }

    /// <summary>
    /// Runs the callback now when called on the thread that steps the engine (it is already the
    /// main thread); from another thread it is queued for the next frame and the caller waits.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        queue_.Enqueue((_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        }, null));
        done.Wait();
        if (failure != null)
        {
            throw new InvalidOperationException("A callback sent to the main thread failed", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Run()
    {
        // Only what was queued before this pass runs now; work it queues runs next frame.
        int n = queue_.Count;
        for (int i = 0; i < n && queue_.TryDequeue(out var item); i++)
        {
            Invoke(item);
        }
    }
}
