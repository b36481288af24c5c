/// <summary>The creatures' AI: patrol waits, the chase and its stop, and a pooled creature's return.</summary>
[Collection("Engine")]
public sealed class CreatureAiTests : IDisposable
{
    /// <summary>
    /// Built by each test with its own positions; it stays null if the test fails before that,
    /// hence the null check in Dispose.
    /// </summary>
    private CreatureRig _rig;

    public void Dispose() => _rig?.Dispose();

    private static GameObject SpawnFly(CreatureRig rig, Vector3 at)
    {
        // The pool's spawn call is not used for a result, so the fly is found again by its exact x
        // and z. That works only before a frame is stepped, while it still stands on the spawn
        // point.
        CreatureRig.Pool.SpawnThis(rig.Catalog.Fly, at);
        return CreatureRig.Pool.flys.First(f => f.activeSelf && f.transform.position.X == at.X && f.transform.position.Z == at.Z);
    }

    [Fact]
    public void Patrol_OnOnePoint_WaitsStartWaitTime_ThenAdvancesTheRouteToTheSamePoint()
    {
        // The fly is spawned on its only patrol point, so it has no way to walk and the test sees
        // nothing but the waits.
        var point = new Vector3(8f, 0f, 8f);
        _rig = new CreatureRig(playerAt: new Vector3(-20f, 0f, -20f), patrolPoints: point);
        _rig.Enter();
        var fly = SpawnFly(_rig, point);
        var ai = fly.GetComponent<AIController>();
        var agent = fly.GetComponent<NavMeshAgent>();

        CombatRig.Step(30);
        Assert.True(ai.InSphere);
        Assert.Equal(0, ai.CurrentWaypoint);
        Assert.True(agent.isStopped);
        Assert.False(fly.GetComponent<Animator>().GetBool("walk"));

        // The waypoint counter goes on to 1 and then 2 although the route has one point, so each
        // rise marks the end of one wait.
        Assert.True(CombatRig.StepUntil(() => ai.CurrentWaypoint == 1, 4.5f));
        // Timing starts at the end of the first wait, which keeps the start-up frames out of the
        // measured interval.
        float firstWait = Time.time;
        Assert.True(CombatRig.StepUntil(() => ai.CurrentWaypoint == 2, 4.5f));
        Assert.InRange(Time.time - firstWait, ai.startWaitTime - 0.05f, ai.startWaitTime + 0.1f);
        Assert.Equal(point.X, fly.transform.position.X, 0.3f);
        Assert.Equal(point.Z, fly.transform.position.Z, 0.3f);
    }

    [Fact]
    public void Chase_RunsAtThePlayerOutside_StopsWithinReach_AndPatrolsAgainInside()
    {
        _rig = new CreatureRig(playerAt: Vector3.Zero, patrolPoints: new Vector3(15f, 0f, 15f));
        // Entering and then leaving puts the player outside before the fly is spawned, so it
        // starts in the chase.
        _rig.Enter();
        _rig.Leave();
        var fly = SpawnFly(_rig, new Vector3(0f, 0f, 14f));
        var agent = fly.GetComponent<NavMeshAgent>();
        float reach = _rig.Catalog.Bites["fly"].range;

        Assert.True(CombatRig.StepUntil(() => agent.isStopped, 10f), "the fly never stopped");
        var p = fly.transform.position;
        // The player stands at the origin, so the fly's distance to him is the length of its own x
        // and z.
        float d = new Vector2(p.X, p.Z).Length();
        Assert.InRange(d, reach - 0.6f, reach + 0.4f);
        Assert.False(fly.GetComponent<Animator>().GetBool("walk"));
        // It faces the player.
        var forward = Vector3.Transform(Vector3.UnitZ, fly.transform.rotation);
        // Height is dropped from both directions; a dot product above 0.95 means the fly faces him
        // to within about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), Vector3.Normalize(new Vector3(-p.X, 0, -p.Z))) > 0.95f);

        // With the player inside again, the fly must give up the chase and come near the patrol
        // point at (15, 15).
        _rig.Enter();
        Assert.True(CombatRig.StepUntil(() => new Vector2(fly.transform.position.X - 15f, fly.transform.position.Z - 15f).Length() < reach + 0.5f, 15f),
            "the fly did not go back to its route");
    }

    [Fact]
    public void PooledCreature_TakenAgainWhileThePlayerIsInside_Patrols_AndHearsTheNextExit()
    {
        _rig = new CreatureRig(playerAt: Vector3.Zero, patrolPoints: new Vector3(15f, 0f, 15f));
        _rig.Enter();
        _rig.Leave();
        var fly = SpawnFly(_rig, new Vector3(0f, 0f, 10f));
        CombatRig.Step(10);
        // Taken before the death, to compare with the model's size after the fly is reused.
        var size = fly.GetComponent<AIController>().model.transform.localScale;
        fly.GetComponent<DamageHandler>().TakeDamage(1e9f);
        // The AI is off at once on death, while the object itself stays active until it is put
        // away.
        Assert.False(fly.GetComponent<AIController>().enabled);
        CombatRig.Step(200);
        Assert.False(fly.activeSelf);

        // The player enters while the fly is inactive, so on its return it must pick up the
        // current state and not the one it died with.
        _rig.Enter();
        var again = SpawnFly(_rig, new Vector3(0f, 0f, 10f));
        Assert.Same(fly, again);
        var ai = again.GetComponent<AIController>();
        Assert.True(ai.enabled);
        Assert.True(ai.InSphere);
        Assert.Equal(size, ai.model.transform.localScale); // the random size is kept for the object's life
        Assert.Equal(Vector3.One, again.transform.localScale); // the death's shrink is undone
        CombatRig.Step(120);
        // Measured from the spawn point at (0, 10): more than 1 m away proves that it moves again
        // after the revival.
        Assert.True(new Vector2(again.transform.position.X, again.transform.position.Z - 10f).Length() > 1f, "it should walk its route");

        // Leaving once more checks that the reused fly still follows the sphere's changes.
        _rig.Leave();
        Assert.False(ai.InSphere);
    }
}
