/*
 * Checks that the physics world keeps up with its objects as they are reset, loaded, resized,
 * switched off or destroyed, even inside a callback, and that unusual query input is tolerated.
 * Tests build scenes with the PhysicsKit helpers, step them with Frames, then compare recorded
 * events, positions and query results. Engine, scene and physics state is reached through static
 * members, so the constructor resets it before each case.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Robustness;

[Collection("Engine")]
public sealed class PhysicsLifecycleTests
{
    public PhysicsLifecycleTests() => Engine.Reset();

    [Fact]
    public void Reset_DropsTheWorldAndEveryRegistration()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        Mover("Player", Vector3.Zero);
        var oldLog = Record(zone);
        Frames(2);
        Assert.Equal(1, PhysicsSystem.Instance.ContactCount);

        Engine.Reset();
        // Nothing is stepped after the reset, so contacts and colliders must be gone as soon as it
        // returns.
        Assert.Equal(0, PhysicsSystem.Instance.ContactCount);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 10f));
        Assert.False(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX));

        var zone2 = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var player2 = Mover("Player", Vector3.Zero);
        var newLog = Record(zone2);
        Frames(2);
        // The second scene repeats the names and places of the first, so a leftover registration
        // would show up as an extra event or as the old player.
        Assert.Same(player2, Assert.Single(newLog.events).other);
        // The old log stays readable after the reset and holds just its enter: dropping the world
        // sends no exit.
        Assert.Equal(new[] { "TriggerEnter" }, oldLog.events.Select(e => e.kind));
    }

    [Fact]
    public void SceneLoad_DestroyingEverything_EndsContactsQuietly()
    {
        int loads = 0;
        // The builder runs at every load and creates new objects, so the recorders are looked up
        // afterwards instead of being captured here.
        SceneManager.RegisterScene(1, "Arena", () =>
        {
            loads++;
            var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
            zone.gameObject.AddComponent<ContactRecorder>();
            Mover("Player", Vector3.Zero);
        });
        SceneManager.LoadSceneImmediate(1);
        Frames(2);
        var first = EngineObject.FindObjectOfType<ContactRecorder>();
        SceneManager.LoadSceneImmediate(1);
        Frames(2);
        var second = EngineObject.FindObjectOfType<ContactRecorder>();

        Assert.Equal(2, loads);
        Assert.NotSame(first, second);
        // The first recorder outlives its scene as a plain reference. Its single entry shows that
        // unloading the scene delivered no TriggerExit.
        Assert.Equal(new[] { "TriggerEnter" }, first.events.Select(e => e.kind));
        Assert.Equal(new[] { "TriggerEnter" }, second.events.Select(e => e.kind));
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// With kept set, a ball resting on a floor is carried across the load; without it, nothing
    /// from before the load should remain.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SceneLoad_TakesTheOldSceneOutOfTheWorld_AndKeepsWhatIsKeptAcrossIt(bool kept)
    {
        SceneManager.RegisterScene(1, "Arena", () =>
        {
            Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
            var crate = Box("Crate", new Vector3(-5f, 0.5f, 0f), Vector3.One);
            crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            // A parked, prepared body joins the static wall and the kinematic crate, so the load
            // has to clear all three sorts from the world.
            var parked = Sphere("Parked", new Vector3(0f, 0f, 5f), 0.5f);
            parked.gameObject.AddComponent<Rigidbody>();
            parked.gameObject.SetActive(false);
            Physics.Prepare(parked.gameObject);
        });
        SceneManager.RegisterScene(2, "Next", () => Box("Post", new Vector3(0f, 0f, -5f), Vector3.One));
        SceneManager.LoadSceneImmediate(1);
        BoxCollider floor = null;
        SphereCollider ball = null;
        if (kept)
        {
            // The floor's top is at y = 0, so the ball of radius 0.5 starts exactly at rest. At z
            // = 20 both are clear of the scenes' own objects.
            floor = Box("Floor", new Vector3(0f, -0.5f, 20f), new Vector3(6f, 1f, 6f));
            ball = Sphere("Ball", new Vector3(0f, 0.5f, 20f), 0.5f);
            ball.gameObject.AddComponent<Rigidbody>();
            EngineObject.DontDestroyOnLoad(floor.gameObject);
            EngineObject.DontDestroyOnLoad(ball.gameObject);
        }
        Frames(10);
        // Shows that the wall can be hit before the load; without this, missing it afterwards
        // would prove nothing.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var wall) && wall.collider.name == "Wall");

        SceneManager.LoadSceneImmediate(2);
        // 60 steps are 1.2 seconds, time enough for the ball to drop visibly if its floor had been
        // lost in the load.
        Frames(60);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX)); // the wall is gone
        Assert.Empty(Physics.OverlapSphere(new Vector3(-5f, 0.5f, 0f), 1f)); // and the crate
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var post) && post.collider.name == "Post");
        if (kept)
        {
            Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f); // still resting on the kept floor
            // The query also overlaps the ball, so the floor is looked for among the hits and not
            // expected alone.
            Assert.Contains(floor, Physics.OverlapSphere(new Vector3(0f, 0f, 20f), 0.5f));
        }
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void RigidbodyAddedLater_TakesTheColliderAlong_AndRemovingItLeavesTheColliderStatic()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere("Ball", new Vector3(0f, 3f, 0f), 0.5f);
        Frames(5);
        // Exact equality is fair here: without a Rigidbody nothing moves the Transform.
        Assert.Equal(3f, ball.transform.position.Y);

        var rb = ball.gameObject.AddComponent<Rigidbody>();
        Frames(100);
        // The ground's top is at y = 0, so a ball of radius 0.5 rests with its centre at 0.5, give
        // or take 0.05.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
        Assert.Same(rb, ball.attachedRigidbody);

        // Removal has to take effect before the next line, so that the move applies to a plain
        // collider and not to a falling body.
        EngineObject.DestroyImmediate(rb);
        ball.transform.position = new Vector3(0f, 3f, 0f);
        Frames(20);
        Assert.Equal(3f, ball.transform.position.Y);
        Assert.Null(ball.attachedRigidbody);
        // The small query at the new height shows that the collider followed its Transform after
        // losing the body.
        Assert.Contains(ball, Physics.OverlapSphere(new Vector3(0f, 3f, 0f), 0.1f));
    }

    [Fact]
    public void GrowingCollider_BeginsAContact_WhenItsShapeReachesAMover()
    {
        var sphere = Sphere("LifeSphere", Vector3.Zero, 0.5f, trigger: true, tag: "LifeSphere");
        var piece = Mover("Piece", new Vector3(3f, 0f, 0f));
        var pieceLog = Record(piece);
        Frames(2);
        Assert.Empty(pieceLog.events);
        // The scale grows from 1.5 to 6, so the radius goes from 0.75 to 3. The mover's near side
        // is at x = 3 - 0.5 = 2.5, which the sphere touches at i = 8 (scale 5) and overlaps at i =
        // 9 (radius 2.75). Growth goes on after that, yet only one enter may be recorded.
        for (int i = 1; i <= 10; i++)
        {
            sphere.transform.localScale = new Vector3(1f + i * 0.5f);
            Frames(1);
        }
        var enter = Assert.Single(pieceLog.events);
        Assert.Equal("LifeSphere", enter.otherTag);
    }

    [Fact]
    public void SolidTurnedTrigger_EndsTheCollisionAndBeginsATriggerContact_AndStopsHoldingBodiesUp()
    {
        var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        ball.gameObject.AddComponent<Rigidbody>();
        var floorLog = Record(floor);
        Frames(20);
        floor.isTrigger = true;
        Frames(40);

        // The order matters: the collision ends before the trigger contact begins. The last exit
        // comes when the ball has sunk out through the floor's underside at y = -1.
        Assert.Equal(new[] { "CollisionEnter", "CollisionExit", "TriggerEnter", "TriggerExit" }, floorLog.events.Select(e => e.kind));
        Assert.True(ball.transform.position.Y < -2f, $"{ball.transform.position}");
    }

    [Fact]
    public void FloorSwitchedOff_UnderABodyAtRest_LetsItFall()
    {
        var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        ball.gameObject.AddComponent<Rigidbody>();
        // Four seconds at rest come first, because a settled body must still notice that its
        // support is gone. One that did not would stay at y = 0.5.
        Frames(200);
        floor.gameObject.SetActive(false);
        Frames(30);

        Assert.True(ball.transform.position.Y < -0.5f, $"{ball.transform.position}");
    }

    /// <summary>
    /// Destroys the other object at once, while callbacks of the same step may still be waiting to
    /// be delivered.
    /// </summary>
    private sealed class Remover : MonoBehaviour
    {
        public override void OnTriggerEnter(Collider other) => EngineObject.DestroyImmediate(other.gameObject);
    }

    [Fact]
    public void DestroyingTheOtherObjectInsideACallback_IsSafe_AndTheRemainingEventsStillArrive()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        zone.gameObject.AddComponent<Remover>();
        // The log shares the zone with the Remover and reads other.tag on exits as well, by which
        // time the collider is already destroyed.
        var zoneLog = Record(zone);
        var a = Mover("A", new Vector3(-1f, 0f, 0f));
        var b = Mover("B", new Vector3(1f, 0f, 0f));
        Frames(3);

        // Both were seen entering in the same step; the next step ends both contacts.
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        // Colliders are compared by identity, so the exits must still pass the destroyed objects
        // themselves, with A before B both times.
        Assert.Equal(new[] { ("TriggerEnter", (Collider)a), ("TriggerEnter", b), ("TriggerExit", a), ("TriggerExit", b) },
            zoneLog.events.Select(e => (e.kind, e.other)));
        Assert.Equal(0, PhysicsSystem.Instance.ContactCount);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second value serves both as the query radius and as the ray's z direction. The rows
    /// therefore give a NaN origin, a NaN direction, a ray pointing away from the sphere, and an
    /// infinite origin.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.NaN)]
    [InlineData(0f, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void BadQueryInput_FindsNothing_AndDoesNotThrow(float x, float radius)
    {
        Sphere("S", Vector3.Zero, 0.5f);
        Assert.Empty(Physics.OverlapSphere(new Vector3(x, 0f, 0f), radius));
        Assert.False(Physics.Raycast(new Vector3(x, 0f, -5f), new Vector3(0f, 0f, radius)));
    }

    /// <summary>
    /// Zero is a valid radius, unlike a negative one: the query becomes a point, here 0.2 from the
    /// centre of a sphere of radius 0.5.
    /// </summary>
    [Fact]
    public void ZeroRadiusQuery_SeesTheColliderItIsInside()
    {
        var s = Sphere("S", Vector3.Zero, 0.5f);
        Assert.Equal(new Collider[] { s }, Physics.OverlapSphere(new Vector3(0.2f, 0f, 0f), 0f));
    }
}
