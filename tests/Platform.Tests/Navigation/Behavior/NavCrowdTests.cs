/*
 * Runs a NavCrowd on small meshes from NavFixtures and checks how agents travel, brake, replan,
 * keep apart and stay on the mesh. A test adds agents, which puts them on the mesh, and sets
 * destinations, which leaves a path pending. Crowd.Step then searches for paths within its budget
 * and moves the agents, and the results are read between steps. Each test builds its own crowd, so
 * agents never carry over from one test to another.
 */
using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Behavior;

public class NavCrowdTests
{
    /// <summary>
    /// Fixed step of simulated time, so a loop of 60 * n steps covers n seconds however fast the
    /// test runs.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Agent_ArrivesAroundWallWithinStoppingDistance_WhenSentToOtherSide(float stoppingDistance)
    {
        NavMeshData mesh = Wall();
        var crowd = new NavCrowd(mesh);
        NavAgent agent = crowd.Add(P(-5, 0));
        agent.StoppingDistance = stoppingDistance;
        agent.Destination = P(5, 0);

        float lowestZ = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            crowd.Step(Dt);
            Assert.True(mesh.IsOnMesh(agent.Position), $"left the mesh at step {i}: {agent.Position}");
            // Start and destination both lie at z = 0, so only a detour round the wall's end can
            // take the minimum below -5.
            lowestZ = MathF.Min(lowestZ, agent.Position.Z);
        }

        Assert.True(lowestZ < -5f, "did not go round the wall");
        if (stoppingDistance > 0)
        {
            // With a stopping distance of 2 the agent must come to rest between 0.6 and 2 m from
            // the end of its path.
            Assert.True(agent.RemainingDistance < stoppingDistance, $"remaining {agent.RemainingDistance}");
            // It brakes into the stopping distance rather than running on to the destination.
            Assert.True(agent.RemainingDistance > 0.3f * stoppingDistance, $"remaining {agent.RemainingDistance}");
        }
        else
        {
            Assert.InRange(agent.RemainingDistance, 0f, 0.01f);
        }

        Assert.InRange(agent.Velocity.Length(), 0f, 1e-3f);
        // Measures the straight distance separately, so a wrong RemainingDistance cannot pass as
        // an arrival.
        Assert.InRange(NavMeshData.DistXZ(agent.Position, P(5, 0)), 0f, stoppingDistance + 0.01f);
    }

    [Fact]
    public void RemainingDistance_IsStraightDistance_WhilePathIsPending()
    {
        var crowd = new NavCrowd(Wall());
        NavAgent agent = crowd.Add(P(-5, 0));
        Assert.False(agent.HasPath);
        // Zero here means there is no path, not that the agent has arrived, so callers need
        // HasPath or PathPending to tell the two apart.
        Assert.Equal(0f, agent.RemainingDistance);

        agent.Destination = P(5, 0);
        Assert.True(agent.PathPending);
        Assert.Equal(10f, agent.RemainingDistance, 4);

        crowd.Step(Dt);
        Assert.False(agent.PathPending);
        // A way round that dips to z = -5 halfway is at least 2 x sqrt(25 + 25), about 14.1 m,
        // against 10 m straight through the wall.
        Assert.True(agent.HasPath);
        // Now measured along the way round the wall.
        Assert.True(agent.RemainingDistance > 14f, $"remaining {agent.RemainingDistance}");

        // A far jump of the destination is pending again until the next step.
        agent.Destination = P(5, -8);
        Assert.True(agent.PathPending);
        Assert.Equal(NavMeshData.DistXZ(agent.Position, P(5, -8)), agent.RemainingDistance, 4);
    }

    [Fact]
    public void Agent_StopsAtStoppingDistanceFromTarget_WhenChasingMovingTarget()
    {
        NavMeshData mesh = Wall();
        var crowd = new NavCrowd(mesh);
        NavAgent agent = crowd.Add(P(-6, -8));
        agent.Speed = 4f;
        agent.StoppingDistance = 1.5f;
        float t = 0;
        Vector3 target = P(6, 4);
        for (int i = 0; i < 60 * 12; i++)
        {
            t += Dt;
            // Runs to and fro on the far side of the wall for 8 s, then stands still.
            if (t < 8f) target = P(6, 4 + 3 * MathF.Sin(t));
            // Assigned in every step, even once the target stands still. The agent must keep
            // advancing under this, so repeated small changes may not leave it waiting for a path.
            agent.Destination = target;
            crowd.Step(Dt);
            Assert.True(mesh.IsOnMesh(agent.Position));
        }

        Assert.True(agent.RemainingDistance < agent.StoppingDistance, $"remaining {agent.RemainingDistance}");
        // The lower bound shows that it stopped short of the target instead of running up to it.
        Assert.InRange(NavMeshData.DistXZ(agent.Position, target), 0.5f, 1.5f + 0.05f);
    }

    [Fact]
    public void Step_ThrottlesSearches_WhenManyAgentsChaseTargetMovingEveryFrame()
    {
        NavMeshData mesh = Wall();
        var crowd = new NavCrowd(mesh) { MaxReplansPerStep = 3 };
        for (int i = 0; i < 20; i++) crowd.Add(P(-8 + (i % 5) * 0.9f, -8 + (i / 5) * 0.9f));
        int searches = 0, steps = 0;
        for (float t = 0; t < 10f; t += Dt, steps++)
        {
            Vector3 target = P(6, 6 * MathF.Sin(t * 0.7f));
            for (int i = 0; i < crowd.Count; i++) crowd[i].Destination = target;
            crowd.Step(Dt);
            Assert.InRange(crowd.ReplansLastStep, 0, 3);
            searches += crowd.ReplansLastStep;
        }

        // Far fewer searches than one per agent per frame, yet every agent got a path.
        Assert.True(searches < steps * crowd.Count / 10, $"{searches} searches in {steps} steps");
        for (int i = 0; i < crowd.Count; i++) Assert.True(crowd[i].HasPath);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0f, false)] // control: without separation they do pile up
    public void Agents_SpreadOut_WhenTenShareOneDestination(float strength, bool spread)
    {
        NavMeshData mesh = OpenSquare();
        var crowd = new NavCrowd(mesh) { SeparationStrength = strength };
        for (int i = 0; i < 10; i++)
        {
            NavAgent a = crowd.Add(P(-6 + (i % 5) * 1.5f, -6 + (i / 5) * 1.5f));
            a.Destination = P(4, 4);
        }

        for (int i = 0; i < 60 * 15; i++)
        {
            crowd.Step(Dt);
            for (int k = 0; k < crowd.Count; k++) Assert.True(mesh.IsOnMesh(crowd[k].Position));
        }

        float min = MinPairDistance(crowd);
        if (spread)
        {
            Assert.True(min > 0.5f, $"closest pair {min}");
            // Separation may push agents off the shared point but must not scatter them: all ten
            // stay within 2.5 m of it.
            for (int k = 0; k < crowd.Count; k++) Assert.InRange(NavMeshData.DistXZ(crowd[k].Position, P(4, 4)), 0f, 2.5f);
        }
        else
        {
            Assert.True(min < 0.05f, $"closest pair {min}");
        }
    }

    [Fact]
    public void Agents_MoveApart_WhenAddedOnTheSamePoint()
    {
        var crowd = new NavCrowd(OpenSquare());
        // Agents on one point have no direction between them to be pushed along, yet they must
        // still part. No destination is set, so this also covers separation of idle agents.
        for (int i = 0; i < 5; i++) crowd.Add(P(2, 2));
        for (int i = 0; i < 120; i++) crowd.Step(Dt);
        Assert.True(MinPairDistance(crowd) > 0.4f, $"closest pair {MinPairDistance(crowd)}");
    }

    [Fact]
    public void Agent_StandsStill_WhileStoppedWithZeroVelocity()
    {
        var crowd = new NavCrowd(OpenSquare());
        NavAgent agent = crowd.Add(P(-5, 0));
        agent.Destination = P(5, 0);
        for (int i = 0; i < 60; i++) crowd.Step(Dt);
        // Makes sure the agent is really under way, otherwise standing still below would prove
        // nothing.
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        // Clearing the velocity as well leaves no speed to brake from, which is why the position
        // can be compared exactly afterwards.
        agent.Velocity = Vector3.Zero;
        Vector3 held = agent.Position;
        for (int i = 0; i < 60; i++) crowd.Step(Dt);
        Assert.Equal(held, agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        // The path was kept while stopped, so the agent walks on without its destination being set
        // again.
        agent.IsStopped = false;
        for (int i = 0; i < 60 * 5; i++) crowd.Step(Dt);
        Assert.True(agent.RemainingDistance < 0.01f);
    }

    [Fact]
    public void Velocity_IsDisplacementPerSecond_WhenAgentSlidesAlongWall()
    {
        NavMeshData mesh = Wall();
        var crowd = new NavCrowd(mesh);
        NavAgent agent = crowd.Add(P(-3, 2));
        // The destination lies straight across the wall at the same z, so the agent has to move
        // along the wall's face to get round.
        agent.Destination = P(3, 2);
        for (int i = 0; i < 180; i++)
        {
            Vector3 before = agent.Position;
            crowd.Step(Dt);
            // Taken from the positions before and after the step, so the reported velocity must be
            // the movement the mesh allowed and not the one the agent wanted. Height is left out
            // of it.
            Vector3 expected = (agent.Position - before) / Dt;
            Assert.InRange(Vector3.Distance(agent.Velocity, new Vector3(expected.X, 0, expected.Z)), 0f, 1e-2f);
            Assert.InRange(agent.Velocity.Length(), 0f, agent.Speed + 0.01f);
        }
    }

    [Fact]
    public void Agent_KeepsItsHeight_WhenMovingOnGround()
    {
        var crowd = new NavCrowd(OpenSquare());
        NavAgent agent = crowd.Add(new Vector3(-5, 0.75f, 0));
        agent.Destination = new Vector3(5, 0, 3);
        for (int i = 0; i < 120; i++) crowd.Step(Dt);
        Assert.Equal(0.75f, agent.Position.Y);
        // Confirms that the agent has moved over 2 m; an agent that never left its start would
        // keep its height too.
        Assert.True(agent.Position.X > -3f);
    }

    [Fact]
    public void Forward_TurnsAtAngularSpeed_WhenHeadingChanges()
    {
        var crowd = new NavCrowd(OpenSquare());
        NavAgent agent = crowd.Add(P(0, 0));
        agent.AngularSpeed = 90f;
        // At 90 degrees a second a step may turn 1.5 degrees, so the quarter turn needs 60 of the
        // 120 steps.
        agent.Destination = P(8, 0); // due +x, a quarter turn from the initial +z facing
        float previous = 0;
        for (int i = 0; i < 120; i++)
        {
            crowd.Step(Dt);
            // With X as the first argument the angle is measured from +z towards +x: 0 at the
            // start, 90 when facing the destination.
            float angle = MathF.Atan2(agent.Forward.X, agent.Forward.Z) * 180f / MathF.PI;
            Assert.True(angle - previous <= 90f * Dt + 1e-3f, $"turned {angle - previous} deg in one step");
            previous = angle;
        }

        Assert.InRange(agent.Forward.X, 0.999f, 1.001f);
    }

    [Fact]
    public void Add_PlacesAgentOnNearestMeshPoint_WhenSpawnPointIsOffMesh()
    {
        NavMeshData mesh = Wall();
        var crowd = new NavCrowd(mesh);
        // Spawner style: sample near the spawn point first; Add also clamps whatever it gets.
        Assert.True(mesh.SamplePosition(new Vector3(0.3f, 0.5f, 2), out Vector3 spawn, 20f));
        NavAgent sampled = crowd.Add(spawn);
        NavAgent raw = crowd.Add(P(-0.3f, 2));
        // Both points lie in the gap the wall leaves in the mesh, from x = -1 to 1, and each goes
        // to the nearer side: 0.3 to 1 and -0.3 to -1.
        Assert.InRange(NavMeshData.DistXZ(sampled.Position, P(1, 2)), 0f, 1e-3f);
        Assert.InRange(NavMeshData.DistXZ(raw.Position, P(-1, 2)), 0f, 1e-3f);
        Assert.Equal(0f, raw.RemainingDistance);
    }

    [Fact]
    public void Warp_DropsPathAndVelocity_WhenAgentIsMoved()
    {
        var crowd = new NavCrowd(Wall());
        NavAgent agent = crowd.Add(P(-5, 0));
        agent.Destination = P(5, 0);
        for (int i = 0; i < 30; i++) crowd.Step(Dt);
        agent.Warp(P(6, -6));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(P(6, -6), agent.Position);
        // A further step must not take up the old destination again.
        crowd.Step(Dt);
        Assert.Equal(P(6, -6), agent.Position);
    }

    [Fact]
    public void Remove_TakesAgentOutOfSteps_WhenCalled()
    {
        var crowd = new NavCrowd(OpenSquare(), capacity: 2);
        NavAgent a = crowd.Add(P(0, 0));
        NavAgent b = crowd.Add(P(0.1f, 0));
        NavAgent c = crowd.Add(P(5, 5)); // beyond the initial capacity
        // Given before the removal, so the agent would walk off if steps still reached it. Its
        // neighbour b, 0.1 m away, would also push it aside.
        a.Destination = P(-5, 0);
        Assert.True(crowd.Remove(a));
        Assert.False(crowd.Remove(a));
        Assert.False(a.IsActive);
        Assert.Equal(2, crowd.Count);
        Vector3 held = a.Position;
        for (int i = 0; i < 60; i++) crowd.Step(Dt);
        Assert.Equal(held, a.Position);
        Assert.Throws<InvalidOperationException>(() => a.Warp(P(1, 1)));
        Assert.True(b.IsActive && c.IsActive);

        // An agent added after a removal starts clean: no path, and its own position as
        // destination, with nothing left from the removed one.
        NavAgent again = crowd.Add(P(3, 3));
        Assert.True(again.IsActive);
        Assert.False(again.HasPath);
        Assert.Equal(P(3, 3), again.Destination);
    }

    [Fact]
    public void Agent_WalksToNearestReachablePoint_WhenDestinationIsOnOtherIsland()
    {
        // Width 0 leaves out the bridge, so no path leads to the destination's island.
        NavMeshData mesh = Islands(0f);
        var crowd = new NavCrowd(mesh);
        NavAgent agent = crowd.Add(P(-10, 2));
        agent.Destination = P(10, 0);
        for (int i = 0; i < 60 * 5; i++) crowd.Step(Dt);
        Assert.True(agent.IsPathPartial);
        // The path ends at the point of the agent's own island nearest to (10, 0), and the agent
        // walks all the way there.
        Assert.InRange(NavMeshData.DistXZ(agent.Position, P(-5.5f, 0)), 0f, 0.05f);
    }
}
