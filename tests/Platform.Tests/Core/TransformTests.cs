/*
 * Checks poses composed through parents, reparenting, facing, Euler angles and child order. The
 * constructor resets the engine before each test, and Near accepts a distance below 1e-4, because
 * rotations computed in floats are not exact.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class TransformTests
{
    public TransformTests() => Engine.Reset();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesThroughParents()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = QuaternionEx.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the
        // parent to (12, 0, 0).
        var c = p.AddChild("c", new Vector3(0, 0, 1));
        // Turning +90° about Y points forward (+Z) at +X.
        Near(new Vector3(12, 0, 0), c.transform.position);
        Near(Vector3.UnitX, c.transform.forward);
        // The way back: minus the parent's position this is (0, 4, 0), which the turn about Y
        // leaves alone and the scale halves to 2.
        c.transform.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), c.transform.localPosition);
    }

    [Fact]
    public void SetParent_KeepsWorldPose_WhenAsked()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(5, 0, 5);
        var c = new GameObject("c");
        c.transform.position = new Vector3(1, 2, 3);
        c.transform.SetParent(p.transform, true);
        Near(new Vector3(1, 2, 3), c.transform.position);
        // The local position is (1, 2, 3) - (5, 0, 5) = (-4, 2, -2), and without keeping the world
        // pose it becomes the world position.
        c.transform.SetParent(null, false);
        Near(new Vector3(-4, 2, -2), c.transform.position);
    }

    [Fact]
    public void LookAt_And_Euler_Roundtrip()
    {
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, t.forward);
        Assert.Equal(270f, t.eulerAngles.Y, 2);
        t.eulerAngles = new Vector3(30, 45, 0);
        Near(new Vector3(30, 45, 0), t.eulerAngles);
    }

    [Fact]
    public void Children_KeepOrder_AndPathReadsRootDown()
    {
        var root = new GameObject("Root");
        var a = root.AddChild("A");
        root.AddChild("B");
        var deep = a.AddChild("Deep");
        Assert.Equal(new[] { "A", "B" }, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).name));
        Assert.Same(deep.transform, root.transform.Find("A/Deep"));
        // Hanging the root under its own descendant would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(deep.transform));
    }
}
