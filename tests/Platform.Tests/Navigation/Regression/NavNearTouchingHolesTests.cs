using Clipper2Lib;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Regression;

public class NavNearTouchingHolesTests
{
    // Two obstacle clearances in this level come within a fraction of a millimetre, and the polygon
    // library hands back their outlines crossing each other by 0.24 mm. Triangulated as they were, the
    // triangles overlapped by 0.4 square metres and point location and paths went wrong nearby.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bake_CoversRegionOnce_WhenObstacleOutlinesMicroCross(bool cutHoles)
    {
        GeneratedLevelData level = GeneratedLevel(906523);
        PathsD region = Region(level);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius, 0f, cutHoles);

        Assert.InRange(mesh.Area, Clipper.Area(region) - 0.02, Clipper.Area(region) + 0.02);
        Assert.Equal(1, mesh.IslandCount);
    }

    [Fact]
    public void HasCrossings_DetectsRingsCrossingByLessThanAMillimetre_WhenGiven()
    {
        var crossing = new PathsD
        {
            Clipper.MakePath([0.0, 0, 1, 0, 1, 1, 0, 1]),
            Clipper.MakePath([1.0004, 0.5, 2, 0.5, 2, 1.5, 0.9996, 0.6]),
        };
        var touching = new PathsD
        {
            Clipper.MakePath([0.0, 0, 1, 0, 1, 1, 0, 1]),
            Clipper.MakePath([1.0, 0.5, 2, 0.5, 2, 1.5, 1.5, 1.5]),
        };
        Assert.True(NavMeshBuilder.HasCrossings(crossing));
        Assert.False(NavMeshBuilder.HasCrossings(touching));
    }
}
