using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Behavior;

public class NavMeshBakeTests
{
    private static readonly NavMeshData SquareWithBox =
        NavMeshBuilder.Bake(Polys(Rect(0, 0, 20, 20)), Polys(Rect(0, 0, 4, 4)), Radius);

    [Theory]
    [InlineData(0f, 0f, false)]      // inside the obstacle
    [InlineData(2.4f, 0f, false)]    // within the radius of its side
    [InlineData(0f, -2.45f, false)]
    [InlineData(2.6f, 0f, true)]     // just clear of it
    [InlineData(0f, 2.55f, true)]
    [InlineData(2.3f, 2.3f, false)]  // 0.42 m from the corner
    [InlineData(2.4f, 2.4f, true)]   // 0.57 m from the corner: the clearance is rounded there
    [InlineData(9.4f, 0f, true)]     // the outer border is pulled in by the radius as well
    [InlineData(9.6f, 0f, false)]
    [InlineData(-9.6f, -9.6f, false)]
    [InlineData(-9.4f, -9.4f, true)]
    public void Bake_ExcludesObstacleGrownByRadius_WhenSquareHasSquareObstacle(float x, float z, bool onMesh)
    {
        Assert.Equal(onMesh, SquareWithBox.IsOnMesh(P(x, z)));
    }

    [Fact]
    public void Bake_AreaIsSquareMinusRoundedObstacle_WhenSquareHasSquareObstacle()
    {
        // 19 x 19 walkable, minus the 4 x 4 box grown by 0.5 with quarter-circle corners.
        double expected = 19 * 19 - (5 * 5 - (4 - Math.PI) * 0.25);
        Assert.InRange(SquareWithBox.Area, expected - 0.05, expected + 0.05);
        Assert.Equal(1, SquareWithBox.IslandCount);
    }

    [Fact]
    public void Bake_LeavesHoleWithoutTriangles_WhenObstacleIsCircle()
    {
        var mesh = NavMeshBuilder.Bake(Polys(Rect(0, 0, 20, 20)), Polys(NavMeshBuilder.Circle(new Vector2(3, -2), 2f, 32)), Radius);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            Vector2 centroid = (mesh.GetVertex(a) + mesh.GetVertex(b) + mesh.GetVertex(c)) / 3f;
            Assert.True(Vector2.Distance(centroid, new Vector2(3, -2)) > 2.4f, $"triangle {t} lies in the obstacle's clearance");
        }

        Assert.False(mesh.IsOnMesh(P(3, -2)));
        Assert.False(mesh.IsOnMesh(P(3 + 2.4f, -2)));
        Assert.True(mesh.IsOnMesh(P(3 + 2.6f, -2)));
    }

    [Fact]
    public void Bake_JoinsOverlappingGround_WhenWalkablePolygonsOverlapWithMixedWinding()
    {
        Vector2[] clockwise = Rect(4, 0, 10, 4);
        Array.Reverse(clockwise);
        var mesh = NavMeshBuilder.Bake(Polys(Rect(-4, 0, 10, 4), clockwise), Polys(), 0f);
        // 18 x 4 once the 2 m overlap is counted once; opposite windings must not cancel.
        Assert.InRange(mesh.Area, 71.99f, 72.01f);
        Assert.Equal(1, mesh.IslandCount);
        Assert.True(mesh.IsOnMesh(P(0, 0)));
    }

    [Theory]
    [InlineData(2f, 1)]    // bridge wider than the agent: one connected mesh
    [InlineData(0.8f, 2)]  // narrower than twice the radius: it vanishes
    [InlineData(0f, 2)]
    public void Bake_CountsIslands_WhenIslandsAreJoinedByBridgeOfWidth(float width, int islands)
    {
        Assert.Equal(islands, Islands(width).IslandCount);
    }

    [Fact]
    public void Bake_GivesEmptyMesh_WhenObstacleCoversGround()
    {
        var mesh = NavMeshBuilder.Bake(Polys(Rect(0, 0, 4, 4)), Polys(Rect(0, 0, 6, 6)), Radius);
        var corners = new List<Vector3> { P(1, 1) };
        Assert.Equal(0, mesh.TriangleCount);
        Assert.False(mesh.IsOnMesh(P(0, 0)));
        Assert.False(mesh.SamplePosition(P(0, 0), out _, 100f));
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(P(0, 0), P(1, 1), corners));
        Assert.Empty(corners);
        Assert.Equal(P(3, 3), mesh.ClampToMesh(P(3, 3)));
    }

    [Fact]
    public void Circle_HasRequestedVerticesOnRadius_WhenBuilt()
    {
        Vector2[] c = NavMeshBuilder.Circle(new Vector2(1, 2), 3f, 24);
        Assert.Equal(24, c.Length);
        foreach (Vector2 p in c) Assert.InRange(Vector2.Distance(p, new Vector2(1, 2)), 2.999f, 3.001f);
    }

    [Fact]
    public void Rectangle_KeepsSizeAndCentre_WhenTurned()
    {
        Vector2[] r = NavMeshBuilder.Rectangle(new Vector2(5, -1), new Vector2(4, 2), MathF.PI / 2);
        Assert.Equal(4, r.Length);
        Vector2 centre = (r[0] + r[1] + r[2] + r[3]) / 4f;
        Assert.InRange(Vector2.Distance(centre, new Vector2(5, -1)), 0f, 1e-5f);
        Assert.InRange(Vector2.Distance(r[0], r[1]), 3.999f, 4.001f);
        Assert.InRange(Vector2.Distance(r[1], r[2]), 1.999f, 2.001f);
        // A quarter turn lines the long side up with z.
        Assert.InRange(MathF.Abs(r[1].X - r[0].X), 0f, 1e-4f);
    }
}
