namespace Corvane.Shell.Content;

/// <summary>One job handed to <see cref="BackgroundJobs"/>; the main thread polls <see cref="IsDone"/>.</summary>
public sealed class BackgroundJob
{
    private int _done;

    /// <summary>Set by the worker once the job has ended, whether it succeeded or threw.</summary>
    public bool IsDone => Volatile.Read(ref _done) == 1;

    internal void MarkDone() => Volatile.Write(ref _done, 1);
}
