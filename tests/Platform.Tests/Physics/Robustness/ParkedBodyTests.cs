/*
 * Exercises physics bodies whose objects are switched off and kept for reuse, as an object pool
 * does. PooledCoin and Pooled build inactive objects, Physics.Prepare can build their bodies
 * before the first show, and the tests then toggle SetActive and step the engine. Results are
 * judged by trigger counts, queries, broad-phase pairs, resting heights and the bytes allocated on
 * the current thread.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Platform;

/// <summary>
/// The engine is driven through static members, so tests must not overlap. xUnit runs the classes
/// of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class ParkedBodyTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so each starts from a
    /// reset engine.
    /// </summary>
    public ParkedBodyTests() => Engine.Reset();

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Equal counts mean that no contact with the zone is still open.
        /// </summary>
        public int Enters, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// The default of three steps gives a move or a switch time to reach the world and its
    /// callbacks before a test checks them.
    /// </summary>
    private static void Step(int n = 3)
    {
        for (int i = 0; i < n; i++) Engine.Step(0.02f);
    }

    [Fact]
    public void PooledTriggerBody_SwitchedOffAndOn_KeepsItsContactsRight_AndAllocatesNothing()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.GetComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        var counter = zone.AddComponent<Counter>();

        var shot = new GameObject("shot");
        shot.AddComponent<SphereCollider>().radius = 0.3f;
        shot.AddComponent<Rigidbody>().isKinematic = true;
        // The zone spans -2 to 2 on each axis, so at z = 20 the shot starts well clear of it.
        shot.transform.position = new Vector3(0, 0, 20);
        Step();

        for (int round = 0; round < 3; round++)
        {
            // This counter is a running total for the current thread and does not fall when
            // garbage is collected, so a difference gives exactly what the round allocated here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot.transform.position = Vector3.Zero; // into the zone
            Step();
            shot.SetActive(false);                 // parked: the contact ends
            Step();
            // The move and the switch both happen before the next step. Stepping the shot while
            // active at the origin would add another enter.
            shot.transform.position = new Vector3(0, 0, 20);
            shot.SetActive(true);                  // back, outside the zone: no contact
            Step();
            // Rounds 0 and 1 are a warm-up that may allocate; only the third must be free.
            if (round == 2) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Each of the three rounds gives one enter from the move and one exit from
        // SetActive(false), since the shot is still inside the zone when it is parked.
        Assert.Equal((3, 3), (counter.Enters, counter.Exits));
        // A parked shape is invisible to queries.
        shot.SetActive(false);
        // No step runs between the switch and the query, so queries have to reflect SetActive at
        // once.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 20), 1f));
        shot.SetActive(true);
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 20), 1f));
    }

    /// <summary>
    /// The shot is destroyed while parked, and a probe is then put at the same origin. A shot still
    /// found there would give the query two hits instead of one.
    /// </summary>
    [Fact]
    public void DestroyedPooledBody_LeavesTheWorld()
    {
        var shot = new GameObject("shot");
        shot.AddComponent<SphereCollider>().radius = 0.3f;
        shot.AddComponent<Rigidbody>().isKinematic = true;
        Step();
        shot.SetActive(false);
        Step();
        EngineObject.Destroy(shot);
        Step();
        var probe = new GameObject("probe");
        probe.AddComponent<SphereCollider>().radius = 0.3f;
        Step();
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 1f));
    }

    /// <summary>A coin as a pool holds it: an inactive root, a falling body with a solid and a pickup trigger, and a
    /// collider of its own on a child (a moving standalone shape).</summary>
    private static (GameObject root, Transform coin) PooledCoin(Vector3 at)
    {
        var root = new GameObject("drop");
        root.transform.position = at;
        var coin = new GameObject("coin");
        coin.transform.SetParent(root.transform, false);
        coin.AddComponent<Rigidbody>().mass = 0.5f;
        coin.AddComponent<SphereCollider>().radius = 0.2f;
        var pickup = coin.AddComponent<SphereCollider>();
        pickup.isTrigger = true;
        pickup.radius = 0.6f;
        var edge = new GameObject("edge");
        edge.transform.SetParent(coin.transform, false);
        edge.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.1f);
        // Switching off the root also deactivates the coin and its edge through the hierarchy. No
        // step has run since they were created.
        root.SetActive(false);
        // The body sits on the coin, so the coin falls while the root stays where it was placed.
        // Callers need the root to show it and the coin's Transform to read its height.
        return (root, coin.transform);
    }

    [Fact]
    public void PreparedPooledBody_FirstShowBuildsNothing_AndFallsAndTouchesAsAFreshOne()
    {
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        // The box is 1 high and centred at -0.5, which puts its top at y = 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        // Zone 0 lies under the prepared coin and zone 1 under the fresh one. At 40 units apart,
        // neither coin can reach the other's zone.
        var zones = new[] { new Vector3(0, 0.5f, 0), new Vector3(40, 0.5f, 0) }.Select(p =>
        {
            var z = new GameObject("zone");
            z.transform.position = p;
            z.AddComponent<BoxCollider>().isTrigger = true;
            return z.AddComponent<Counter>();
        }).ToArray();
        var prepared = PooledCoin(new Vector3(0, 3, 0));
        var fresh = PooledCoin(new Vector3(40, 3, 0));
        Physics.Prepare(prepared.root);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 3, 0), 1f)); // put away: no query sees it
        // A coin already down, so the solver's own first work with a falling body is done before measuring.
        var early = PooledCoin(new Vector3(-40, 3, 0));
        early.root.SetActive(true);
        Step(120);

        var heights = new List<float>[2];
        var showCost = new long[2];
        foreach (var (k, obj) in new[] { (0, prepared), (1, fresh) })
        {
            // Only the show and two steps are measured. The height list is created after the
            // reading, so its own allocations do not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            obj.root.SetActive(true);
            Step(2);
            showCost[k] = GC.GetAllocatedBytesForCurrentThread() - before;
            heights[k] = new List<float>();
            for (int i = 0; i < 120; i++)
            {
                Step(1);
                heights[k].Add(obj.coin.position.Y);
            }
        }

        Assert.Equal(0, showCost[0]);
        // This is the control: it shows that the measurement does notice bodies being built, which
        // gives the zero above its meaning.
        Assert.True(showCost[1] > 0, "a fresh object builds its bodies at its first show");
        // The solid sphere has radius 0.2, so a coin at rest has its centre near y = 0.2.
        Assert.True(heights[0][^1] < 0.5f, "the prepared coin fell to the floor: " + heights[0][^1]);
        // Both falls are compared step by step to three decimals, so preparing a body must not
        // change its motion.
        for (int i = 0; i < heights[0].Count; i++) Assert.Equal(heights[1][i], heights[0][i], 3);
        Assert.True(zones[0].Enters > 0, "the prepared coin's shapes touched the zone it fell into");
        Assert.Equal(zones[1].Enters, zones[0].Enters);
    }

    [Fact]
    public void PooledBodies_PilingOntoOneFloor_OneMoreAtATime_AllocateNothing()
    {
        // Every coin that comes down is a contact more than the floor has ever had at once: a new high for the
        // physics library's arbiters, its lists of a step's contacts and the floor's own contact set.
        Assert.Empty(PhysicsReserve.Missing);
        Assert.Empty(PhysicsSystem.MissingAheadTypes);
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var early = PooledCoin(new Vector3(-40, 3, 0));
        early.root.SetActive(true);
        Step(120);
        var coins = new List<(GameObject root, Transform coin)>();
        for (int i = 0; i < 12; i++)
        {
            // The coins stand 3 apart and their widest shape has radius 0.6, so they meet the
            // floor but not each other.
            var c = PooledCoin(new Vector3(3f * i, 3, 0));
            Physics.Prepare(c.root);
            coins.Add(c);
        }

        // The index carries over between runs of the callback, so each run shows a coin that has
        // not been down before. More than 12 runs would index past the end of the list.
        int shown = 0;
        long least = SteadyAllocations.Least(4, () =>
        {
            coins[shown++].root.SetActive(true);
            Step(60);
        });

        Assert.Equal(0, least);
        // Only the coins that were shown are checked; the others are still parked at y = 3.
        Assert.All(coins.Take(shown), c => Assert.InRange(c.coin.position.Y, 0f, 0.5f));
    }
    /// <summary>
    /// Size of the pair set held by the physics library's broad-phase tree. Callers compare it with
    /// a baseline, because the standing scenery can contribute pairs of its own.
    /// </summary>
    private static int BroadPhasePairs() => PhysicsSystem.Instance.MadeWorld.DynamicTree.HashSetInfo.Count;

    private static BoxCollider Floor()
    {
        var floor = new GameObject("floor");
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(200, 1, 200);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        return box;
    }

    /// <summary>The kinds of object a level's pools hold, built inactive as a pool holds them.</summary>
    public static TheoryData<string> PooledKinds => new() { "projectile", "coin", "creature" };

    /// <summary>
    /// A coin keeps its falling body, while the other kinds are kinematic. Any kind except "coin"
    /// and "projectile" takes the last branch and gets a solid capsule with a trigger box on a
    /// child.
    /// </summary>
    private static GameObject Pooled(string kind, Vector3 at)
    {
        if (kind == "coin") return PooledCoin(at).root;
        var go = new GameObject(kind);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        if (kind == "projectile")
        {
            var shot = go.AddComponent<SphereCollider>();
            shot.radius = 0.3f;
            shot.isTrigger = true;
        }
        else
        {
            go.AddComponent<CapsuleCollider>();
            var hitBox = new GameObject("hit box");
            hitBox.transform.SetParent(go.transform, false);
            var box = hitBox.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.2f, 1.2f, 1.2f);
        }
        go.SetActive(false);
        return go;
    }

    [Theory, MemberData(nameof(PooledKinds))]
    public void PutAwayPool_MakesNoBroadPhasePairs_NoContactsNorHits_AndComesBackWhole(string kind)
    {
        var floor = Floor();
        var zone = new GameObject("zone");
        // The zone stands in the way of the downward rays below, which must report the pooled
        // object or the floor and not the zone.
        zone.layer = LayerMask.NameToLayer("Ignore Raycast");
        zone.transform.position = new Vector3(10, 1, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector3(4, 2, 4);
        var counter = zone.AddComponent<Counter>();
        Step();
        // Taken with only the floor and the zone present. The zone's underside touches the floor's
        // top at y = 0, so the baseline need not be zero.
        int baseline = BroadPhasePairs();

        // A full pool, all made at one spot: put away, its bodies meet nothing, not even each other.
        var pool = Enumerable.Range(0, 24).Select(_ => Pooled(kind, new Vector3(0, 1, 0))).ToList();
        // An unprepared object gets its bodies at its first show, so without this call the checks
        // below would pass with nothing in the world to test.
        foreach (var go in pool) Physics.Prepare(go);
        Step();
        Assert.Equal(baseline, BroadPhasePairs());
        // The query reaches from x = -3 to 3 and the zone starts at x = 8, so the floor is the one
        // collider expected.
        Assert.Equal([floor], Physics.OverlapSphere(new Vector3(0, 1, 0), 3f));

        // Shown together at that spot they meet the floor and each other like any objects; put away, nothing is left.
        foreach (var go in pool) go.SetActive(true);
        Step(1);
        // 24 objects at one spot can form 24 * 23 / 2 = 276 pairs among themselves, far above the
        // 24 asked for here.
        Assert.True(BroadPhasePairs() > baseline + pool.Count, "shown objects meet again: " + BroadPhasePairs());
        // The floor and at least one collider for each of the 24 objects make 25 hits or more.
        Assert.True(Physics.OverlapSphere(new Vector3(0, 1, 0), 3f).Length > pool.Count);
        foreach (var go in pool) go.SetActive(false);
        Step();
        Assert.Equal(baseline, BroadPhasePairs());
        Assert.Equal([floor], Physics.OverlapSphere(new Vector3(0, 1, 0), 3f));

        // One shown in the zone touches it and is seen by rays; put away, it leaves the zone and the ray's way.
        var one = pool[3];
        one.transform.position = new Vector3(10, 1, 0);
        one.SetActive(true);
        Step();
        Assert.True(counter.Enters > 0, kind + " entered the zone");
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        // Some kinds carry several colliders, so the test asks only that something above the floor
        // was hit first.
        Assert.NotSame(floor, hit.collider);
        one.SetActive(false);
        Step();
        // The number of enters depends on how many shapes the kind has; what matters is that each
        // has its exit.
        Assert.Equal(counter.Enters, counter.Exits);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(floor, hit.collider);
    }

    [Fact]
    public void ParkedBody_MadeDynamic_StaysPutUntilShown_ThenFallsFromWhereItIsShown()
    {
        Floor();
        // A falling coin keeps the world stepping.
        PooledCoin(new Vector3(-40, 3, 0)).root.SetActive(true);
        var creature = Pooled("creature", new Vector3(0, 3, 0));
        Physics.Prepare(creature);
        var rb = creature.GetComponent<Rigidbody>();
        // The switch to dynamic is made while the object is inactive. The library's body must stay
        // static until the show, or gravity would move it during the 30 steps.
        rb.isKinematic = false;
        var parkedAt = rb._body.Position;
        Step(30);
        Assert.Equal(MotionType.Static, rb._body.MotionType);
        Assert.Equal(parkedAt, rb._body.Position);

        creature.SetActive(true);
        Step(60);
        Assert.InRange(creature.transform.position.Y, 0.9f, 1.1f); // a capsule 2 high, standing on the floor
    }
}
