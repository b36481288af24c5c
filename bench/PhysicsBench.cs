/*
 * Builds a repeatable scene from a seeded generator and measures it in three passes that carry on
 * from one another. The first times whole engine steps; the second moves the same objects by hand
 * through StepAlone and times only the physics system; the third repeats that with dynamic bodies
 * added. Each pass runs warm-up steps before its byte counter is read, so first-use allocations
 * stay out of the figures. Circler and Walker supply the motion, Counter tallies contact callbacks
 * in a static total, and Run prints medians and percentiles through Percentile.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;

/// <summary>
/// Cost of the 3D physics step in a scene the size of a level: 300 colliders, of which 60 move (30 kinematic
/// bodies moved every fixed step, 30 character movers walking every frame) and 40 are triggers they keep crossing.
/// Prints the median time per step and the bytes allocated per step, on one thread.
/// </summary>
public static class PhysicsBench
{
    private const int Warmup = 300;
    private const int Steps = 2000;
    /// <summary>
    /// Seconds passed to each Engine.Step call, so 300 warm-up steps cover 6 s of play and 2000
    /// measured ones cover 40 s.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Circles its object around a centre every fixed step, as a kinematic mover.</summary>
    private sealed class Circler : MonoBehaviour
    {
        public Vector3 centre;
        /// <summary>
        /// The angle is in radians and the speed in radians per second; Run picks radii of 3 to 11
        /// and speeds of 0.3 to 1.3.
        /// </summary>
        public float radius, speed, angle;

        public override void FixedUpdate()
        {
            angle += speed * Time.deltaTime;
            // The position is worked out afresh from the angle instead of being added to, so
            // rounding cannot make the circle drift. It also places the object on its first step,
            // which is why Run sets no starting position for it.
            transform.position = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
        }
    }

    /// <summary>Walks a character mover around a circle every frame.</summary>
    private sealed class Walker : MonoBehaviour
    {
        public CharacterController mover;
        /// <summary>
        /// The angle is the heading in radians and turn its change per second, so the path is a
        /// circle of radius speed / turn when nothing blocks it: 3 / 0.2 gives 15, 5 / 0.2 gives
        /// 25.
        /// </summary>
        public float speed, angle, turn;

        public override void Update()
        {
            angle += turn * Time.deltaTime;
            // Only a horizontal displacement is asked for; at speed 4 and a time step of 0.02 it
            // is 0.08 long.
            mover.Move(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (speed * Time.deltaTime));
        }
    }

    /// <summary>Counts contact events, keeping nothing.</summary>
    private sealed class Counter : MonoBehaviour
    {
        /// <summary>
        /// Shared by the Counter instances and running on through warm-up, so a reader must take
        /// the difference between two readings.
        /// </summary>
        public static long events;

        public override void OnTriggerEnter(Collider other) => events++;
        public override void OnTriggerExit(Collider other) => events++;
        public override void OnCollisionEnter(Collision collision) => events++;
        public override void OnCollisionExit(Collision collision) => events++;
    }

    public static void Run()
    {
        Engine.Reset();
        // The fixed seed gives the same scene on each run. The calls to R() share one sequence, so
        // adding, removing or reordering one changes whatever is placed after it and makes results
        // incomparable with earlier ones.
        var random = new System.Random(7);
        float R() => (float)random.NextDouble();
        int colliders = 0;

        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        // A box 1 high centred at -0.5 has its top at y = 0, the level the walkers start on.
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        colliders++;

        // 199 static solids: crates, posts and boulders scattered over the arena.
        for (int i = 0; i < 199; i++)
        {
            var go = new GameObject("Static" + i);
            go.transform.position = new Vector3(R() * 70f - 35f, 0.5f, R() * 70f - 35f);
            go.transform.rotation = QuaternionEx.Euler(0f, R() * 360f, 0f);
            // The index picks the shape in turn, giving 67 boxes, 66 capsules and 66 spheres.
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(0.5f + R(), 1f, 0.5f + R()); break;
                case 1:
                    var post = go.AddComponent<CapsuleCollider>();
                    post.radius = 0.3f;
                    post.height = 3f;
                    break;
                default: go.AddComponent<SphereCollider>().radius = 0.4f + R() * 0.4f; break;
            }
            colliders++;
        }

        // 40 trigger zones.
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Zone" + i);
            go.transform.position = new Vector3(R() * 60f - 30f, 0.5f, R() * 60f - 30f);
            Collider zone;
            if (i % 2 == 0)
            {
                var s = go.AddComponent<SphereCollider>();
                s.radius = 1.5f + R() * 2f;
                zone = s;
            }
            else
            {
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector3(2f + R() * 3f, 1f, 2f + R() * 3f);
                zone = b;
            }
            // Solid by default, the collider becomes a zone here; the Counter added next receives
            // its enter and exit calls.
            zone.isTrigger = true;
            go.AddComponent<Counter>();
            colliders++;
        }

        // 30 kinematic bodies (projectile-like triggers and creature-like solids) circling.
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Kinematic" + i) { tag = "Enemy" };
            var s = go.AddComponent<SphereCollider>();
            s.radius = 0.4f;
            // One in three is a trigger, which makes 10 triggers here besides the 40 zones, and 20
            // solids.
            s.isTrigger = i % 3 == 0;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var c = go.AddComponent<Circler>();
            c.centre = new Vector3(R() * 50f - 25f, 0.5f, R() * 50f - 25f);
            c.radius = 3f + R() * 8f;
            c.speed = 0.3f + R();
            c.angle = R() * 6.28f;
            go.AddComponent<Counter>();
            colliders++;
        }

        // 30 character movers walking.
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Walker" + i) { tag = "Player" };
            go.transform.position = new Vector3(R() * 60f - 30f, 0f, R() * 60f - 30f);
            var cc = go.AddComponent<CharacterController>();
            // The centre is raised by 1 because the object's own position is at foot level, y = 0.
            cc.center = new Vector3(0f, 1f, 0f);
            var w = go.AddComponent<Walker>();
            w.mover = cc;
            w.speed = 3f + R() * 2f;
            w.turn = 0.2f + R() * 0.5f;
            w.angle = R() * 6.28f;
            go.AddComponent<Counter>();
            colliders++;
        }

        // Lets the movers spread out and the engine's buffers grow before anything is measured.
        for (int i = 0; i < Warmup; i++) Engine.Step(Step);

        // The results array is allocated before the byte counter is read, so it does not count
        // towards the bytes per step.
        var frameMs = new double[Steps];
        long events0 = Counter.events;
        long contacts = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Engine.Step(Step);
            frameMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Read after the elapsed time has been taken, so the contact tally adds nothing to the
            // frame time.
            contacts += PhysicsSystem.Instance.ContactCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long events = Counter.events - events0;

        // The physics step alone: the same motion, then only the physics system's fixed step is timed.
        var stepMs = new double[Steps];
        // Looked up once, outside the measured loops, so that neither the search nor its arrays
        // show up in the step figures. The coins added later carry neither component, so the same
        // arrays serve the third pass.
        var circlers = GameObject.FindObjectsOfType<Circler>();
        var walkers = GameObject.FindObjectsOfType<Walker>();
        // A second warm-up is needed because StepAlone takes a different path from Engine.Step;
        // the scene continues from where the first pass left it.
        for (int i = 0; i < Warmup; i++) StepAlone(circlers, walkers);
        long stepBytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++) stepMs[i] = StepAlone(circlers, walkers);
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - stepBytes0;

        // Printing and the percentile copies allocate, so they come only after both byte
        // differences have been taken.
        Console.WriteLine($"physics: {colliders} colliders (60 moving: 30 kinematic, 30 character movers; 40 triggers), {Steps} steps after {Warmup} warm-up, one thread");
        Console.WriteLine($"  frame with one fixed step (movers' own code + physics): median {Median(frameMs):F4} ms, p95 {Percentile(frameMs, 0.95):F4} ms, {bytes / (double)Steps:F1} bytes/step");
        Console.WriteLine($"  physics fixed step alone (sync, contacts, dispatch):    median {Median(stepMs):F4} ms, p95 {Percentile(stepMs, 0.95):F4} ms, {stepBytes / (double)Steps:F1} bytes/step");
        Console.WriteLine($"  contacts per step {contacts / (double)Steps:F1}, contact events {events}");

        // The same scene with 20 dynamic bodies (a few gold drops) bouncing about, so the solver steps too.
        for (int i = 0; i < 20; i++)
        {
            var coin = new GameObject("Coin" + i);
            coin.transform.position = new Vector3(R() * 40f - 20f, 1f + R() * 3f, R() * 40f - 20f);
            coin.AddComponent<SphereCollider>().radius = 0.2f;
            // The impulse is horizontal, between -2 and 2 on each axis, while the start height of
            // 1 to 4 leaves room to fall.
            coin.AddComponent<Rigidbody>().AddForce(new Vector3(R() * 4f - 2f, 0f, R() * 4f - 2f), ForceMode.Impulse);
        }
        for (int i = 0; i < Warmup; i++) StepAlone(circlers, walkers);
        long dynBytes0 = GC.GetAllocatedBytesForCurrentThread();
        // Overwrites stepMs, which is possible because the earlier pass has already been printed.
        for (int i = 0; i < Steps; i++) stepMs[i] = StepAlone(circlers, walkers);
        long dynBytes = GC.GetAllocatedBytesForCurrentThread() - dynBytes0;
        Console.WriteLine($"  with 20 dynamic bodies added, physics step alone:        median {Median(stepMs):F4} ms, p95 {Percentile(stepMs, 0.95):F4} ms, {dynBytes / (double)Steps:F1} bytes/step");
        // Leaves no objects behind for a benchmark that runs next in the same process.
        Engine.Reset();
    }

    /// <summary>Moves everything as a frame would, then times only the physics system's fixed step.</summary>
    private static double StepAlone(Circler[] circlers, Walker[] walkers)
    {
        // The movers run before the clock starts, so their own work, including the character
        // moves, is left out of the returned milliseconds.
        foreach (var c in circlers) c.FixedUpdate();
        foreach (var w in walkers) w.Update();
        // Engine.Step is not used here, so the fixed-step flag is raised by hand for the physics
        // phase and lowered again afterwards.
        Time.inFixedTimeStep = true;
        long t0 = Stopwatch.GetTimestamp();
        PhysicsSystem.Instance.Run(EngineSystem.Phase.Fixed);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Time.inFixedTimeStep = false;
        return ms;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    private static double Percentile(double[] values, double p)
    {
        // Sorts a copy, so the caller's array keeps its step order and can be passed again for
        // another percentile.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // Takes the nearest rank without interpolating. For 2000 values, p = 0.95 gives 1899.05
        // and so index 1899; p = 0.5 gives 999.5, which rounds to the even 1000, the upper of the
        // two middle values. At least one value is needed, as Clamp throws when its maximum is -1.
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
