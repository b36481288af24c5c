/*
 * Measures managed allocations of crowd stepping and of path and point queries once their buffers
 * have warmed up. Each test runs its workload unmeasured first, then reads the current thread's
 * allocation counter around further runs and expects no difference. A second check makes sure the
 * measured work really happened, since idle code would pass as well.
 */
using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Robustness;

public class NavAllocationTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Step_AllocatesNothing_WhenFortyAgentsChaseMovingTargetAfterWarmUp()
    {
        NavMeshData mesh = ChaseLevel();
        var crowd = new NavCrowd(mesh, 40);
        for (int i = 0; i < 40; i++)
        {
            // Spreads the agents over five rings with radii from 8 to 26 m; SamplePosition then
            // moves any start that falls in an obstacle onto the mesh.
            float a = i * 2.39996f, r = 8 + (i % 5) * 4.5f;
            Assert.True(mesh.SamplePosition(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), out Vector3 spawn, 20f));
            NavAgent agent = crowd.Add(spawn);
            agent.StoppingDistance = 1.5f + (i % 3);
        }

        float time = 0;
        void Frame()
        {
            time += Dt;
            Vector3 target = ChaseTarget(time);
            for (int i = 0; i < crowd.Count; i++) crowd[i].Destination = target;
            crowd.Step(Dt);
        }

        // Thirty simulated seconds of warm-up, followed by twenty measured ones.
        for (int i = 0; i < 60 * 30; i++) Frame();
        int searches = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 20; i++)
        {
            Frame();
            searches += crowd.ReplansLastStep;
        }

        // Read before the asserts, because building the message string below allocates even when
        // the check passes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(searches > 100, $"only {searches} searches: the measured steps did not exercise planning");
    }

    [Fact]
    public void Queries_AllocateNothing_WhenCallerReusesCornerList()
    {
        NavMeshData mesh = ChaseLevel();
        var corners = new List<Vector3>(128);
        var rng = new System.Random(3);
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++) points[i] = P(rng.NextSingle() * 70 - 35, rng.NextSingle() * 70 - 35);

        int hits = 0;
        void Run()
        {
            for (int i = 0; i < points.Length; i++)
            {
                // As 7 and 64 share no factor, each point serves once as an end, and none is
                // paired with itself.
                Vector3 a = points[i], b = points[(i * 7 + 3) % points.Length];
                mesh.FindPath(a, b, corners);
                if (mesh.SamplePosition(a, out _, 3f)) hits++;
                mesh.ClampToMesh(b);
                mesh.IsOnMesh(a);
            }
        }

        // Replays the same queries as the measured runs, so the corner list has already grown as
        // far as they need.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(hits > 0);
    }
}
