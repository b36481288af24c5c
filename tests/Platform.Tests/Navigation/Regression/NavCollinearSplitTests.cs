using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Regression;

public class NavCollinearSplitTests
{
    // In this level a turned obstacle leaves three outline vertices collinear on the millimetre grid; the
    // ear clipper cut a diagonal through the middle one and the mesh fell apart along that line, so a
    // walk in the open was blocked and the path detoured round a far obstacle.
    [Fact]
    public void FindPath_WalksStraight_WhenDiagonalPassesThroughCollinearVertex()
    {
        GeneratedLevelData level = GeneratedLevel(613682);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius);
        Vector3 a = new(14.484665f, 0, -12.607691f), b = new(7.7877235f, 0, 14.778458f);

        Assert.False(mesh.Raycast(a, b, out Vector3 hit), $"blocked at {hit}");
        var corners = new List<Vector3>();
        Assert.True(mesh.FindPath(a, b, corners));
        Assert.Equal(2, corners.Count);
    }
}
