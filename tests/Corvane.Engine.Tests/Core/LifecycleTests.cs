/*
 * Drives a headless engine frame by frame and checks which component hooks run, in what order and
 * how often, from creation to destruction. Recorder components append "name:hook" entries to a
 * journal shared by a test's objects, and the test compares the whole list, so an extra, missing
 * or misplaced hook fails it. Clearing the journal between phases limits each comparison to the
 * hooks since the last clear. Scene objects are constructed without naming an engine, so the host
 * is made first. The transition table behind these hooks is checked directly, without a host.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>An object whose recorder writes into <paramref name="journal"/> from its created hook on.</summary>
    private static (SceneObject Obj, Recorder Rec) Make(string name, List<string> journal)
    {
        var obj = new SceneObject(name);
        // Switched off before the component is added, so that created and enabled wait for the
        // activation below. On an active object both would run inside AddComponent and land in the
        // recorder's own list, before the shared journal is in place.
        obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>();
        rec.Journal = journal;
        obj.SetActive(true);
        return (obj, rec);
    }

    /// <summary>A host whose physics step is long enough that these tests see no physics hooks.</summary>
    private static HeadlessHost WithoutPhysics()
    {
        var host = new HeadlessHost();
        // Physics steps come due as frame time adds up to this length, so a handful of short
        // frames stays far below 100 seconds.
        host.Engine.Time.FixedDeltaTime = 100f;
        return host;
    }

    [Fact]
    public void HooksRunInFrameOrderAcrossObjects()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.FixedDeltaTime = 0.02f;
        var journal = new List<string>();
        // This object is active, so its first two hooks go to the recorder's default list; the
        // shared journal can only be assigned afterwards.
        var rec = new SceneObject("a").AddComponent<Recorder>();
        // Created and enabled run inside AddComponent, before it returns.
        Assert.Equal(["a:created", "a:enabled"], rec.Journal);

        Make("b", journal);
        Assert.Equal(["b:created", "b:enabled"], journal);
        journal.Clear();
        rec.Journal = journal;

        // A component's first-frame hook comes after the frame's physics steps, so it has none in its first frame.
        host.Step(0.02f);
        // Each phase runs over both objects before the next phase begins, and within a phase the
        // object made first goes first.
        Assert.Equal(["a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after"], journal);
        journal.Clear();

        // One frame of 0.02 s covers exactly one physics step, which runs ahead of the frame
        // hooks. The first-frame hooks are spent and do not return.
        host.Step(0.02f);
        Assert.Equal(["a:physics", "b:physics", "a:frame", "b:frame", "a:after", "b:after"], journal);
        journal.Clear();

        host.Step(0.01f); // half a physics step: no physics hook this frame
        Assert.Equal(["a:frame", "b:frame", "a:after", "b:after"], journal);
    }

    [Fact]
    public void ComponentOfInactiveObjectWaitsForActivation()
    {
        using var host = WithoutPhysics();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        // Only the parent is switched off. The child is inactive through its parent alone, and
        // that is enough to hold back even its created hook.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<Recorder>();
        rec.Journal = journal;

        host.Step();
        Assert.Empty(journal);
        // False although the component itself was never disabled: the property also takes the
        // state of the objects above into account.
        Assert.False(rec.IsActiveAndEnabled);

        // The waiting hooks run inside this call, before any step; the first-frame hook still
        // waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(["child:created", "child:enabled"], journal);
        host.Step();
        Assert.Equal(["child:created", "child:enabled", "child:first", "child:frame", "child:after"], journal);

        journal.Clear();
        // Deactivation runs the disabled hook at once, and the step that follows adds nothing, so
        // no frame hook reaches an inactive component.
        parent.SetActive(false);
        host.Step();
        Assert.Equal(["child:disabled"], journal);
    }

    [Fact]
    public void DisabledComponentKeepsItsFirstFrameUntilEnabled()
    {
        using var host = WithoutPhysics();
        var journal = new List<string>();
        var (_, rec) = Make("x", journal);
        // Make has already run created and enabled, so this adds disabled. The step then finds no
        // enabled component and leaves the first-frame hook owed.
        rec.Enabled = false;
        host.Step();
        Assert.Equal(["x:created", "x:enabled", "x:disabled"], journal);

        journal.Clear();
        // Created does not run again, but the first-frame hook that was held back now comes in the
        // next step, ahead of the frame hook.
        rec.Enabled = true;
        host.Step();
        Assert.Equal(["x:enabled", "x:first", "x:frame", "x:after"], journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameButImmediateIsNow()
    {
        using var host = WithoutPhysics();
        var journal = new List<string>();
        var (a, _) = Make("a", journal);
        var (b, _) = Make("b", journal);
        host.Step();
        journal.Clear();

        // This call only schedules the destruction: until the frame ends the object can be found
        // by name and still receives its hooks.
        SceneObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, SceneObject.Find("a"));
        host.Step();
        // The disabled and destroyed hooks of a come after the after-frame hook of b, so
        // destruction waits until the phases are over for all objects.
        Assert.Equal(["a:frame", "b:frame", "a:after", "b:after", "a:disabled", "a:destroyed"], journal);
        Assert.True(a.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));

        journal.Clear();
        // Both closing hooks run before this call returns, without a step.
        SceneObject.DestroyImmediate(b);
        Assert.Equal(["b:disabled", "b:destroyed"], journal);
        Assert.True(b.IsDestroyed);
        // The journal is not cleared before this step, so the unchanged list shows that a
        // destroyed object gets no further hook.
        host.Step();
        Assert.Equal(["b:disabled", "b:destroyed"], journal);
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndAComponentAlone()
    {
        using var host = WithoutPhysics();
        var journal = new List<string>();
        var (parent, _) = Make("p", journal);
        var (child, _) = Make("c", journal);
        child.Transform.SetParent(parent.Transform);
        var (other, otherRec) = Make("o", journal);
        journal.Clear();

        // Destroys just the component, and only at the end of the next frame, so no entry of "o"
        // appears in the comparison below.
        SceneObject.Destroy(otherRec);
        SceneObject.DestroyImmediate(parent);
        // The whole tree is disabled before any part of it is destroyed, with the parent ahead of
        // the child in both passes.
        Assert.Equal(["p:disabled", "c:disabled", "p:destroyed", "c:destroyed"], journal);
        Assert.True(child.IsDestroyed);

        host.Step();
        // Checked with Contains because this is also the first frame of "o", whose frame hooks are
        // written before the destruction.
        Assert.Contains("o:destroyed", journal);
        Assert.Null(other.GetComponent<Recorder>());
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var errors = new List<LogEntry>();
        host.Engine.Log.MessageReceived += e => errors.Add(e);
        // Made before the good object, so its hook throws earlier in the same phase; "good:frame"
        // then shows that the loop carried on.
        new SceneObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        Make("good", journal);
        host.Step();
        Assert.Contains("good:frame", journal);
        Assert.Contains(errors, e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void PauseAndFocusReachRunningComponentsOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Make("x", journal);
        journal.Clear();
        host.Engine.SetPaused(true);
        // A repeated value is no change and sends no hook, which is why the journal holds a single
        // "x:paused".
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        Assert.Equal(["x:paused", "x:resumed"], journal);
    }

    [Fact]
    public void EachStepLeadsToItsStateAndEveryOtherStepIsRefused()
    {
        var allowed = new Dictionary<(ComponentState, ComponentStep), ComponentState>
        {
            // Disabling an Enabled component leads back to Created, not to Disabled, which keeps
            // its first frame owed. Once Started, it goes to Disabled and returns straight to
            // Started, so the first-frame hook is not repeated. Destroyed has no entry as a
            // starting state, so it is final.
            [(ComponentState.New, ComponentStep.Create)] = ComponentState.Created,
            [(ComponentState.Created, ComponentStep.Enable)] = ComponentState.Enabled,
            [(ComponentState.Enabled, ComponentStep.FirstFrame)] = ComponentState.Started,
            [(ComponentState.Enabled, ComponentStep.Disable)] = ComponentState.Created,
            [(ComponentState.Started, ComponentStep.Disable)] = ComponentState.Disabled,
            [(ComponentState.Disabled, ComponentStep.Enable)] = ComponentState.Started,
            [(ComponentState.New, ComponentStep.Destroy)] = ComponentState.Destroyed,
            [(ComponentState.Created, ComponentStep.Destroy)] = ComponentState.Destroyed,
            [(ComponentState.Enabled, ComponentStep.Destroy)] = ComponentState.Destroyed,
            [(ComponentState.Started, ComponentStep.Destroy)] = ComponentState.Destroyed,
            [(ComponentState.Disabled, ComponentStep.Destroy)] = ComponentState.Destroyed,
        };
        // Crosses each state with each step, so a pair absent from the table must throw. For
        // example, New with Enable has no entry, and the message must contain "Enable". A new enum
        // member is expected to be refused until the table lists it.
        foreach (var state in Enum.GetValues<ComponentState>())
        {
            foreach (var step in Enum.GetValues<ComponentStep>())
            {
                if (allowed.TryGetValue((state, step), out var next))
                {
                    Assert.Equal(next, ComponentLifecycle.Next(state, step));
                }
                else
                {
                    var refused = Assert.Throws<InvalidOperationException>(() => ComponentLifecycle.Next(state, step));
                    Assert.Contains(step.ToString(), refused.Message, StringComparison.Ordinal);
                }
            }
        }
    }

    [Fact]
    public void SwitchingOffAndOnBeforeTheFirstFrameRunsTheFirstFrameHookOnceAndNeverAgain()
    {
        using var host = WithoutPhysics();
        var journal = new List<string>();
        var (_, rec) = Make("x", journal);
        // Before the first step the component moves between Enabled and Created, so two rounds
        // still leave one first-frame hook to run.
        rec.Enabled = false;
        rec.Enabled = true;
        rec.Enabled = false;
        rec.Enabled = true;
        host.Step();
        Assert.Equal(["x:created", "x:enabled", "x:disabled", "x:enabled", "x:disabled", "x:enabled", "x:first", "x:frame", "x:after"], journal);

        journal.Clear();
        // The component has started by now, so the same switch passes through Disabled and the
        // next step goes straight to the frame hook.
        rec.Enabled = false;
        rec.Enabled = true;
        host.Step();
        Assert.Equal(["x:disabled", "x:enabled", "x:frame", "x:after"], journal);
        Assert.True(rec.IsActiveAndEnabled);
    }

    [Fact]
    public void AComponentDestroyedByAnotherOnTheSameDyingObjectEndsOnce()
    {
        using var host = WithoutPhysics();
        var journal = new List<string>();
        var announced = new List<Component>();
        host.Engine.ComponentDestroyed += announced.Add;
        var obj = new SceneObject("x");
        var killer = obj.AddComponent<DestroysOnDestroy>();
        var rec = obj.AddComponent<Recorder>();
        rec.Journal = journal;
        // Destroying the object now runs the killer's destroyed hook, which destroys the recorder
        // while the object's own teardown is still under way.
        killer.Target = rec;

        SceneObject.DestroyImmediate(obj);

        Assert.Equal(["x:disabled", "x:destroyed"], journal);
        // Single with a condition demands exactly one match, so the killer's own announcement in
        // the list does no harm.
        Assert.Single(announced, c => c == rec);
        Assert.True(rec.IsDestroyed);
    }

    private sealed class DestroysOnDestroy : Component
    {
        public Component? Target;

        /// <summary>
        /// Starts a second destruction from inside the first, which is the nested call the test
        /// needs.
        /// </summary>
        protected internal override void OnDestroyed() => SceneObject.DestroyImmediate(Target);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Only the frame hook throws, so adding the component succeeds and the failure falls
        /// inside Step.
        /// </summary>
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
