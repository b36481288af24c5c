/*
 * Tests how rigid bodies move and what they report: gravity, forces, drag, kinematic placement,
 * resting contact and colliders on child objects. A test sets up bodies, runs a number of frames
 * and compares the transform, velocity or recorded events with values worked out by hand. Frames
 * last 0.02 seconds, so 50 of them make one second. Forces and MovePosition only take effect in
 * the next step, so the order of calls and frames matters throughout.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Behavior;

[Collection("Engine")]
public sealed class RigidbodyTests
{
    public RigidbodyTests() => Engine.Reset();

    /// <summary>
    /// The sphere has a radius of 0.5, so a ball resting on a surface has its centre 0.5 above it.
    /// Tests that measure forces or speed turn gravity off to keep the numbers exact.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, float mass = 1f, bool gravity = true)
    {
        var c = Sphere("Ball", at, 0.5f, tag: "Ball");
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    [Fact]
    public void Gravity_PullsADynamicBodyDownAt981_AndTheTransformFollows()
    {
        var rb = Ball(new Vector3(0f, 100f, 0f));
        Frames(50);

        // One second of free fall: v = g t, drop = g t² / 2, within one step's worth (the solver applies gravity a
        // step late).
        Assert.InRange(rb.velocity.Y, -9.81f - 0.2f, -9.81f + 0.2f);
        // At 9.81 m/s one step covers about 0.2, so the tolerance of 0.25 allows for being one
        // step out.
        Assert.InRange(rb.transform.position.Y, 100f - 4.905f - 0.25f, 100f - 4.905f + 0.25f);
        Assert.Equal(0f, rb.transform.position.X, 4);
    }

    [Fact]
    public void NoGravity_LeavesTheBodyWhereItIs()
    {
        var rb = Ball(new Vector3(0f, 3f, 0f), gravity: false);
        Frames(20);
        Assert.Equal(new Vector3(0f, 3f, 0f), rb.transform.position);
    }

    /// <summary>
    /// Impulse divides by the mass, 4 / 2 = 2, while VelocityChange ignores it and gives 4. Force
    /// and Acceleration differ in the same way, but are also multiplied by the step time.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 4f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]        // 100 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)]  // 100 m/s² over 0.02 s
    public void AddForce_ChangesTheVelocityByTheMode(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        var rb = Ball(Vector3.Zero, mass, gravity: false);
        Frames(1);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        // The force is only stored by the call; the velocity changes in the step that follows.
        Assert.Equal(Vector3.Zero, rb.velocity);
        Frames(1);

        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        float before = rb.transform.position.X;
        // Over one second the distance equals the speed. It also shows that the force acted in one
        // step only, since a force still acting would carry the body much farther.
        Frames(50);
        Assert.InRange(rb.transform.position.X - before, expectedSpeed * 0.98f, expectedSpeed * 1.02f);
    }

    [Fact]
    public void Impulse_GivenBeforeTheBodyIsAwake_StillApplies()
    {
        var go = new GameObject("Coin");
        // The object is put together while inactive and gets its impulse right after activation,
        // before any step has run with the body in it. The impulse must be kept for the first
        // step.
        go.SetActive(false);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        go.SetActive(true);
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        Frames(1);
        Assert.Equal(2f, rb.velocity.Z, 3);
    }

    [Fact]
    public void Kinematic_IgnoresGravityAndForces_AndMovesOnlyWithItsTransform()
    {
        var rb = Ball(new Vector3(0f, 5f, 0f));
        rb.isKinematic = true;
        // The ball has gravity on and is given an impulse, so both have to be ignored for it to
        // stay at exactly y = 5.
        rb.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
        Frames(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.transform.position);

        // The target is stored and reached in the next step, which is why the position is checked
        // before and after the frame.
        rb.MovePosition(new Vector3(1f, 5f, 0f));
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.transform.position);
        Frames(1);
        Assert.Equal(new Vector3(1f, 5f, 0f), rb.transform.position);

        rb.isKinematic = false;
        Frames(10);
        // Ten frames are 0.2 seconds, a fall of about 0.2; half of that is enough to show that
        // gravity acts again.
        Assert.True(rb.transform.position.Y < 5f - 0.1f, "falls once dynamic again");
    }

    [Fact]
    public void Velocity_ZeroedByTheGame_StopsTheBody()
    {
        var rb = Ball(Vector3.Zero, gravity: false);
        rb.velocity = new Vector3(3f, 0f, 0f);
        Frames(5);
        // Five frames at 3 m/s cover about 0.3.
        Assert.True(rb.transform.position.X > 0.25f);
        rb.velocity = Vector3.Zero;
        float x = rb.transform.position.X;
        Frames(5);
        Assert.Equal(x, rb.transform.position.X, 4);
    }

    [Fact]
    public void Drag_SlowsTheBodyDown()
    {
        var free = Ball(new Vector3(0f, 0f, 0f), gravity: false);
        // Ten units apart in z, the two balls cannot touch and disturb each other's speed.
        var dragged = Ball(new Vector3(0f, 0f, 10f), gravity: false);
        dragged.drag = 2f;
        free.velocity = dragged.velocity = new Vector3(4f, 0f, 0f);
        Frames(25);
        Assert.Equal(4f, free.velocity.X, 3);
        // (1 - 2 × 0.02)^25 of the speed is left.
        Assert.Equal(4f * MathF.Pow(0.96f, 25), dragged.velocity.X, 2);
    }

    [Fact]
    public void FallingBody_ComesToRestOnTheGround_WithOneCollisionEnterOnEachSide()
    {
        var ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), tag: "Ground");
        var rb = Ball(new Vector3(0f, 2f, 0f));
        var ball = rb.GetComponent<SphereCollider>();
        var groundLog = Record(ground);
        var ballLog = Record(ball);
        // The fall of 1.5 takes little more than half a second, so most of the three seconds are
        // spent at rest. Any bounce or flicker of the contact in that time would add events and
        // fail the Single checks below.
        Frames(150);

        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        var hit = Assert.Single(groundLog.events);
        Assert.Equal("CollisionEnter", hit.kind);
        Assert.Same(ball, hit.other);
        Assert.Equal("Ball", hit.otherTag);
        // Collision events are delivered during the fixed step, not later in the frame.
        Assert.True(hit.inFixedStep);
        var seen = Assert.Single(ballLog.events);
        Assert.Equal(("CollisionEnter", (Collider)ground, "Ground"), (seen.kind, seen.other, seen.otherTag));

        rb.gameObject.SetActive(false);
        // Switching the ball off does not report the exit by itself; it takes a frame to deliver
        // it.
        Frames(1);
        Assert.Equal("CollisionExit", groundLog.events[^1].kind);
        Assert.Equal(2, groundLog.events.Count);
    }

    [Fact]
    public void CompoundBody_RestsOnItsSolidCollider_AndItsTriggerStillReportsOverlaps()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The zone reaches from y = 0 to 1. The trigger sphere (0.6) touches it with the coin at y
        // = 1.6, the solid one (0.25) only at y = 1.25, which fixes the order of the two enters.
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(1f), trigger: true, tag: "Zone");
        var zoneLog = Record(zone);
        var coin = Object("Coin", new Vector3(0f, 3f, 0f));
        var solid = coin.AddComponent<SphereCollider>();
        solid.radius = 0.25f;
        var pickup = coin.AddComponent<SphereCollider>();
        pickup.radius = 0.6f;
        pickup.isTrigger = true;
        var rb = coin.AddComponent<Rigidbody>();
        Frames(150);

        // The solid sphere rests on the ground; the larger trigger sphere does not hold the coin up.
        Assert.InRange(coin.transform.position.Y, 0.2f, 0.3f);
        // Falling in from above, the larger trigger sphere reaches the zone first.
        Assert.Equal(new[] { ("TriggerEnter", (Collider)pickup), ("TriggerEnter", solid) }, zoneLog.events.Select(e => (e.kind, e.other)));
        // Both colliders sit on the same object and belong to its one body.
        Assert.Equal(rb, pickup.attachedRigidbody);
    }

    [Fact]
    public void KinematicBody_PushesADynamicOne()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.gameObject.AddComponent<Rigidbody>();
        var pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        pusher.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        // Lets the crate settle on the ground before the pusher starts from 1 unit away.
        Frames(10);
        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of 0.05 take the pusher from x = -2 to 1. The transform is written
            // directly, and the body has to follow it in each frame.
            pusher.transform.position += new Vector3(0.05f, 0f, 0f);
            Frames(1);
        }
        // The pusher's front face ended at x = 1.5. A kinematic body is placed, not swept, so the solver pushes the
        // crate out of it over a few steps: the crate is ahead of the face, and has not been passed.
        Assert.True(crate.transform.position.X > 1.5f, $"crate at {crate.transform.position}");
        // The 0.5 is half the pusher's width, so this compares the crate with where the pusher
        // really is, and not just with the calculated end.
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.5f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void ChildColliderOfAFallingBody_ReportsContactsWhereTheBodyIsNow()
    {
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 4f), trigger: true);
        var zoneLog = Record(zone);
        var body = Object("Body", new Vector3(0f, 5f, 0f));
        body.AddComponent<Rigidbody>();
        // The body has no collider of its own. Its fall moves the child's transform, and the
        // contact test has to use that new place and not the one from before the step.
        var probe = body.AddChild("Probe").AddComponent<SphereCollider>();
        probe.radius = 0.1f;
        long firstOverlap = -1;
        for (int i = 0; i < 100 && firstOverlap < 0; i++)
        {
            Frames(1);
            // The lowest point of the probe is compared with the zone's top, and the loop stops at
            // the first frame in which they overlap. If that never happened within 100 frames, the
            // Single check below would fail.
            if (probe.transform.position.Y - 0.1f < 1.25f) firstOverlap = Engine.FrameIndex;
        }

        // Seen in the very step whose fall brought the probe into the zone (its top is at y = 1.25).
        var enter = Assert.Single(zoneLog.events);
        Assert.Same(probe, enter.other);
        Assert.Equal(firstOverlap, enter.frame);
    }

    [Fact]
    public void BodySwitchedOffAndOn_StartsAtRest()
    {
        var rb = Ball(Vector3.Zero, gravity: false);
        rb.velocity = new Vector3(5f, 0f, 0f);
        Frames(2);
        rb.gameObject.SetActive(false);
        // No frame runs between off and on, yet the speed of 5 must be gone: deactivation drops it
        // at once.
        rb.gameObject.SetActive(true);
        Frames(2);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }
}
