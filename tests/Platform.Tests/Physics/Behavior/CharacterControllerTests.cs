/*
 * Exercises CharacterController.Move and the state it leaves behind: position, collision flags,
 * grounded state and velocity. A mover is driven by repeated small moves against boxes, and the
 * expected stops follow from the box faces and the capsule's radius. Move changes the transform at
 * once, so tests of position alone call it in a bare loop. Tests that listen for contact events
 * also step the engine after each move, because contacts are reported from the step.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Behavior;

[Collection("Engine")]
public sealed class CharacterControllerTests
{
    public CharacterControllerTests() => Engine.Reset();

    /// <summary>A player-sized mover standing on the ground plane at <paramref name="at"/>.</summary>
    private static CharacterController Player(Vector3 at)
    {
        var cc = Object("Player", at, "Player").AddComponent<CharacterController>();
        // With a height of 2, a centre 1 above the transform puts the capsule's bottom at the
        // transform itself, so y = 0 in the tests means feet on the ground.
        cc.center = new Vector3(0f, 1f, 0f);
        cc.radius = 0.5f;
        cc.height = 2f;
        return cc;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its top at y = 0.
    /// </summary>
    private static BoxCollider Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), tag: "Ground");

    [Fact]
    public void Move_SlidesAlongAWall_WithoutPassingThrough_AndKeepsItsHeight()
    {
        Ground();
        Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 40f));
        var cc = Player(Vector3.Zero);
        float maxX = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0.1f, 0f, 0.1f));
            // The largest x is kept for the whole run, so that a brief dip into the wall is caught
            // even if a later move pushes the capsule back out.
            maxX = MathF.Max(maxX, cc.transform.position.X);
            Engine.Step(Step);
        }
        var p = cc.transform.position;

        // The wall's face is at x = 1.5, so the capsule's axis stops 0.5 before it, a skin width short at most.
        Assert.True(maxX <= 1.0f + 1e-3f, $"went into the wall: {maxX}");
        Assert.InRange(p.X, 1.0f - cc.skinWidth - 0.01f, 1.0f);
        // Sixty moves of 0.1 make 6 along z, and the wall reaches to z = 20. Losing more than 0.5
        // of that would mean the wall holds the mover back instead of only blocking x.
        Assert.True(p.Z > 5.5f, $"did not slide: {p}");
        Assert.Equal(0f, p.Y);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Move_StopsAtTheWall_WhenRunningStraightIntoIt()
    {
        Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var cc = Player(Vector3.Zero);
        CollisionFlags flags = default;
        // Unblocked, this would travel 7.5, well past the wall. Only the flags of the last move
        // are kept, so they describe a mover already resting against it.
        for (int i = 0; i < 30; i++) flags = cc.Move(new Vector3(0.25f, 0f, 0f));

        Assert.InRange(cc.transform.position.X, 1.0f - cc.skinWidth - 0.01f, 1.0f);
        Assert.Equal(0f, cc.transform.position.Z, 3);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
    }

    [Fact]
    public void Move_ThroughACorner_StaysOutOfBothWalls()
    {
        Box("WallX", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 10f));
        Box("WallZ", new Vector3(0f, 1f, 2f), new Vector3(10f, 2f, 1f));
        var cc = Player(Vector3.Zero);
        // The inner faces are at x = 1.5 and z = 1.5, so the axis may come no nearer than 1.0 to
        // either. Resolving one wall must not push the capsule into the other, and the uneven step
        // keeps the two directions from behaving alike.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0.2f, 0f, 0.15f));
        var p = cc.transform.position;

        Assert.InRange(p.X, 0.85f, 1.0f);
        Assert.InRange(p.Z, 0.85f, 1.0f);
    }

    [Fact]
    public void Move_DropsVerticalMotion_AndDoesNotClimbOntoThings()
    {
        Ground();
        // The block's top is only 0.3 above the ground, but it has to act as a wall with its face
        // at x = 1.5.
        Box("Step", new Vector3(2f, 0.15f, 0f), new Vector3(1f, 0.3f, 4f));
        var cc = Player(new Vector3(0f, 0f, 0f));
        cc.Move(new Vector3(0f, 3f, 0f));
        Assert.Equal(Vector3.Zero, cc.transform.position);
        // The moves add up to 4 in x and push down by 0.5 each time. The downward part must
        // neither sink the mover nor help it over the block.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.2f, -0.5f, 0f));

        Assert.Equal(0f, cc.transform.position.Y);
        Assert.True(cc.transform.position.X <= 1.0f + 1e-3f);
    }

    [Fact]
    public void Move_PushesOutOfAWallThatAppearedAroundIt()
    {
        var cc = Player(Vector3.Zero);
        Box("Wall", new Vector3(0.8f, 1f, 0f), new Vector3(1f, 2f, 4f));
        // A move of zero still resolves overlaps: the wall reaches 0.2 into the capsule, which has
        // to give way without being asked to go anywhere.
        cc.Move(Vector3.Zero);

        // The wall's face is at x = 0.3; the capsule (radius 0.5) ends up left of it.
        Assert.True(cc.transform.position.X <= 0.3f - 0.5f + 1e-3f, $"{cc.transform.position}");
        Assert.Equal(0f, cc.transform.position.Y);
    }

    [Fact]
    public void Move_PassesThroughTriggersAndRigidBodies_AndReportsTheTrigger()
    {
        var zone = Box("Pad", new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true, tag: "Pad");
        var crate = Box("Crate", new Vector3(4f, 0.5f, 0f), Vector3.One);
        crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var cc = Player(Vector3.Zero);
        var playerLog = Record(cc);
        var padLog = Record(zone);
        for (int i = 0; i < 60; i++)
        {
            // Pad and crate lie across the path at x = 1.5 to 2.5 and 3.5 to 4.5. Sixty moves of
            // 0.1 end at exactly 6 only if neither slows the mover.
            cc.Move(new Vector3(0.1f, 0f, 0f));
            Engine.Step(Step);
        }

        Assert.Equal(6f, cc.transform.position.X, 3);
        // Only trigger events are compared, since passing through the solid kinematic crate can
        // log collision events as well.
        Assert.Equal(new[] { ("TriggerEnter", (Collider)zone), ("TriggerExit", zone) },
            playerLog.events.Where(e => e.kind.StartsWith("Trigger")).Select(e => (e.kind, e.other)));
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, padLog.events.Select(e => e.kind));
        Assert.All(padLog.events, e => Assert.Equal("Player", e.otherTag));
    }

    [Fact]
    public void Ground_HearsTheMoverTouchIt_OnceUntilItLeaves()
    {
        var ground = Ground();
        var groundLog = Record(ground);
        var cc = Player(Vector3.Zero);
        for (int i = 0; i < 20; i++)
        {
            cc.Move(new Vector3(0.1f, 0f, 0f));
            Engine.Step(Step);
        }
        // Switching the mover off ends the contact, and the exit is delivered by the frame that
        // follows. The twenty steps before it must not repeat the enter.
        cc.gameObject.SetActive(false);
        Frames(1);

        Assert.Equal(new[] { "CollisionEnter", "CollisionExit" }, groundLog.events.Select(e => e.kind));
        Assert.All(groundLog.events, e => { Assert.Same(cc, e.other); Assert.Equal("Player", e.otherTag); });
    }

    [Fact]
    public void Velocity_IsTheLastMoveOverTheFrameTime()
    {
        var cc = Player(Vector3.Zero);
        Frames(1);
        cc.Move(new Vector3(0.1f, 0f, 0f));
        Assert.Equal(0.1f / Step, cc.velocity.X, 3);
        // A second move in the same frame replaces the velocity instead of adding to it, so a zero
        // move brings it back to zero.
        cc.Move(Vector3.Zero);
        Assert.Equal(Vector3.Zero, cc.velocity);
    }

    [Fact]
    public void IsGrounded_WhenStandingOnASolidOrAtGroundLevel_NotWhenFloating()
    {
        var floating = Player(new Vector3(0f, 3f, 0f));
        var onGround = Player(new Vector3(10f, 0f, 0f));
        var onBlock = Player(new Vector3(20f, 3f, 0f));
        Box("Block", new Vector3(20f, 2.5f, 0f), new Vector3(2f, 1f, 2f));
        // No ground box exists here: the second mover counts as grounded because it is at y = 0,
        // the third because the block's top is at 2.5 + 0.5 = 3. The small move lets each one work
        // out its grounded state before it is read.
        foreach (var cc in new[] { floating, onGround, onBlock }) cc.Move(new Vector3(0.01f, 0f, 0f));

        Assert.False(floating.isGrounded);
        Assert.True(onGround.isGrounded);
        Assert.True(onBlock.isGrounded);
        Assert.Equal(CollisionFlags.Below, onBlock.collisionFlags);
        Assert.Equal(3f, onBlock.transform.position.Y);
    }

    [Fact]
    public void Move_OnADisabledMover_DoesNothing()
    {
        var cc = Player(Vector3.Zero);
        cc.enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, cc.transform.position);
    }
}
