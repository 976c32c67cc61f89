/*
 * Checks what SceneObject.Instantiate carries over to a copy and what it leaves behind. Door holds
 * one field for each case: plain values, references into the copied tree, a reference out of it,
 * and private fields with and without EditorField. The first test copies a template, the second
 * copies live objects with an inactive child and a single component. Each test makes its own
 * HeadlessHost before it creates any object.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class InstantiateTests
{
    public sealed class Door : Component
    {
        public string Label = "";
        public SceneObject? Handle;
        public Door? Partner;
        public List<SceneObject> Hinges = [];
        public SceneObject? Outside;
        /// <summary>
        /// The attribute makes this private field part of the copy. The one below lacks it and
        /// starts from its default.
        /// </summary>
        [EditorField] private int _code;
        private int _runtimeOnly;

        public int Code
        {
            get => _code;
            set => _code = value;
        }

        public int RuntimeOnly
        {
            get => _runtimeOnly;
            set => _runtimeOnly = value;
        }

        /// <summary>
        /// Set by the hook from the handle's component count, so it is above zero only if the
        /// handle was in place by then.
        /// </summary>
        public int CreatedWithHandle;

        protected internal override void OnCreated() => CreatedWithHandle = Handle is null ? 0 : Handle.Components.Count;
    }

    [Fact]
    public void ATemplateCopyGetsFieldsAndReferencesRemappedIntoTheCopy()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("Door");
        var handle = SceneObject.CreateTemplate("handle");
        handle.Transform.SetParent(template.Transform);
        handle.Transform.localPosition = new Vector3(1, 2, 3);
        var door = template.AddComponent<Door>();
        door.Label = "front";
        door.Handle = handle;
        // A reference to itself, which in the copy must lead to the copied door and not back to
        // this one.
        door.Partner = door;
        door.Hinges = [handle, template];
        // Lies outside the template's tree, so the copy keeps pointing to this same object.
        door.Outside = outside;
        door.Code = 42;
        door.RuntimeOnly = 7;
        Assert.Equal(0, door.CreatedWithHandle); // templates run no hooks

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Door>()!;

        Assert.Equal("Door", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.IsTemplate);
        Assert.Equal("front", copied.Label);
        Assert.Equal(42, copied.Code);
        Assert.Equal(0, copied.RuntimeOnly);
        var copiedHandle = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(handle, copiedHandle);
        Assert.Same(copiedHandle, copied.Handle);
        Assert.Same(copied, copied.Partner);
        Assert.Equal([copiedHandle, copy], copied.Hinges);
        // The list itself is new too, so a change to the copy's hinges does not reach the
        // template.
        Assert.NotSame(door.Hinges, copied.Hinges);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new Vector3(1, 2, 3), copiedHandle.Transform.localPosition);
        Assert.Equal(1, copied.CreatedWithHandle); // the created hook saw the finished tree
        Assert.Same(handle, door.Handle); // the template is untouched
    }

    [Fact]
    public void ACopyUnderAParentKeepsItsLocalValuesAndCopiesInactiveState()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.localPosition = new Vector3(10, 0, 0);
        var original = new SceneObject("thing");
        original.Transform.localPosition = new Vector3(1, 0, 0);
        var inactiveChild = new SceneObject("hidden");
        inactiveChild.Transform.SetParent(original.Transform);
        inactiveChild.SetActive(false);
        var rec = inactiveChild.AddComponent<Recorder>();

        var copy = SceneObject.Instantiate(original, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The copy keeps its local position of 1 under a parent at 10, which puts it at 11 in the
        // world.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.position);
        var hiddenCopy = copy.Transform.Find("hidden")!.SceneObject;
        Assert.False(hiddenCopy.ActiveSelf);
        // Neither the original nor the copy was ever active, so no hook has written to either
        // journal.
        Assert.Empty(hiddenCopy.GetComponent<Recorder>()!.Journal);
        Assert.Empty(rec.Journal);

        // Instantiating a component copies the object it sits on and returns the matching
        // component of the copy.
        var component = SceneObject.Instantiate(rec);
        Assert.NotSame(rec, component);
        Assert.Equal("hidden", component.Name);
    }
}
