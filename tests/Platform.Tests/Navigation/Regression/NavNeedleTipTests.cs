using System.Numerics;
using Clipper2Lib;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Regression;

public class NavNeedleTipTests
{
    // A bar reaching the left wall leaves a right-angled corner of the ground, and the triangulation fans from it
    // to the closely spaced arc round a pillar 15 m away: needles with tips of a tenth of a degree. Point location
    // allowed 0.1 mm off each edge, which beyond such a tip reached 12 cm out of the corner into the bar, so a
    // point 2.3 cm past it counted as ground, and a walk or a ray towards it went through.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Locate_RefusesPointsPastNeedleTips_WhenTheyAreOffTheGround(bool cutHoles)
    {
        var level = new GeneratedLevelData(
            Polys(Rect(0, 0, 40, 40)),
            Polys(Rect(-16.79f, 14.41f, 7.1f, 2.83f), NavMeshBuilder.Circle(new Vector2(-9.38f, -0.38f), 3f, 43)),
            0.41f,
            0);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius, 0f, cutHoles);
        PathsD region = Region(level);

        int outside = 0;
        foreach (var (p, t) in PastSharpTips(mesh))
        {
            if (!ClearlyOutside(region, p.X, p.Y)) continue;
            outside++;
            mesh.GetTriangle(t, out int a, out int b, out int c);
            Vector2 centre = (mesh.GetVertex(a) + mesh.GetVertex(b) + mesh.GetVertex(c)) / 3f;
            Assert.False(mesh.IsOnMesh(P(p.X, p.Y)), $"{p} past a tip of triangle {t} is on the mesh");
            Assert.True(mesh.Raycast(P(centre.X, centre.Y), P(p.X, p.Y), out Vector3 hit), $"ray from {centre} reaches {p} off the mesh");
            Assert.True(InRegion(region, hit.X, hit.Z) || !ClearlyOutside(region, hit.X, hit.Z), $"ray from {centre} stops at {hit}, off the ground");
        }

        // The corner's needles are there to be probed.
        Assert.True(outside >= 10, $"{outside} points past needle tips off the ground");
        Assert.False(mesh.IsOnMesh(P(-19.598f, 12.601f)));
    }
}
