using System.Numerics;
using Platform;

namespace Platform.Tests.Navigation.Behavior;

/// <summary>Navigation meshes owned by scene objects: baked with them, re-baked on request, gone with them.</summary>
[Collection("Engine")]
public sealed class NavMeshSurfaceTests
{
    public NavMeshSurfaceTests() => Engine.Reset();

    /// <summary>A level root at x = <paramref name="x"/>: a 20 x 20 m box of ground, a pillar cut out of its middle,
    /// and a 10 m bridge eastwards that exists only while active.</summary>
    private static (GameObject root, GameObject bridge) Level(float x, bool bridgeActive = false)
    {
        var root = new GameObject("Level");
        root.transform.position = new Vector3(x, 0f, 0f);
        var ground = root.AddChild("Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        ground.AddComponent<NavMeshModifier>();
        var pillar = root.AddChild("Pillar", new Vector3(0f, 1f, 0f));
        pillar.AddComponent<SphereCollider>().radius = 1.5f;
        pillar.AddComponent<NavMeshModifier>().area = NavMeshArea.NotWalkable;
        var bridge = root.AddChild("Bridge", new Vector3(15f, 0f, 0f));
        bridge.AddComponent<NavMeshModifier>().outline = NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(10f, 3f));
        bridge.SetActive(bridgeActive);
        root.AddComponent<NavMeshSurface>().agentRadius = 0.4f;
        return (root, bridge);
    }

    [Fact]
    public void LevelsMesh_ExistsWhileTheLevelDoes_WithItsObstaclesCutOut_AndIsGoneAfterIt()
    {
        var (root, _) = Level(0f);
        var surface = root.GetComponent<NavMeshSurface>();

        Assert.NotNull(NavMesh.Active);
        Assert.Same(surface.navMeshData, NavMesh.Active);
        Assert.True(NavMesh.Active.IsOnMesh(new Vector3(5f, 0f, 5f)));
        Assert.False(NavMesh.Active.IsOnMesh(Vector3.Zero));            // inside the pillar
        Assert.False(NavMesh.Active.IsOnMesh(new Vector3(9.8f, 0f, 0f))); // within the clearance of the edge
        Assert.False(NavMesh.SamplePosition(new Vector3(40f, 0f, 0f), out _, 5f, NavMesh.AllAreas));

        EngineObject.Destroy(root);
        Engine.Step(1f / 60f);
        Assert.Null(NavMesh.Active);
        Assert.Null(surface.navMeshData);
        Assert.Empty(NavMeshSurface.activeSurfaces);
    }

    [Fact]
    public void BuildNavMesh_TakesInGroundThatAppeared_AndAgentsStayOnTheNewMesh()
    {
        var (root, bridge) = Level(0f);
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.Warp(new Vector3(5f, 0f, 5f));
        agent.destination = new Vector3(18f, 0f, 0f);
        Engine.Step(1f / 60f);
        Assert.False(NavMesh.Active.IsOnMesh(new Vector3(18f, 0f, 0f)));

        bridge.SetActive(true);
        root.GetComponent<NavMeshSurface>().BuildNavMesh();
        Assert.True(NavMesh.Active.IsOnMesh(new Vector3(18f, 0f, 0f)));
        for (int i = 0; i < 600 && agent.transform.position.X < 17f; i++) Engine.Step(1f / 60f);

        Assert.True(agent.isOnNavMesh);
        Assert.InRange(agent.transform.position.X, 17f, 19f);
    }

    [Fact]
    public void SeveralSurfaces_Unite_AndEachTakesOnlyItsOwnGroundAway()
    {
        var (a, _) = Level(0f);
        var (b, _) = Level(50f);
        var east = new Vector3(55f, 0f, 5f);
        var west = new Vector3(5f, 0f, 5f);

        Assert.True(NavMesh.Active.IsOnMesh(west) && NavMesh.Active.IsOnMesh(east));
        Assert.Equal(2, NavMesh.Active.IslandCount);

        a.SetActive(false);
        Assert.False(NavMesh.Active.IsOnMesh(west));
        Assert.True(NavMesh.Active.IsOnMesh(east));
        Assert.Same(b.GetComponent<NavMeshSurface>().navMeshData, NavMesh.Active);

        a.SetActive(true);
        b.GetComponent<NavMeshSurface>().enabled = false;
        Assert.True(NavMesh.Active.IsOnMesh(west));
        Assert.False(NavMesh.Active.IsOnMesh(east));
    }

    private static void AssertSameMesh(NavMeshData expected, NavMeshData actual)
    {
        Assert.Equal(expected.VertexCount, actual.VertexCount);
        Assert.Equal(expected.TriangleCount, actual.TriangleCount);
        for (int i = 0; i < expected.VertexCount; i++) Assert.Equal(expected.GetVertex(i), actual.GetVertex(i));
        for (int t = 0; t < expected.TriangleCount; t++)
        {
            expected.GetTriangle(t, out int a, out int b, out int c);
            actual.GetTriangle(t, out int x, out int y, out int z);
            Assert.Equal((a, b, c), (x, y, z));
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 0.9f)]
    public void BakeOnTheWorker_GivesExactlyTheMeshOfABakeOnTheSpot(bool bridge, float radius)
    {
        var (root, _) = Level(0f, bridge);
        var surface = root.GetComponent<NavMeshSurface>();
        var walk = new List<Vector2[]>();
        var cut = new List<Vector2[]>();
        surface.Gather(walk, cut);
        surface.agentRadius = radius;
        surface.BuildNavMesh();
        var expected = NavMeshBuilder.Bake(walk, cut, radius);
        // Ground added after the bake began waits for the next one.
        surface.walkable.Add(NavMeshBuilder.Rectangle(new Vector2(40f, 0f), new Vector2(6f, 6f)));

        AssertSameMesh(expected, surface.navMeshData);
        Assert.Same(surface.navMeshData, NavMesh.Active);
    }

    [Fact]
    public void SameOutlinesBakedAgain_TakeTheFirstBake_EachWithAMeshOfItsOwn()
    {
        // Ground of its own (far from any other test's), with enough holes that a fresh bake takes a while.
        static List<Vector2[]> Walk() => new() { NavMeshBuilder.Rectangle(new Vector2(5000f, 7f), new Vector2(60f, 40f)) };
        static List<Vector2[]> Cut()
        {
            var holes = new List<Vector2[]>();
            for (int i = 0; i < 40; i++) holes.Add(NavMeshBuilder.Circle(new Vector2(4975f + 6f * (i % 10), -8f + 8f * (i / 10)), 1.2f, 16));
            return holes;
        }
        var walk = Walk();
        var first = NavMeshBake.Start(walk, Cut(), 0.4f);
        walk[0][0] += new Vector2(3f, 0f); // a change after the start reaches neither this bake nor its memory
        var a = first.Result;

        var again = NavMeshBake.Start(Walk(), Cut(), 0.4f);
        Assert.True(again.IsCompleted, "the same outlines were baked anew");
        var b = again.Result;
        Assert.NotSame(a, b);
        AssertSameMesh(a, b);
        AssertSameMesh(NavMeshBuilder.Bake(Walk(), Cut(), 0.4f), b);

        var wider = NavMeshBake.Start(Walk(), Cut(), 0.6f).Result;
        Assert.True(wider.Area < b.Area - 1f, "another radius took the first bake");
    }

    [Fact]
    public void BakeOnTheWorker_IsBroughtInAtTheMeshsFirstRead_NotByTheClock()
    {
        var (root, _) = Level(0f);
        var surface = root.GetComponent<NavMeshSurface>();
        // Frames that read nothing of the mesh leave it on its worker, however fast the worker is.
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        Assert.True(surface.bakePending);

        // A pooled creature switched on and off again meanwhile stays off the mesh and does not wait for it.
        var pooled = new GameObject("Pooled").AddComponent<NavMeshAgent>();
        Assert.False(pooled.isOnNavMesh);
        pooled.gameObject.SetActive(false);
        Assert.True(surface.bakePending);

        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 1f, NavMesh.AllAreas));
        Assert.False(surface.bakePending);
        pooled.gameObject.SetActive(true);
        Assert.True(pooled.isOnNavMesh);
    }

    [Fact]
    public void BakeOnTheWorker_IsBroughtInAtOnce_WhereAgentsAreWalking()
    {
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        agent.transform.position = new Vector3(0.5f, 0f, 0f); // inside the pillar
        var (root, _) = Level(0f);

        Assert.False(root.GetComponent<NavMeshSurface>().bakePending);
        Assert.True(agent.isOnNavMesh);
        // Moved out to the mesh's nearest point, as a bake on the spot moves it.
        Assert.InRange(new Vector2(agent.transform.position.X, agent.transform.position.Z).Length(), 1.85f, 2f);
    }
}
