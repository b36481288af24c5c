using System.Numerics;
using Clipper2Lib;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Regression;

public class NavNeedleTipTests
{
    // Both outlines make the triangulation fan from a corner of the ground to a closely spaced arc round an
    // obstacle's clearance far away: needles with tips of a hundredth to a tenth of a degree. Point location
    // allowed 0.1 mm off each edge's line, which beyond such a tip reaches centimetres out of the corner, and a
    // few millimetres past the sharpest tips floats no longer tell the sides of the long edges apart. In the
    // generated level the first outline comes from, a point 2.3 cm out of the corner, inside the bar, counted
    // as ground; a walk or a ray towards such a point went through.
    [Theory]
    [InlineData("bar and pillar", false)]
    [InlineData("bar and pillar", true)]
    [InlineData("turned block", false)]
    [InlineData("turned block", true)]
    public void Locate_RefusesPointsPastNeedleTips_WhenTheyAreOffTheGround(string outline, bool cutHoles)
    {
        GeneratedLevelData level = Outline(outline);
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
            Assert.False(ClearlyOutside(region, hit.X, hit.Z), $"ray from {centre} stops at {hit}, off the ground");
        }

        // The corners' needles are there to be probed.
        Assert.True(outside >= 10, $"{outside} points past needle tips off the ground");
    }

    // Points on a long edge shared by two needles lie within float noise of both triangles' lines; with the
    // test for clearly inside and the distance test meeting at the same threshold, each triangle could refuse
    // such a point and a path along the edge left the mesh.
    [Theory]
    [InlineData("bar and pillar")]
    [InlineData("turned block")]
    public void Locate_KeepsEveryPointOfTheMesh_WhenItLiesOnOrNearAnEdge(string outline)
    {
        GeneratedLevelData level = Outline(outline);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            Vector2[] v = [mesh.GetVertex(a), mesh.GetVertex(b), mesh.GetVertex(c)];
            Vector2 centre = (v[0] + v[1] + v[2]) / 3f;
            for (int k = 0; k < 3; k++)
            {
                for (int i = 0; i <= 64; i++)
                {
                    Vector2 p = Vector2.Lerp(v[k], v[(k + 1) % 3], i / 64f);
                    Vector2 inwards = centre - p;
                    // On the edge, and a little inside it (up to twice the tolerance).
                    foreach (float s in (ReadOnlySpan<float>)[0f, 5e-5f, 1e-4f, 2e-4f])
                    {
                        Vector2 q = inwards.Length() > s ? p + Vector2.Normalize(inwards) * s : p;
                        Assert.True(mesh.IsOnMesh(P(q.X, q.Y)), $"{q} on triangle {t} is off the mesh");
                    }
                }
            }
        }
    }

    private static GeneratedLevelData Outline(string name) => name == "bar and pillar"
        ? new(Polys(Rect(0, 0, 40, 40)), Polys(Rect(-16.79f, 14.41f, 7.1f, 2.83f), NavMeshBuilder.Circle(new Vector2(-9.38f, -0.38f), 3f, 43)), 0.41f, 0)
        : new(Polys(Rect(0, 0, 40, 40)), Polys(new Vector2[] { new(-1.6201947f, 3.7151022f), new(3.6468575f, 7.444055f), new(2.4120648f, 9.188169f), new(-2.8549874f, 5.4592156f) }), 0.59689915f, 0);
}
