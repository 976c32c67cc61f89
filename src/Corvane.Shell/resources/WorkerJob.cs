using Corvane.Engine;

namespace Corvane.Shell.Resources;

/// <summary>Work on a thread-pool worker that a cooperative task waits for; the result is read on the main thread.</summary>
internal sealed class WorkerJob<T> : IRequestHandle
{
    private readonly Task<T> _task;

    public WorkerJob(Func<T> work) => _task = Task.Run(work);

    public bool IsDone => _task.IsCompleted;

    /// <summary>The result; rethrows what the work threw.</summary>
    public T Result => _task.GetAwaiter().GetResult();
}
