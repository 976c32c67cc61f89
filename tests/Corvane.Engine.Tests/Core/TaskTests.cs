/*
 * Checks the engine's tasks: iterators started on a component that run until they yield a wait and
 * go on in a later frame. Steps is the usual iterator, writing one entry before its wait and one
 * after, so the log shows whether a task has resumed. The tests step the host by known frame times
 * and compare the log, the task's state, or both. They cover the kinds of wait, nesting, stopping
 * and failure.
 */
using System.Collections;
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class TaskTests
{
    private sealed class Host : Component;

    /// <summary>
    /// A request that a test finishes by hand, to choose the frame in which the waiting task may go
    /// on.
    /// </summary>
    private sealed class Flag : IRequestHandle
    {
        public bool IsDone { get; set; }
    }

    private sealed class CountingWait(int until) : CustomWait
    {
        public int Asked;

        /// <summary>
        /// Counts before comparing: with until set to 3, the first two questions answer true and
        /// the third answers false and ends the wait.
        /// </summary>
        public override bool KeepWaiting => ++Asked < until;
    }

    private static IEnumerator Steps(List<string> log, object? wait, string name = "t")
    {
        // An iterator's body runs only when it is advanced, so this entry appears when the task
        // starts, not when Steps is called.
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":resumed");
    }

    [Fact]
    public void FirstStepRunsInsideTheCall()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // A null wait means going on in the next frame.
        var task = new SceneObject().AddComponent<Host>().StartTask(Steps(log, null));
        Assert.Equal(["t:start"], log);
        Assert.False(task.IsDone);
        host.Step();
        Assert.Equal(["t:start", "t:resumed"], log);
        Assert.Equal(TaskState.Completed, task.State);
    }

    /// <summary>
    /// With frames of 0.1 s, a wait of 0.25 s is still short at 0.2 and ends at 0.3, the third
    /// frame. A wait of zero still takes one frame.
    /// </summary>
    public static TheoryData<string, float, int> TimedWaits => new()
    {
        // wait kind, seconds, frames of 0.1 s until it resumes
        { "seconds", 0.3f, 3 },
        { "seconds-zero", 0f, 1 },
        { "real", 0.25f, 3 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsResumeInTheFirstFrameAtOrPastTheirTime(string kind, float seconds, int frames)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        object wait = kind == "real" ? new WaitForRealSeconds(seconds) : new WaitForSeconds(seconds);
        var task = new SceneObject().AddComponent<Host>().StartTask(Steps(log, wait));
        // Steps one frame fewer than expected and checks after each that the task still waits, so
        // both early and late resumption fail.
        for (var i = 1; i < frames; i++)
        {
            host.Step(0.1f);
            Assert.False(task.IsDone, $"resumed early, after frame {i}");
        }
        host.Step(0.1f);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void ScaledSecondsFollowTheTimeScaleAndRealSecondsDoNot()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0.5f;
        var log = new List<string>();
        var component = new SceneObject().AddComponent<Host>();
        var scaled = component.StartTask(Steps(log, new WaitForSeconds(0.5f)));
        var real = component.StartTask(Steps(log, new WaitForRealSeconds(0.5f)));
        // Five frames make 0.5 s of real time but only 0.25 s at half speed; the scaled wait needs
        // ten.
        host.StepFrames(5, 0.1f);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        host.StepFrames(5, 0.1f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void EndOfFrameAndPhysicsWaitsResumeAtTheirPointsOfTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var rec = new SceneObject("r").AddComponent<Recorder>();
        rec.Journal = journal;
        rec.StartTask(Steps(journal, WaitForEndOfFrame.Instance, "eof"));
        rec.StartTask(Steps(journal, WaitForPhysicsStep.Instance, "phys"));
        // Drops the two start entries, which were written inside StartTask.
        journal.Clear();
        host.Step(0.02f);
        // The physics wait resumes even before the component's first-frame hook, and the
        // end-of-frame wait after the last after-frame hook.
        Assert.Equal(["phys:resumed", "r:first", "r:frame", "r:after", "eof:resumed"], journal);
    }

    [Fact]
    public void CustomWaitsAndRequestHandlesAreAskedOncePerFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var component = new SceneObject().AddComponent<Host>();
        var custom = new CountingWait(until: 3);
        var flag = new Flag();
        var a = component.StartTask(Steps(log, custom));
        var b = component.StartTask(Steps(log, flag));
        host.StepFrames(2);
        // Two frames give two questions, so the wait is asked once in each frame and not at the
        // start.
        Assert.Equal(2, custom.Asked);
        Assert.False(a.IsDone);
        host.Step();
        Assert.Equal(3, custom.Asked);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        // Set between frames; the task notices it only when the next step asks.
        flag.IsDone = true;
        host.Step();
        Assert.True(b.IsDone);
    }

    private sealed class BrokenWait : CustomWait
    {
        /// <summary>
        /// Fails when the engine asks the wait, outside the body of the task's iterator.
        /// </summary>
        public override bool KeepWaiting => throw new InvalidOperationException("wait broken");
    }

    [Fact]
    public void AWaitThatThrowsIsLoggedAndOver()
    {
        using var host = new HeadlessHost();
        var logged = new List<LogEntry>();
        host.Engine.Log.MessageReceived += logged.Add;
        var log = new List<string>();
        var task = new SceneObject().AddComponent<Host>().StartTask(Steps(log, new BrokenWait()));
        host.Step();
        // A wait that throws counts as finished: the task resumes and ends as Completed, not
        // Faulted, and the error appears only in the log.
        Assert.Equal(["t:start", "t:resumed"], log);
        Assert.Equal(TaskState.Completed, task.State);
        Assert.Contains(logged, e => e.Level == LogLevel.Exception && e.Message.Contains("wait broken", StringComparison.Ordinal));
    }

    /// <summary>Frames stepped while tasks wait allocate nothing: a hot frame loop (a benchmark, a fast headless run) would otherwise collect now and then, stopping every thread.</summary>
    [Fact]
    public void FramesInWhichTasksWaitAllocateNothing()
    {
        using var host = new HeadlessHost();
        var component = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var done = false;
        // None of these four waits can end during the test: the count is out of reach, the flags
        // stay false and the time is too long.
        component.StartTask(Steps(log, new CountingWait(until: int.MaxValue), "custom"));
        component.StartTask(Steps(log, new WaitUntil(() => done), "until"));
        component.StartTask(Steps(log, new Flag(), "request"));
        component.StartTask(Steps(log, new WaitForSeconds(1000f), "seconds"));
        // Runs a few frames before measuring, so that one-time allocations of the first frames are
        // not counted.
        host.StepFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.DoesNotContain(log, l => l.EndsWith(":resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void ANestedTaskResumesItsParentWhenItEnds()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var component = new SceneObject().AddComponent<Host>();
        var parent = component.StartTask(Parent());
        // The yielded iterator is started as a child at once, so its first entry is also written
        // before StartTask returns.
        Assert.Equal(["parent:start", "child:start"], log);
        host.Step(0.1f);
        Assert.Equal(["parent:start", "child:start"], log);
        host.Step(0.1f);
        // The child's 0.2 s are over in the second frame, and the parent goes on in that same
        // frame instead of one later.
        Assert.Equal(["parent:start", "child:start", "child:resumed", "parent:after"], log);
        Assert.True(parent.IsDone);

        IEnumerator Parent()
        {
            log.Add("parent:start");
            yield return Steps(log, new WaitForSeconds(0.2f), "child");
            log.Add("parent:after");
        }
    }

    [Fact]
    public void TasksStopWithTheirObjectOrOnRequestButNotWhenTheComponentIsDisabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var obj = new SceneObject();
        var component = obj.AddComponent<Host>();
        var a = component.StartTask(Steps(log, new WaitForSeconds(1f), "a"));
        var b = component.StartTask(Steps(log, new WaitForSeconds(1f), "b"));
        var c = component.StartTask(Steps(log, null, "c"));

        component.StopTask(b);
        Assert.Equal(TaskState.Stopped, b.State);
        // Disabling the component leaves its tasks running, as c shows by finishing in the next
        // frame.
        component.Enabled = false;
        host.Step();
        Assert.True(c.IsDone);

        // Deactivating the object, in contrast, stops the task within the call. The two seconds
        // stepped below go well past its wait of one second.
        obj.SetActive(false);
        Assert.Equal(TaskState.Stopped, a.State);
        host.StepSeconds(2);
        Assert.DoesNotContain("a:resumed", log);
        // Starting a task on an inactive object is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => component.StartTask(Steps(log, null)));
    }

    [Fact]
    public void StopAllEndsEveryTaskAndDestructionStopsThem()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var component = new SceneObject().AddComponent<Host>();
        var a = component.StartTask(Steps(log, null));
        component.StopAllTasks();
        Assert.Equal(TaskState.Stopped, a.State);

        var b = component.StartTask(Steps(log, null));
        // Destroys the component only at the end of the frame, so the next step still lets b
        // finish.
        SceneObject.Destroy(component);
        host.Step();
        // Destruction comes at the end of the frame: the task had its frame first.
        Assert.Equal(TaskState.Completed, b.State);
        var c = new SceneObject().AddComponent<Host>();
        var d = c.StartTask(Steps(log, new WaitForSeconds(5)));
        // Immediate destruction leaves no such frame: the waiting task is stopped before the call
        // returns.
        SceneObject.DestroyImmediate(c.SceneObject);
        Assert.Equal(TaskState.Stopped, d.State);
        // Stopped and completed tasks are both taken off the engine's count.
        Assert.Equal(0, host.Engine.RunningTaskCount);
    }

    [Fact]
    public void AnExceptionInATaskEndsItAsFaultedAndIsLogged()
    {
        using var host = new HeadlessHost();
        var logged = new List<LogEntry>();
        host.Engine.Log.MessageReceived += logged.Add;
        var task = new SceneObject().AddComponent<Host>().StartTask(Bad());
        host.Step();
        Assert.Equal(TaskState.Faulted, task.State);
        Assert.Contains(logged, e => e.Level == LogLevel.Exception && e.Message.Contains("broken", StringComparison.Ordinal));

        static IEnumerator Bad()
        {
            // Yields once so that the exception is thrown during Step and not inside StartTask.
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }
}
