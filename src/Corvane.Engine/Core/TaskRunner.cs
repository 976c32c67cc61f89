/*
 * Drives iterator-based tasks on the engine's frames. Start runs a routine at once to its first
 * yield; Advance makes each further step, and Wait turns the yielded object into a wait kind and
 * files the task in one of three lists. The Resume methods step the tasks whose wait is over and
 * keep the rest for a later pass. Finish ends a task and directly steps a parent that waits for
 * it.
 */
using System.Collections;
using Kind = Corvane.Engine.CooperativeTask.WaitKind;

namespace Corvane.Engine;

/// <summary>
/// Resumes the cooperative tasks of one engine. Frame waits (one frame, seconds, real seconds, custom
/// waits, request handles) are checked in the frame's task phase, from the frame after the yield on;
/// end-of-frame and physics waits resume at their own points of the frame.
/// </summary>
internal sealed class TaskRunner
{
    /// <summary>
    /// Tolerance for rounding in the clocks: with a deadline of 1.5, a time of 1.499995 counts as
    /// reached instead of costing one more frame.
    /// </summary>
    private const double TimeEpsilon = 1e-5;
    private static readonly Func<CooperativeTask, bool> Always = static _ => true;

    private readonly Engine _engine;
    private readonly Func<CooperativeTask, bool> _isFrameWaitReady;

    public TaskRunner(Engine engine)
    {
        _engine = engine;
        _isFrameWaitReady = IsFrameWaitReady;
    }

    // Each entry carries the wait it was made for: a task resumed early (its nested task ended) leaves a
    // stale entry behind, which is skipped.
    private List<(CooperativeTask Task, int Wait)> _frameWaits = [];
    private List<(CooperativeTask Task, int Wait)> _endOfFrameWaits = [];
    private List<(CooperativeTask Task, int Wait)> _physicsWaits = [];
    /// <summary>
    /// Empty between passes; Resume swaps it with the list it walks, so passes reuse the same
    /// buffers.
    /// </summary>
    private List<(CooperativeTask Task, int Wait)> _spare = [];

    public int RunningCount { get; private set; }

    public CooperativeTask Start(Component owner, IEnumerator routine)
    {
        var task = new CooperativeTask(owner, routine);
        (owner._tasks ??= []).Add(task);
        RunningCount++;
        // Registered and counted first, because a routine that ends before its first yield goes
        // through Finish inside this call; the returned task may already be done.
        Advance(task);
        return task;
    }

    public void ResumeFrameWaits() => Resume(ref _frameWaits, _isFrameWaitReady);

    public void ResumeEndOfFrameWaits() => Resume(ref _endOfFrameWaits, Always);

    public void ResumePhysicsWaits() => Resume(ref _physicsWaits, Always);

    public void Finish(CooperativeTask task, TaskState state)
    {
        // A second call changes nothing, so RunningCount falls once per task.
        if (task.State != TaskState.Running)
        {
            return;
        }
        task.State = state;
        task.Kind = Kind.None;
        task.WaitObject = null;
        task.Owner._tasks?.Remove(task);
        RunningCount--;
        // The parent steps within this call, not in the next frame, whatever state the child ended
        // in. The test skips a parent that has ended or moved on to another wait.
        if (task.Continuation is { State: TaskState.Running, Kind: Kind.Nested } parent && ReferenceEquals(parent.WaitObject, task))
        {
            task.Continuation = null;
            Advance(parent);
        }
    }

    private void Resume(ref List<(CooperativeTask Task, int Wait)> list, Func<CooperativeTask, bool> ready)
    {
        if (list.Count == 0)
        {
            return;
        }
        var current = list;
        // Steps below can add waits. They go to the swapped-in list, so the walked one is not
        // modified, and a task that yields the same wait again resumes in a later pass.
        list = _spare;
        foreach (var entry in current)
        {
            var task = entry.Task;
            if (task.State != TaskState.Running || task.WaitId != entry.Wait)
            {
                continue;
            }
            if (ready(task))
            {
                Advance(task);
            }
            else
            {
                list.Add(entry);
            }
        }
        current.Clear();
        _spare = current;
    }

    private bool IsFrameWaitReady(CooperativeTask task)
    {
        // Applies before the kind is looked at: WaitForSeconds(0) yielded in frame 10 is ready in
        // frame 11, not in frame 10.
        if (_engine.Time.FrameCount <= task.YieldFrame)
        {
            return false;
        }
        return task.Kind switch
        {
            Kind.Frame => true,
            Kind.Seconds => _engine.Time.FrameTime >= task.Deadline - TimeEpsilon,
            Kind.RealSeconds => _engine.Time.RealtimeSinceStartup >= task.Deadline - TimeEpsilon,
            Kind.Custom => IsOver((CustomWait)task.WaitObject!),
            Kind.Request => ((IRequestHandle)task.WaitObject!).IsDone,
            Kind.Nested => ((CooperativeTask)task.WaitObject!).IsDone,
            _ => true,
        };
    }

    /// <summary>Whether a custom wait is over; one that throws (logged) is. Asked every frame, so it allocates nothing.</summary>
    private bool IsOver(CustomWait wait)
    {
        try
        {
            return !wait.KeepWaiting;
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
            return true;
        }
    }

    private void Advance(CooperativeTask task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
            // The exception ends here: a waiting parent is resumed as usual and does not receive
            // it.
            Finish(task, TaskState.Faulted);
            return;
        }
        // The routine may have ended its own task during MoveNext; it must then not be filed for
        // another wait.
        if (task.State != TaskState.Running)
        {
            return;
        }
        if (!more)
        {
            Finish(task, TaskState.Completed);
            return;
        }
        Wait(task, task.Routine.Current);
    }

    private void Wait(CooperativeTask task, object? yielded)
    {
        task.YieldFrame = _engine.Time.FrameCount;
        task.WaitObject = yielded;
        task.WaitId++;
        switch (yielded)
        {
            case WaitForSeconds s:
                task.Kind = Kind.Seconds;
                task.Deadline = _engine.Time.FrameTime + s.Seconds;
                break;
            case WaitForRealSeconds s:
                task.Kind = Kind.RealSeconds;
                task.Deadline = _engine.Time.RealtimeSinceStartup + s.Seconds;
                break;
            case WaitForEndOfFrame:
                task.Kind = Kind.EndOfFrame;
                _endOfFrameWaits.Add((task, task.WaitId));
                return;
            case WaitForPhysicsStep:
                task.Kind = Kind.PhysicsStep;
                _physicsWaits.Add((task, task.WaitId));
                return;
            case CustomWait:
                task.Kind = Kind.Custom;
                break;
            case IEnumerator nested:
                // The child runs to its first yield here. If it ends at once, WaitFor sets no
                // continuation and the parent goes on in the next frame through the frame list.
                var child = Start(task.Owner, nested);
                WaitFor(task, child);
                break;
            case CooperativeTask other:
                WaitFor(task, other);
                break;
            case IRequestHandle:
                task.Kind = Kind.Request;
                break;
            default:
                task.Kind = Kind.Frame;
                break;
        }
        _frameWaits.Add((task, task.WaitId));
    }

    private static void WaitFor(CooperativeTask task, CooperativeTask other)
    {
        task.Kind = Kind.Nested;
        task.WaitObject = other;
        if (!other.IsDone)
        {
            // There is one slot: a later waiter replaces an earlier one, which then resumes
            // through the IsDone check of the frame pass.
            other.Continuation = task;
        }
    }
}
