using System.Numerics;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Regression;

public class NavCloseCutsTests
{
    // In this level two holes' middles lie a millimetre apart. Cutting the holes open along both lines left a
    // slab a millimetre wide whose seam vertices rounded apart from its neighbours': the mesh had a crack across
    // it, so a clear straight walk was blocked there and the path detoured 17.4 m for a 14.5 m line.
    [Fact]
    public void FindPath_WalksStraight_WhenTwoHolesAreCutOpenAMillimetreApart()
    {
        GeneratedLevelData level = GeneratedLevel(6996);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius, 0f, cutHoles: true);
        Vector3 a = new(-11.892987f, 0, -14.130604f), b = new(1.0748444f, 0, -7.688279f);

        Assert.False(mesh.Raycast(a, b, out Vector3 hit), $"blocked at {hit}");
        var corners = new List<Vector3>();
        Assert.True(mesh.FindPath(a, b, corners));
        Assert.Equal(2, corners.Count);
        Assert.Equal(1, mesh.IslandCount);
    }
}
