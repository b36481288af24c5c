using System.Numerics;
using Clipper2Lib;
using CsCheck;
using Platform;
using static Platform.Tests.Navigation.NavFixtures;

namespace Platform.Tests.Navigation.Robustness;

/// <summary>Invariants of bake and path queries over generated levels of the kinds the game builds.</summary>
public class NavRandomLevelTests
{
    // A level seed, and whether to force the fallback triangulation that cuts holes open.
    private static readonly Gen<(int, bool)> Cases = Gen.Select(Gen.Int[0, 1_000_000], Gen.Bool);

    private static double AreaOf(NavMeshData mesh)
    {
        double sum = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            Vector2 p = mesh.GetVertex(a), q = mesh.GetVertex(b), r = mesh.GetVertex(c);
            sum += 0.5 * (((double)q.X - p.X) * ((double)r.Y - p.Y) - ((double)q.Y - p.Y) * ((double)r.X - p.X));
        }

        return sum;
    }

    [Fact]
    public void Bake_TrianglesCoverExactlyTheWalkableRegion_WhenLevelIsGenerated() => Cases.Sample(CheckCoverage, iter: 150);

    [Fact]
    public void FindPath_StaysOnMeshAndConnectsEnds_WhenPointsAreRandom() => Cases.Sample(CheckPaths, iter: 150);

    internal static void CheckCoverage(int seed, bool cut)
    {
        GeneratedLevelData level = GeneratedLevel(seed);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius, 0f, cut);
        PathsD region = Region(level);

        // Outline clean-up may move edges by a few millimetres, no more.
        double expected = Clipper.Area(region), actual = AreaOf(mesh);
        Assert.True(Math.Abs(actual - expected) < 1e-5 * expected + 0.02, $"seed {seed} cut {cut}: mesh area {actual}, region {expected}");

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            // Counter-clockwise; slivers of the outline may round to zero area in floats but never turn over.
            Vector2 ta = mesh.GetVertex(a), tb = mesh.GetVertex(b), tc = mesh.GetVertex(c);
            double orient = ((double)tb.X - ta.X) * ((double)tc.Y - ta.Y) - ((double)tb.Y - ta.Y) * ((double)tc.X - ta.X);
            Assert.True(orient > -1e-5, $"seed {seed} cut {cut}: triangle {t} turned over ({orient})");
            for (int k = 0; k < 3; k++)
            {
                int nb = mesh.GetNeighbor(t, k);
                if (nb < 0) continue;
                int[] v = [a, b, c];
                mesh.GetTriangle(nb, out int na, out int nbv, out int nc);
                int[] w = [na, nbv, nc];
                Assert.True(Array.IndexOf(w, v[k]) >= 0 && Array.IndexOf(w, v[(k + 1) % 3]) >= 0, $"seed {seed} cut {cut}: neighbour does not share the edge");
                Assert.Equal(mesh.GetIsland(t), mesh.GetIsland(nb));
            }
        }

        // Every open edge is a true outline: no vertex of another triangle lies inside it.
        var used = new bool[mesh.VertexCount];
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            used[a] = used[b] = used[c] = true;
        }

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            int[] v = [a, b, c];
            for (int k = 0; k < 3; k++)
            {
                if (mesh.GetNeighbor(t, k) >= 0) continue;
                Vector2 p = mesh.GetVertex(v[k]), q = mesh.GetVertex(v[(k + 1) % 3]);
                for (int i = 0; i < mesh.VertexCount; i++)
                {
                    // A sliver's own apex may sit that close; only other triangles' vertices make a crack.
                    if (!used[i] || i == v[(k + 2) % 3]) continue;
                    Vector2 x = mesh.GetVertex(i);
                    float len = (q - p).Length();
                    float along = Vector2.Dot(x - p, q - p) / len;
                    if (along <= 2e-3f || along >= len - 2e-3f) continue;
                    float off = MathF.Abs(NavMeshData.Cross(p, q, x)) / (q - p).Length();
                    Assert.True(off > 5e-4f, $"seed {seed} cut {cut}: vertex {x} lies on open edge {p} -> {q}");
                }
            }
        }

        // Area equal and no triangle flipped still allows overlaps that cancel gaps; point membership rules that out.
        var rng = new System.Random(seed);
        for (int i = 0; i < 300; i++)
        {
            double x = rng.NextDouble() * 90 - 25, z = rng.NextDouble() * 60 - 30;
            bool inRegion = InRegion(region, x, z);
            if (mesh.IsOnMesh(new Vector3((float)x, 0, (float)z)) == inRegion) continue;
            // Disagreement is only acceptable on the boundary itself.
            Assert.True(InRegion(region, x + 0.002, z) != InRegion(region, x - 0.002, z)
                || InRegion(region, x, z + 0.002) != InRegion(region, x, z - 0.002), $"seed {seed} cut {cut}: ({x}, {z}) region {inRegion}");
        }

        // Random points seldom land just past a needle's tip, where a tolerant point test reaches furthest out.
        foreach (var (p, t) in PastSharpTips(mesh))
        {
            if (!ClearlyOutside(region, p.X, p.Y)) continue;
            Assert.False(mesh.IsOnMesh(P(p.X, p.Y)), $"seed {seed} cut {cut}: {p} past a tip of triangle {t} is on the mesh");
        }
    }

    internal static void CheckPaths(int seed, bool cut)
    {
        GeneratedLevelData level = GeneratedLevel(seed);
        NavMeshData mesh = NavMeshBuilder.Bake(level.Ground, level.Obstacles, level.Radius, 0f, cut);
        if (mesh.TriangleCount == 0) return;
        var rng = new System.Random(seed);
        var corners = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            Vector3 a = mesh.ClampToMesh(P(rng.NextSingle() * 50 - 20, rng.NextSingle() * 40 - 20));
            Vector3 b = mesh.ClampToMesh(P(rng.NextSingle() * 50 - 20, rng.NextSingle() * 40 - 20));
            bool sameIsland = mesh.GetIsland(mesh.FindTriangle(a)) == mesh.GetIsland(mesh.FindTriangle(b));
            NavPathStatus status = mesh.CalculatePath(a, b, corners);
            Assert.Equal(sameIsland ? NavPathStatus.Complete : NavPathStatus.Partial, status);
            Assert.True(NavMeshData.DistXZ(corners[0], a) < 1e-3f, $"seed {seed} cut {cut}: path does not start at its start");
            if (sameIsland) Assert.True(NavMeshData.DistXZ(corners[^1], b) < 1e-3f, $"seed {seed} cut {cut}: path does not reach its end");
            Assert.True(PathOnMesh(mesh, corners), $"seed {seed} cut {cut}: path {a} -> {b} leaves the mesh");
            if (sameIsland)
            {
                Assert.True(NavMeshData.PathLength(corners) >= NavMeshData.DistXZ(a, b) - 1e-3f);
                // A visible end is walked to straight (up to grazing a corner the sampling cannot see).
                if (SegmentOnMesh(mesh, a, b))
                    Assert.True(NavMeshData.PathLength(corners) <= NavMeshData.DistXZ(a, b) + 1e-2f, $"seed {seed} cut {cut}: {corners.Count} corners for a visible end {a} -> {b}");
            }
        }
    }
}
