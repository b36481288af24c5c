/*
 * Checks the point queries of baked meshes: nearest point within a distance, clamping, and
 * triangle lookup. The fixtures bake in a clearance of 0.5 m, so expected points lie that far
 * inside the ground's border or outside an obstacle. Expected positions are worked out by hand,
 * except in the triangle test, which checks random points against the geometry of the triangle
 * returned. The open square is baked once and shared; the other tests bake their own mesh.
 */
using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Behavior;

public class NavQueryTests
{
    private static readonly NavMeshData Open = OpenSquare();

    // The open square's mesh spans [-9.5, 9.5] on both axes.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true, 0f, 0f)]         // on the mesh: the point itself
    [InlineData(12f, 0f, 0f, 2f, false, 0f, 0f)]       // 2.5 m away
    [InlineData(12f, 0f, 0f, 3f, true, 9.5f, 0f)]
    [InlineData(12f, 0f, 13f, 5f, true, 9.5f, 9.5f)]   // 4.3 m from the corner
    [InlineData(12f, 0f, 13f, 4f, false, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 2f, false, 0f, 0f)]        // 3 m above the ground
    [InlineData(0f, 1.5f, 0f, 2f, true, 0f, 0f)]
    [InlineData(11f, 1.5f, 0f, 2f, false, 0f, 0f)]     // 1.5 m out and 1.5 m up: 2.12 m
    [InlineData(11f, 1.2f, 0f, 2f, true, 9.5f, 0f)]    // 1.92 m
    public void SamplePosition_FindsNearestPointOnlyWithinDistance_WhenQueried(float x, float y, float z, float max, bool found, float hx, float hz)
    {
        Assert.Equal(found, Open.SamplePosition(new Vector3(x, y, z), out Vector3 hit, max));
        if (found)
        {
            // The hit is compared in 3D, so it must also lie on the ground at height 0, whatever
            // the query's height.
            Assert.InRange(Vector3.Distance(hit, new Vector3(hx, 0, hz)), 0f, 1e-4f);
        }
    }

    [Theory]
    [InlineData(1f, 5f, true, 5.5f)]     // right island 4.5 m away
    [InlineData(1f, 4f, false, 0f)]
    [InlineData(-2f, 4f, true, -5.5f)]   // left island 3.5 m away
    public void SamplePosition_SearchesAllIslands_WhenPointLiesBetweenThem(float x, float max, bool found, float hx)
    {
        // With no bridge the facing edges lie at x = -5.5 and x = 5.5. From x = 1 the right one is
        // 4.5 m away, so a limit of 5 finds it and 4 does not.
        NavMeshData mesh = Islands(0f);
        Assert.Equal(found, mesh.SamplePosition(P(x, 0), out Vector3 hit, max));
        if (found) Assert.InRange(NavMeshData.DistXZ(hit, P(hx, 0)), 0f, 1e-4f);
    }

    [Theory]
    [InlineData(12f, 2f, 0f, 9.5f, 0f)]
    [InlineData(-30f, 0f, -40f, -9.5f, -9.5f)]
    [InlineData(3f, -1f, 4f, 3f, 4f)]
    public void ClampToMesh_ReturnsNearestPointKeepingHeight_WhenQueried(float x, float y, float z, float cx, float cz)
    {
        Vector3 c = Open.ClampToMesh(new Vector3(x, y, z));
        Assert.InRange(NavMeshData.DistXZ(c, P(cx, cz)), 0f, 1e-4f);
        Assert.Equal(y, c.Y);
        // The clamped point keeps its height, up to 2 m here, so this also requires IsOnMesh to
        // accept points off the ground plane.
        Assert.True(Open.IsOnMesh(c));
    }

    [Fact]
    public void ClampToMesh_PicksNearestSideOfObstacle_WhenPointIsInside()
    {
        NavMeshData wall = Wall();
        Assert.InRange(NavMeshData.DistXZ(wall.ClampToMesh(P(0.3f, 2)), P(1f, 2)), 0f, 1e-3f);
        Assert.InRange(NavMeshData.DistXZ(wall.ClampToMesh(P(-0.3f, 2)), P(-1f, 2)), 0f, 1e-3f);
        // 0.2 m above the clearance's lower edge at z = -5.5 but 0.9 m from its nearer side, so
        // the way out is downwards.
        Assert.InRange(NavMeshData.DistXZ(wall.ClampToMesh(P(0.1f, -5.3f)), P(0.1f, -5.5f)), 0f, 1e-3f);
    }

    [Fact]
    public void FindTriangle_ReturnsTriangleContainingPoint_WhenOnMesh()
    {
        NavMeshData wall = Wall();
        var rng = new System.Random(7);
        for (int i = 0; i < 200; i++)
        {
            // Coordinates run from -12 to 12, past the border at 9.5 and across the wall, so
            // lookups that find no triangle are covered too.
            var p = P(rng.NextSingle() * 24 - 12, rng.NextSingle() * 24 - 12);
            int t = wall.FindTriangle(p);
            Assert.Equal(t >= 0, wall.IsOnMesh(p));
            if (t < 0) continue;
            wall.GetTriangle(t, out int a, out int b, out int c);
            Vector2 q = new(p.X, p.Z), va = wall.GetVertex(a), vb = wall.GetVertex(b), vc = wall.GetVertex(c);
            // Requires the point on the non-negative side of all three edges, which also fixes the
            // winding; the small slack admits points on an edge.
            Assert.True(NavMeshData.Cross(va, vb, q) >= -1e-3f && NavMeshData.Cross(vb, vc, q) >= -1e-3f && NavMeshData.Cross(vc, va, q) >= -1e-3f);
        }
    }
}
