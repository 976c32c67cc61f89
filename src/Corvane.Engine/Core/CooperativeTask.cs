using System.Collections;

namespace Corvane.Engine;

/// <summary>
/// A cooperative task: an iterator owned by a component that the frame loop resumes when what it
/// yielded is ready. A task can itself be yielded by another task, which then resumes when it ends.
/// </summary>
public sealed class CooperativeTask : IRequestHandle
{
    internal readonly IEnumerator Routine;
    internal WaitKind Kind;
    internal double Deadline;
    internal int YieldFrame;
    internal int WaitId;
    internal object? WaitObject;
    internal CooperativeTask? Continuation;

    internal CooperativeTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    public TaskState State { get; internal set; } = TaskState.Running;

    public bool IsDone => State != TaskState.Running;

    /// <summary>Ends the task where it stands. A task waiting for this one resumes.</summary>
    public void Stop() => Owner.Engine.Tasks.Finish(this, TaskState.Stopped);

    internal enum WaitKind
    {
        None,
        Frame,
        Seconds,
        RealSeconds,
        Custom,
        Request,
        Nested,
        EndOfFrame,
        PhysicsStep,
    }
}
