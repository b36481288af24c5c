/*
 * Checks which colliders `Physics.OverlapSphere` and its buffer-filling form report. The main
 * theory passes a case name to `Build`, which places one collider, and then compares the exact
 * query with a plain test of bounding boxes, so that cases where the two differ show the real
 * shape is used. The other tests cover layer masks, result order, buffer size, inactive objects
 * and moved bodies. Most of them query straight after creating colliders, with no frame between,
 * so a collider must be found as soon as it exists. The constructor resets the shared engine
 * before each test.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Api;

[Collection("Engine")]
public sealed class OverlapSphereTests
{
    public OverlapSphereTests() => Engine.Reset();

    /// <summary>
    /// One collider near a query sphere of radius 1 at the origin: is it seen, and does its world box reach the
    /// query's box (where it does but the shape does not, a bounds test would wrongly see it)?
    /// </summary>
    public static TheoryData<string, bool, bool> Shapes => new()
    {
        { "sphere whose surface is 0.9 away", true, true },
        { "sphere whose surface is 1.03 away", false, true },
        { "sphere scaled up to reach in", true, true },
        { "sphere scaled non-uniformly: the largest axis counts", true, true },
        { "box face 0.7 away", true, true },
        { "box corner outside, box bounds overlapping", false, true },
        { "box offset by its centre into the sphere", true, true },
        { "rotated rod whose bounds reach in but whose shape does not", false, true },
        { "rotated rod that reaches in", true, true },
        { "box turned 45 degrees so its edge reaches in", true, true },
        { "upright capsule whose round end reaches in", true, true },
        { "upright capsule whose round end stops short of the corner its box would cut", false, true },
        { "capsule lying along x above the sphere", false, false },
        { "capsule lying along z whose end reaches in", true, true },
        { "big box around the whole sphere", true, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SeesExactlyTheShapesThatReachIntoTheSphere(string shape, bool seen, bool boundsReach)
    {
        var c = Build(shape);
        Assert.Equal(seen, Physics.OverlapSphere(Vector3.Zero, 1f).Contains(c));
        // A size of 2 is the box around the query sphere, from -1 to 1 on each axis.
        Assert.Equal(boundsReach, c.bounds.Intersects(new Bounds(Vector3.Zero, new Vector3(2f))));
    }

    /// <summary>
    /// The labels must match the rows of `Shapes` letter for letter; an unknown one throws, so a
    /// mistyped row fails instead of testing nothing.
    /// </summary>
    private static Collider Build(string shape)
    {
        switch (shape)
        {
            case "sphere whose surface is 0.9 away": return Sphere("S", new Vector3(1.4f, 0f, 0f), 0.5f);
            // The centre is √(1.45² + 0.5²) = 1.534 away, less the radius 0.5 leaves 1.034. The
            // box still starts at x = 0.95, inside the query's box.
            case "sphere whose surface is 1.03 away": return Sphere("S", new Vector3(1.45f, 0.5f, 0f), 0.5f);
            case "sphere scaled up to reach in":
            {
                // Unscaled, the surface would be 1.3 away and missed; doubling the radius to 1
                // brings it to 0.8.
                var c = Sphere("S", new Vector3(1.8f, 0f, 0f), 0.5f);
                c.transform.localScale = new Vector3(2f);
                return c;
            }
            case "sphere scaled non-uniformly: the largest axis counts":
            {
                // The sphere lies along y, where the scale is only 0.5, but the x scale of 2 sets
                // the radius: 1, so the surface is 0.8 away. Going by y alone would leave it 1.55
                // away.
                var c = Sphere("S", new Vector3(0f, 1.8f, 0f), 0.5f);
                c.transform.localScale = new Vector3(2f, 0.5f, 0.5f);
                return c;
            }
            case "box face 0.7 away": return Box("B", new Vector3(1.2f, 0f, 0f), Vector3.One);
            // The nearest corner is at (0.8, 0.8), 1.13 from the origin, although each coordinate
            // by itself is below 1.
            case "box corner outside, box bounds overlapping": return Box("B", new Vector3(1.3f, 1.3f, 0f), Vector3.One);
            case "box offset by its centre into the sphere":
            {
                // The object sits at -2.5 and the offset of 3 moves the box to x = 0.5, where it
                // spans 0 to 1. Without the offset its nearest face would be 2 away.
                var c = Box("B", new Vector3(-2.5f, 0f, 0f), Vector3.One);
                c.center = new Vector3(3f, 0f, 0f);
                return c;
            }
            // The rod's axis passes the origin at 2.2 / √2 = 1.56, and half its thickness takes
            // off only 0.1. Its bounds reach down to about 0.32 on x and y.
            case "rotated rod whose bounds reach in but whose shape does not": return Rod(new Vector3(1.1f, 1.1f, 0f));
            // Here the axis passes at 0.99, so the surface is 0.89 away.
            case "rotated rod that reaches in": return Rod(new Vector3(0.7f, 0.7f, 0f));
            // Lower cap centred at (0.6, 1.0): 0.92 away. At (0.8, 1.0) it is 1.03 away, while the corner of a box
            // around the capsule would be at (0.55, 0.75), 0.93 away.
            case "upright capsule whose round end reaches in": return Capsule(new Vector3(0.6f, 2.75f, 0f), 1);
            case "upright capsule whose round end stops short of the corner its box would cut": return Capsule(new Vector3(0.8f, 2.75f, 0f), 1);
            // Upright, this capsule would reach down to y = 0.9.
            case "capsule lying along x above the sphere": return Capsule(new Vector3(0f, 2.9f, 0f), 0);
            // The end comes to 2.9 - 2 = 0.9; along any other axis the capsule would stay 2.65
            // away.
            case "capsule lying along z whose end reaches in": return Capsule(new Vector3(0f, 0f, 2.9f), 2);
            // The nearest face is 5 away, so measuring the distance to the surface alone would
            // miss it; a query centre inside the shape has to count.
            case "big box around the whole sphere": return Box("B", Vector3.Zero, new Vector3(10f));
            case "box turned 45 degrees so its edge reaches in":
            {
                // A unit box 1.55 away along x: axis-aligned its face stops 1.05 away; turned 45° its edge comes to 0.84.
                var c = Box("B", new Vector3(1.55f, 0f, 0f), Vector3.One);
                c.transform.rotation = QuaternionEx.Euler(0f, 45f, 0f);
                return c;
            }
            default: throw new ArgumentException(shape);
        }
    }

    /// <summary>A thin 2 m rod turned 45° about z, lying along the line x + y = 2 × centre.x.</summary>
    private static Collider Rod(Vector3 at)
    {
        var c = Box("Rod", at, new Vector3(2f, 0.2f, 0.2f));
        c.transform.rotation = QuaternionEx.Euler(0f, 0f, -45f);
        return c;
    }

    /// <summary>A capsule 4 m long, radius 0.25, along the given axis; its ends are 2 m from its centre.</summary>
    private static Collider Capsule(Vector3 at, int direction)
    {
        var c = Object("Capsule", at).AddComponent<CapsuleCollider>();
        c.radius = 0.25f;
        // The height includes both round ends, so the cap centres lie 2 - 0.25 = 1.75 from the
        // middle.
        c.height = 4f;
        // 0 is x, 1 is y and 2 is z.
        c.direction = direction;
        return c;
    }

    [Fact]
    public void LayerMask_SelectsTheLayers_AndResultsComeInCreationOrder()
    {
        var onDefault = Sphere("Default", new Vector3(0.5f, 0f, 0f), 0.3f);
        var enemy = Sphere("Enemy", new Vector3(-0.5f, 0f, 0f), 0.3f);
        enemy.gameObject.layer = 8;
        var player = Sphere("Player", new Vector3(0f, 0.5f, 0f), 0.3f);
        player.gameObject.layer = 9;
        var ignored = Sphere("Ignored", new Vector3(0f, -0.5f, 0f), 0.3f);
        // A query without a mask takes in this layer too, so the collider is expected in the first
        // list below.
        ignored.gameObject.layer = 2;
        // Enable in another order than creation: the order of results does not change.
        foreach (var c in new Collider[] { onDefault, enemy, player, ignored }) c.enabled = false;
        foreach (var c in new Collider[] { ignored, player, enemy, onDefault }) c.enabled = true;

        Assert.Equal(new Collider[] { onDefault, enemy, player, ignored }, Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new Collider[] { enemy }, Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 8));
        Assert.Equal(new Collider[] { enemy, player }, Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 8 | 1 << 9));
        // No collider is on layer 12, and the result is an empty array rather than null.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 12));
    }

    [Fact]
    public void NonAllocForm_FillsTheBufferInOrder_AndReportsHowManyItStored()
    {
        var a = Sphere("A", new Vector3(0.5f, 0f, 0f), 0.3f);
        var b = Sphere("B", new Vector3(-0.5f, 0f, 0f), 0.3f);
        var c = Sphere("C", new Vector3(0f, 0.5f, 0f), 0.3f);
        var buffer = new Collider[8];

        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Equal(new Collider[] { a, b, c }, buffer.Take(3));
        // Too small for the three hits: the first two in order are kept, the third is dropped
        // without an exception, and the return value is the number stored, not the number
        // touching.
        var small = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, small));
        Assert.Equal(new Collider[] { a, b }, small);
        b.gameObject.layer = 8;
        // Writes into the buffer of the first query, whose slot 0 held `a`; a new query starts
        // again from slot 0.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, 1 << 8));
        Assert.Same(b, buffer[0]);
    }

    [Fact]
    public void SeesTriggers_ButNotInactiveOrDisabledColliders()
    {
        var trigger = Sphere("Trigger", new Vector3(0.5f, 0f, 0f), 0.3f, trigger: true);
        // This collider and the next two lie as deep in the sphere as the trigger, so only their
        // state can keep them out. The destroyed one has to vanish without a frame in between.
        var off = Sphere("Off", new Vector3(-0.5f, 0f, 0f), 0.3f);
        off.gameObject.SetActive(false);
        var disabled = Sphere("Disabled", new Vector3(0f, 0.5f, 0f), 0.3f);
        disabled.enabled = false;
        var destroyed = Sphere("Destroyed", new Vector3(0f, -0.5f, 0f), 0.3f);
        EngineObject.DestroyImmediate(destroyed.gameObject);

        Assert.Equal(new Collider[] { trigger }, Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void SeesTheSceneAsItIsNow_WhenTransformsChangeBetweenFixedSteps()
    {
        var c = Sphere("S", new Vector3(5f, 0f, 0f), 0.5f);
        var mover = Mover("M", new Vector3(-5f, 0f, 0f));
        // Lets the engine take in the far positions first. No frame runs after the moves below, so
        // a query working from poses stored at the last step would still find nothing.
        Frames(1);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1f));

        c.transform.position = new Vector3(1f, 0f, 0f);
        mover.transform.position = new Vector3(-1f, 0f, 0f);
        Assert.Equal(new Collider[] { c, mover }, Physics.OverlapSphere(Vector3.Zero, 1f));

        // The surface is now 0.95 away, outside the query radius of 0.9; with the old radius of
        // 0.5 the collider would still be found.
        c.radius = 0.05f;
        c.transform.localScale = new Vector3(1f);
        Assert.Equal(new Collider[] { mover }, Physics.OverlapSphere(Vector3.Zero, 0.9f));
    }

    [Fact]
    public void SeesDynamicBodiesWhereTheyLanded()
    {
        // The ground's top is at y = 0, so a ball of radius 0.5 comes to rest with its centre at y
        // = 0.5.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere("Ball", new Vector3(3f, 5f, 0f), 0.5f);
        ball.gameObject.AddComponent<Rigidbody>();
        Frames(120);

        Assert.Contains(ball, Physics.OverlapSphere(new Vector3(3f, 0.5f, 0f), 0.2f));
        // The start position must be empty as well, so the simulation has moved the collider that
        // queries see and left nothing behind.
        Assert.DoesNotContain(ball, Physics.OverlapSphere(new Vector3(3f, 5f, 0f), 1f));
    }
}
