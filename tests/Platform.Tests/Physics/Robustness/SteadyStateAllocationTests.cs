/*
 * Checks that a warmed-up scene allocates nothing on the current thread while it is stepped and
 * queried. Shuttle keeps kinematic bodies moving through trigger zones, Walker moves a character
 * and runs queries, and Counter totals the callbacks. The test runs 300 unmeasured frames,
 * measures 500 more, then uses the counters to confirm that contacts kept changing meanwhile.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Robustness;

[Collection("Engine")]
public sealed class SteadyStateAllocationTests
{
    public SteadyStateAllocationTests() => Engine.Reset();

    /// <summary>Moves its object back and forth along x every fixed step.</summary>
    private sealed class Shuttle : MonoBehaviour
    {
        public float phase;

        public override void FixedUpdate()
        {
            phase += Time.deltaTime;
            var p = transform.position;
            // x swings between -3 and 3 once every 2 * pi seconds, about 314 steps, so the 500
            // measured frames hold roughly one and a half swings.
            transform.position = new Vector3(MathF.Sin(phase) * 3f, p.Y, p.Z);
        }
    }

    /// <summary>Counts contact callbacks without keeping anything.</summary>
    private sealed class Counter : MonoBehaviour
    {
        /// <summary>
        /// Plain integers are used because a growing event list would itself allocate and spoil the
        /// measurement.
        /// </summary>
        public int enters, exits;

        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerExit(Collider other) => exits++;
        public override void OnCollisionEnter(Collision collision) => enters++;
        public override void OnCollisionExit(Collision collision) => exits++;
    }

    /// <summary>Walks a character mover in a circle and queries around it every frame, as the game's weapons do.</summary>
    private sealed class Walker : MonoBehaviour
    {
        public CharacterController mover;
        /// <summary>
        /// Reused by every query, which can therefore report 16 colliders at most.
        /// </summary>
        public readonly Collider[] found = new Collider[16];
        public int seen;
        private float _angle;

        public override void Update()
        {
            _angle += Time.deltaTime;
            // A speed of 4 turning by 1 radian per second traces a circle of radius 4 where no
            // wall is in the way.
            mover.Move(new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * (4f * Time.deltaTime));
            seen = Physics.OverlapSphereNonAlloc(transform.position, 4f, found);
            // Starting 8 above and 8 behind and falling at 45 degrees, the ray passes through the
            // walker's own position.
            Physics.Raycast(transform.position + new Vector3(0f, 8f, -8f), new Vector3(0f, -1f, 1f), out _);
        }
    }

    [Fact]
    public void FixedStepsAndQueries_AllocateNothing_InASteadyScene()
    {
        var counters = new List<Counter>();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), tag: "Ground");
        for (int i = 0; i < 20; i++) Box("Wall" + i, new Vector3(-30f + i * 3f, 1f, 12f), new Vector3(1f, 2f, 1f));
        for (int i = 0; i < 5; i++) Sphere("Zone" + i, new Vector3(-6f + i * 3f, 0.5f, 0f), 1.5f, trigger: true);
        for (int i = 0; i < 10; i++)
        {
            // The movers lie at z = -4 to 4.1. Those within 1.5 + 0.5 = 2 of the zones' line, i =
            // 3 to 6, can cross them.
            var m = Mover("Mover" + i, new Vector3(0f, 0.5f, -4f + i * 0.9f));
            m.gameObject.AddComponent<Shuttle>().phase = i;
            counters.Add(m.gameObject.AddComponent<Counter>());
        }
        for (int i = 0; i < 2; i++)
        {
            var rest = Sphere("Resting" + i, new Vector3(10f + i * 2f, 0.5f, 5f), 0.5f);
            rest.gameObject.AddComponent<Rigidbody>();
        }
        var drifting = Sphere("Drifting", new Vector3(-10f, 0.5f, 5f), 0.5f, trigger: true);
        // Nothing solid holds a trigger up, so with gravity on it would drop through the ground.
        drifting.gameObject.AddComponent<Rigidbody>().useGravity = false;
        var walkerObject = Object("Walker", new Vector3(0f, 0f, 6f), "Player");
        var mover = walkerObject.AddComponent<CharacterController>();
        mover.center = new Vector3(0f, 1f, 0f);
        walkerObject.AddComponent<Walker>().mover = mover;

        // Six seconds of warm-up let buffers and contact sets reach their working size before
        // measuring.
        Frames(300);
        Assert.True(PhysicsSystem.Instance.ContactCount > 0, "the scene keeps some contacts going");
        // Summing with a lambda can allocate, so it is done before the first reading, and the
        // second sum after the last one.
        int eventsBefore = counters.Sum(c => c.enters + c.exits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The shuttles kept crossing the zones while measured, so the dispatch path ran too.
        Assert.True(counters.Sum(c => c.enters + c.exits) - eventsBefore > 50);
    }
}
