/*
 * Checks how a transform's local and world values convert into each other, both by reading and by
 * assigning, and how parenting affects them. The hierarchy tests create a HeadlessHost before any
 * SceneObject and keep it until they end, while the pure quaternion tests need no host. Vector
 * results go through Near, which compares with a tolerance because rotations leave small
 * floating-point errors.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldValuesComposeThroughParents()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = Quaternion.Euler(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(1, 0, 0);

        // The parent applies scale, then rotation, then position: (1, 0, 0) becomes (2, 0, 0),
        // turns to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.position);
        Near(new Vector3(0, 0, 90), child.eulerAngles);
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.position) + new Vector3(1, 0, 0));

        child.position = new Vector3(10, 4, 0);
        // The inverse path: (0, 4, 0) from the parent, turned back to (4, 0, 0) and halved by the
        // scale.
        Near(new Vector3(2, 0, 0), child.localPosition);

        // Re-parenting keeps the world position unless asked not to.
        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.position);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(10, 4, 0), child.localPosition);
        // With its local position kept, (10, 4, 0) scales to (20, 8, 0), turns to (-8, 20, 0) and
        // moves by 10 in x.
        Near(new Vector3(2, 20, 0), child.position);
    }

    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 45 },
        { 30, 0, 0 },
        { 0, 270, 0 },
        { 10, 20, 30 },
        { 300, 45, 120 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // Compares rotations, not angles, because different angle triples can describe the same
        // rotation.
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles} differs from ({x}, {y}, {z})");
    }

    [Fact]
    public void ZRotationTurnsCounterClockwiseInTheXyPlane()
    {
        Near(new Vector3(0, 1, 0), Quaternion.Euler(0, 0, 90) * Vector3.right);
    }

    [Fact]
    public void SiblingOrderAndCyclesAreKept()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        b.SetAsFirstSibling();
        Assert.Equal([b, a], parent.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        // The parent already holds a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }
}
