using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Behavior;

public class NavPathTests
{
    private static readonly NavMeshData WallMesh = Wall();

    [Fact]
    public void FindPath_GoesAroundWallWithFewCorners_WhenWallBlocksTheWay()
    {
        var corners = new List<Vector3>();
        Assert.True(WallMesh.FindPath(P(-5, 0), P(5, 0), corners));

        Assert.Equal(P(-5, 0), corners[0]);
        Assert.Equal(P(5, 0), corners[^1]);
        Assert.InRange(corners.Count, 3, 10);
        Assert.True(PathOnMesh(WallMesh, corners));
        // The wall leaves a way round its lower end only (its top meets the border's clearance).
        Assert.Contains(corners, c => c.Z < -5f);
        // Shortest way round: longer than hugging the bare wall's corners, shorter than the square
        // corners of its clearance.
        float hugging = 2 * MathF.Sqrt(4.5f * 4.5f + 25f) + 1f;
        float squareClearance = 2 * MathF.Sqrt(16f + 5.5f * 5.5f) + 2f;
        Assert.InRange(NavMeshData.PathLength(corners), hugging, squareClearance);
    }

    [Theory]
    [InlineData(-5f, -8f, 5f, -8f)]   // below the wall
    [InlineData(-8f, 8f, -2f, -3f)]   // on one side of it
    [InlineData(3f, 3f, 3f, 3f)]      // same point
    public void FindPath_IsStraightLine_WhenEndIsVisible(float x0, float z0, float x1, float z1)
    {
        var corners = new List<Vector3>();
        Assert.True(WallMesh.FindPath(P(x0, z0), P(x1, z1), corners));
        Assert.Equal(2, corners.Count);
        Assert.Equal(P(x0, z0), corners[0]);
        Assert.Equal(P(x1, z1), corners[1]);
    }

    [Theory]
    [InlineData(-5f, 0f, 0.2f, 0f, -5f, 0f, 1f, 0f)]     // end inside the wall: its nearest clear point
    [InlineData(0.2f, 3f, 5f, 3f, 1f, 3f, 5f, 3f)]       // start inside the wall
    [InlineData(-5f, -8f, 15f, -8f, -5f, -8f, 9.5f, -8f)] // end beyond the border
    public void FindPath_UsesNearestMeshPoints_WhenEndsAreOffMesh(float x0, float z0, float x1, float z1, float sx, float sz, float ex, float ez)
    {
        var corners = new List<Vector3>();
        Assert.True(WallMesh.FindPath(P(x0, z0), P(x1, z1), corners));
        Assert.InRange(NavMeshData.DistXZ(corners[0], P(sx, sz)), 0f, 1e-3f);
        Assert.InRange(NavMeshData.DistXZ(corners[^1], P(ex, ez)), 0f, 1e-3f);
        Assert.True(PathOnMesh(WallMesh, corners));
    }

    [Fact]
    public void FindPath_PutsCornersOnGround_WhenQueryPointsAreRaised()
    {
        var corners = new List<Vector3>();
        Assert.True(WallMesh.FindPath(new Vector3(-5, 1.2f, 0), new Vector3(5, 3f, 0), corners));
        Assert.All(corners, c => Assert.Equal(0f, c.Y));
    }

    [Fact]
    public void FindPath_CrossesBridge_WhenIslandsAreJoined()
    {
        NavMeshData mesh = Islands(2f);
        var corners = new List<Vector3>();
        Assert.True(mesh.FindPath(P(-10, 3), P(10, -3), corners));
        Assert.True(PathOnMesh(mesh, corners));
        Assert.Equal(P(10, -3), corners[^1]);
        // Between the islands the path can only run inside the bridge (|z| <= 1 - radius).
        foreach (Vector3 c in corners)
            if (MathF.Abs(c.X) < 5f) Assert.InRange(c.Z, -0.5001f, 0.5001f);
    }

    [Fact]
    public void FindPath_ReturnsFalseWithPartialPath_WhenIslandsAreNotJoined()
    {
        NavMeshData mesh = Islands(0f);
        var corners = new List<Vector3>();
        Assert.False(mesh.FindPath(P(-10, 3), P(10, 1), corners));
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(P(-10, 3), P(10, 1), corners));
        // The partial path ends at the start island's point nearest to the target.
        Assert.InRange(NavMeshData.DistXZ(corners[^1], P(-5.5f, 1)), 0f, 1e-3f);
        Assert.True(PathOnMesh(mesh, corners));
    }

    [Fact]
    public void FindPath_ClearsCallerList_WhenListHoldsOldCorners()
    {
        var corners = new List<Vector3> { P(99, 99), P(98, 98), P(97, 97) };
        WallMesh.FindPath(P(-5, -8), P(5, -8), corners);
        Assert.Equal(2, corners.Count);
    }
}
