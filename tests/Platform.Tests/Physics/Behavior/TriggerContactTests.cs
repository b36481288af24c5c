/*
 * Pins down when trigger and collision events are raised, for whom and in which order. Contacts
 * are compared from one fixed step to the next, so what happens between two steps and is undone
 * again leaves no trace, and events arrive in the step after a change, not from the call that made
 * it. The tests attach recorders to both sides of a pair, change something, run frames and compare
 * the two logs. Later tests cover callbacks that throw or switch off their own object.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Behavior;

[Collection("Engine")]
public sealed class TriggerContactTests
{
    public TriggerContactTests() => Engine.Reset();

    [Fact]
    public void EnterAndExit_FireOnceEachOnBothObjects_WhenAMoverPassesThroughAZone()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Zone");
        var player = Mover("Player", new Vector3(-5f, 0f, 0f), tag: "Player");
        var zoneLog = Record(zone);
        var playerLog = Record(player);

        Frames(2);
        // Two frames have run since the reset, so the overlap is first seen in frame 3. After
        // three frames inside, the move out is first seen in frame 6.
        player.transform.position = Vector3.Zero;
        Frames(3);
        player.transform.position = new Vector3(5f, 0f, 0f);
        Frames(3);

        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, zoneLog.events.Select(e => e.kind));
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, playerLog.events.Select(e => e.kind));
        Assert.All(zoneLog.events, e => { Assert.Same(player, e.other); Assert.Equal("Player", e.otherTag); Assert.True(e.inFixedStep); });
        Assert.All(playerLog.events, e => { Assert.Same(zone, e.other); Assert.Equal("Zone", e.otherTag); Assert.True(e.inFixedStep); });
        // Entered in the first frame at the new place, left in the first frame after leaving.
        Assert.Equal(3, zoneLog.events[0].frame);
        Assert.Equal(6, zoneLog.events[1].frame);
    }

    [Fact]
    public void NoEvents_WhenTheContactBeginsAndEndsBetweenTwoFixedSteps()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(1f, 4f, 4f), trigger: true);
        var player = Mover("Player", new Vector3(-3f, 0f, 0f));
        var zoneLog = Record(zone);
        Frames(1);
        // The mover is inside the zone only between these two assignments. No step sees it there,
        // so there is nothing to report.
        player.transform.position = Vector3.Zero;
        player.transform.position = new Vector3(3f, 0f, 0f);
        Frames(2);
        // A fast mover that jumps over the zone from one step to the next is not seen either.
        player.transform.position = new Vector3(-3f, 0f, 0f);
        Frames(2);

        Assert.Empty(zoneLog.events);
    }

    /// <summary>
    /// The ways in which a mover can drop out of a contact without moving away.
    /// </summary>
    public enum Ending { DeactivateObject, DeactivateParent, DisableCollider, DestroyObject, DestroyCollider }

    /// <summary>
    /// The second value is the number of exits the mover's own recorder hears. It is 0 when its
    /// object is inactive or destroyed by then, and 1 when only the collider is gone and the
    /// recorder still lives on an active object.
    /// </summary>
    [Theory]
    [InlineData(Ending.DeactivateObject, 0)]
    [InlineData(Ending.DeactivateParent, 0)]
    [InlineData(Ending.DisableCollider, 1)]
    [InlineData(Ending.DestroyObject, 0)]
    [InlineData(Ending.DestroyCollider, 1)]
    public void Exit_FiresOnceInTheNextFixedStep_WhenTheMoverStopsTakingPart(Ending ending, int exitsOnOwnSide)
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Zone");
        var parent = new GameObject("Parent");
        var player = Mover("Player", Vector3.Zero, tag: "Player");
        player.transform.SetParent(parent.transform);
        var zoneLog = Record(zone);
        var playerLog = Record(player);
        Frames(2);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));

        switch (ending)
        {
            case Ending.DeactivateObject: player.gameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DisableCollider: player.enabled = false; break;
            case Ending.DestroyObject: EngineObject.Destroy(player.gameObject); break;
            case Ending.DestroyCollider: EngineObject.Destroy(player); break;
        }
        // The call itself raises nothing; the exit has to wait for a fixed step.
        Assert.Equal(0, zoneLog.Count("TriggerExit"));
        long frameOfEnding = Engine.FrameIndex;
        Frames(3);

        var exit = Assert.Single(zoneLog.events, e => e.kind == "TriggerExit");
        Assert.Same(player, exit.other);
        // The other side must still be able to read the tag, even when the mover has been
        // destroyed by the time the exit arrives.
        Assert.Equal("Player", exit.otherTag);
        Assert.True(exit.inFixedStep);
        // Destroy takes effect at the end of the next frame; the exit follows in the step after it.
        bool destroyed = ending is Ending.DestroyObject or Ending.DestroyCollider;
        Assert.Equal(frameOfEnding + (destroyed ? 2 : 1), exit.frame);
        Assert.Equal(exitsOnOwnSide, playerLog.Count("TriggerExit"));
        // Three frames have passed since the ending, and none of them may have started the contact
        // anew.
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
    }

    [Fact]
    public void Exit_ReachesTheMover_WhenTheZoneIsDeactivated_AndEnterComesAgainWhenItReturns()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Zone");
        var player = Mover("Player", Vector3.Zero);
        var playerLog = Record(player);
        Frames(2);
        // The mover stays where it is; only the zone goes and comes back. The frames in between
        // let a step see it gone, without which there would be neither an exit nor a second enter.
        zone.gameObject.SetActive(false);
        Frames(2);
        zone.gameObject.SetActive(true);
        Frames(2);

        Assert.Equal(new[] { "TriggerEnter", "TriggerExit", "TriggerEnter" }, playerLog.events.Select(e => e.kind));
        Assert.All(playerLog.events, e => Assert.Same(zone, e.other));
    }

    [Fact]
    public void Contact_Persists_WhenTheMoverIsSwitchedOffAndOnBetweenTwoSteps()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var player = Mover("Player", Vector3.Zero);
        var zoneLog = Record(zone);
        Frames(2);
        // Both calls fall between two steps. The next step finds the same pair overlapping as
        // before, so it reports neither an exit nor a new enter.
        player.gameObject.SetActive(false);
        player.gameObject.SetActive(true);
        Frames(2);

        Assert.Equal(new[] { "TriggerEnter" }, zoneLog.events.Select(e => e.kind));
    }

    /// <summary>
    /// Static has no rigid body, Kinematic and Dynamic have one, and Mover is a character
    /// controller. Make builds the matching object for each.
    /// </summary>
    public enum Kind { Static, Kinematic, Dynamic, Mover }

    /// <summary>Two overlapping colliders of the given kinds; which events does the first one receive?</summary>
    [Theory]
    [InlineData(Kind.Static, true, Kind.Static, false, null)]
    [InlineData(Kind.Static, true, Kind.Static, true, null)]
    [InlineData(Kind.Static, false, Kind.Static, false, null)]
    [InlineData(Kind.Static, true, Kind.Kinematic, false, "TriggerEnter")]
    [InlineData(Kind.Kinematic, true, Kind.Static, false, "TriggerEnter")]
    [InlineData(Kind.Static, true, Kind.Mover, false, "TriggerEnter")]
    [InlineData(Kind.Static, true, Kind.Dynamic, true, "TriggerEnter")]
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, true, "TriggerEnter")]
    [InlineData(Kind.Static, false, Kind.Kinematic, false, null)]
    [InlineData(Kind.Kinematic, false, Kind.Kinematic, false, null)]
    [InlineData(Kind.Static, false, Kind.Mover, false, "CollisionEnter")]
    [InlineData(Kind.Kinematic, false, Kind.Mover, false, "CollisionEnter")]
    [InlineData(Kind.Static, false, Kind.Dynamic, false, "CollisionEnter")]
    [InlineData(Kind.Kinematic, false, Kind.Dynamic, false, "CollisionEnter")]
    public void PairTable_DecidesWhichEventsAPairProduces(Kind kindA, bool triggerA, Kind kindB, bool triggerB, string expected)
    {
        var a = Make("A", kindA, triggerA, Vector3.Zero);
        // At 0.6 apart the two shapes overlap without sharing a centre. The rows follow two rules:
        // with a trigger in the pair, one side must be something other than Static; with two
        // solids, one side must be Dynamic or Mover. A pair that meets neither rule produces
        // nothing.
        var b = Make("B", kindB, triggerB, new Vector3(0.6f, 0f, 0f));
        var logA = Record(a);
        var logB = Record(b);
        Frames(1);

        if (expected == null)
        {
            Assert.Empty(logA.events);
            Assert.Empty(logB.events);
            return;
        }
        // Both sides must get the same kind of event, each naming the other collider, whichever of
        // the two is the trigger or has the body.
        Assert.Equal(expected, Assert.Single(logA.events).kind);
        Assert.Same(b, logA.events[0].other);
        Assert.Equal(expected, Assert.Single(logB.events).kind);
        Assert.Same(a, logB.events[0].other);
    }

    private static Collider Make(string name, Kind kind, bool trigger, Vector3 at)
    {
        var go = Object(name, at, name);
        Collider c;
        // A character controller is itself a collider, so a mover gets no sphere. Adding one would
        // make a second contact and break the Single checks.
        if (kind == Kind.Mover)
        {
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.5f;
            c = cc;
        }
        else
        {
            c = go.AddComponent<SphereCollider>();
        }
        c.isTrigger = trigger;
        if (kind is Kind.Kinematic or Kind.Dynamic)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = kind == Kind.Kinematic;
            // Without gravity a dynamic body stays where it was placed, so only the overlap
            // decides the result.
            rb.useGravity = false;
        }
        return c;
    }

    [Fact]
    public void Events_ReachTheRigidBodysObject_WhenTheColliderSitsOnAChild()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Zone");
        var body = Object("Body", new Vector3(-5f, 0f, 0f), "Body");
        body.AddComponent<Rigidbody>().isKinematic = true;
        // One recorder sits on the body's object and one on the child that holds the collider.
        // Both have to hear of the contact, while the zone is told once, with the child's collider
        // as the other side.
        var bodyLog = body.AddComponent<ContactRecorder>();
        var hand = body.AddChild("Hand");
        var handCollider = hand.AddComponent<SphereCollider>();
        var handLog = hand.AddComponent<ContactRecorder>();
        var zoneLog = Record(zone);
        Frames(1);
        // Only the parent is moved; the hand and its collider are carried into the zone with it.
        body.transform.position = Vector3.Zero;
        Frames(1);

        Assert.Same(zone, Assert.Single(bodyLog.events).other);
        Assert.Same(zone, Assert.Single(handLog.events).other);
        Assert.Same(handCollider, Assert.Single(zoneLog.events).other);
        Assert.Same(body.GetComponent<Rigidbody>(), handCollider.attachedRigidbody);
    }

    [Fact]
    public void EventOrder_FollowsCreationOrder_WithExitsBeforeEnters()
    {
        // ZoneB is created before ZoneA on purpose. By age alone its enter would come before
        // ZoneA's exit in the last check.
        var zoneB = Box("ZoneB", new Vector3(10f, 0f, 0f), new Vector3(2f), trigger: true);
        var zoneA = Box("ZoneA", Vector3.Zero, new Vector3(2f), trigger: true);
        var m1 = Mover("M1", new Vector3(0f, 0f, 0f));
        var m2 = Mover("M2", new Vector3(0f, 0f, 0.3f));
        var m3 = Mover("M3", new Vector3(0f, 0f, -0.3f));
        foreach (var m in new[] { m1, m2, m3 }) m.gameObject.SetActive(false);
        // The movers are switched on in a different order from their creation. The expected log is
        // m1, m2, m3, so activation order must not affect the order of events.
        foreach (var m in new[] { m3, m1, m2 }) m.gameObject.SetActive(true);
        var zoneLog = Record(zoneA);
        var m1Log = Record(m1);
        Frames(1);
        Assert.Equal(new Collider[] { m1, m2, m3 }, zoneLog.events.Select(e => e.other));

        // M1 leaves zone A and enters zone B within one step: the exit comes first although zone B is older.
        m1.transform.position = new Vector3(10f, 0f, 0f);
        Frames(1);
        Assert.Equal(new[] { ("TriggerEnter", (Collider)zoneA), ("TriggerExit", zoneA), ("TriggerEnter", zoneB) },
            m1Log.events.Select(e => (e.kind, e.other)));
    }

    [Fact]
    public void DisabledBehaviours_GetNoEvents_AndOthersOnTheObjectStillDo()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var quiet = Record(zone);
        var loud = Record(zone);
        // Both recorders are on the same object, so the only difference between them is the
        // enabled flag.
        quiet.enabled = false;
        Mover("Player", Vector3.Zero);
        Frames(1);

        Assert.Empty(quiet.events);
        Assert.Single(loud.events);
    }

    /// <summary>
    /// Stands for a game script that fails in its callback.
    /// </summary>
    private sealed class Thrower : MonoBehaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheOtherSideStillHearsOfTheContact()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        // Thrower is added before the recorder on the same object. The exception must stop neither
        // that later recorder nor the player's side from getting the event.
        zone.gameObject.AddComponent<Thrower>();
        var zoneLog = Record(zone);
        var playerLog = Record(Mover("Player", Vector3.Zero));
        Frames(1);

        // The exception ends up as a log entry that includes its message, and does not come out of
        // Frames.
        Assert.Contains(Debug.Entries, e => e.Text.Contains("boom"));
        Assert.Single(zoneLog.events);
        Assert.Single(playerLog.events);
    }

    /// <summary>
    /// Switches its own object off in the middle of event delivery, as a collected item would.
    /// </summary>
    private sealed class PickUp : MonoBehaviour
    {
        public override void OnTriggerEnter(Collider other) => gameObject.SetActive(false);
    }

    [Fact]
    public void ObjectSwitchedOffInsideItsEnter_LeavesWithOneExitToTheOtherSide()
    {
        var coin = Sphere("Coin", Vector3.Zero, 0.3f, trigger: true);
        coin.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        // The position matters: PickUp has to come before the coin's recorder, so that the object
        // is already inactive when the recorder's turn comes.
        coin.gameObject.AddComponent<PickUp>();
        var coinLog = Record(coin);
        var player = Mover("Player", Vector3.Zero, tag: "Player");
        var playerLog = Record(player);
        // The first frame brings the enter and switches the coin off, and a later one brings the
        // exit. The remaining time shows that the exit is not repeated.
        Frames(3);

        Assert.False(coin.gameObject.activeSelf);
        // The player still gets a matched pair, although the coin went inactive while its enter
        // was being delivered.
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, playerLog.events.Select(e => e.kind));
        // The coin went off during its first callback: the recorder after it heard nothing.
        Assert.Empty(coinLog.events);
    }
}
