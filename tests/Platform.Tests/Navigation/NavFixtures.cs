using System.Numerics;
using Clipper2Lib;
using Platform;

namespace Platform.Tests.Navigation;

/// <summary>Small levels and checks shared by the navigation tests.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.5f;

    public static List<Vector2[]> Polys(params Vector2[][] polys) => new(polys);

    public static Vector2[] Rect(float cx, float cz, float sx, float sz) => NavMeshBuilder.Rectangle(new Vector2(cx, cz), new Vector2(sx, sz));

    /// <summary>20 x 20 m square centred on the origin, nothing in it.</summary>
    public static NavMeshData OpenSquare() => NavMeshBuilder.Bake(Polys(Rect(0, 0, 20, 20)), Polys(), Radius);

    /// <summary>20 x 20 m square with a wall 1 m thick from z = -5 to z = 9 along x = 0.</summary>
    public static NavMeshData Wall() => NavMeshBuilder.Bake(Polys(Rect(0, 0, 20, 20)), Polys(Rect(0, 2, 1, 14)), Radius);

    /// <summary>Two 10 x 10 m islands at x = -10 and x = +10, optionally joined by a bridge of the given width.</summary>
    public static NavMeshData Islands(float bridgeWidth)
    {
        var ground = Polys(Rect(-10, 0, 10, 10), Rect(10, 0, 10, 10));
        if (bridgeWidth > 0) ground.Add(Rect(0, 0, 12, bridgeWidth));
        return NavMeshBuilder.Bake(ground, Polys(), Radius);
    }

    /// <summary>60 x 60 m ground with eight rectangular and round obstacles.</summary>
    public static NavMeshData ChaseLevel()
    {
        var obstacles = Polys(
            Rect(-15, -15, 8, 3),
            Rect(15, -12, 3, 10),
            NavMeshBuilder.Rectangle(new Vector2(-12, 14), new Vector2(10, 2), 0.6f),
            Rect(14, 16, 5, 5),
            NavMeshBuilder.Circle(new Vector2(0, 0), 4f, 32),
            NavMeshBuilder.Circle(new Vector2(-22, 0), 2.5f, 24),
            NavMeshBuilder.Circle(new Vector2(22, 2), 2f, 24),
            NavMeshBuilder.Circle(new Vector2(0, -22), 3f, 48));
        return NavMeshBuilder.Bake(Polys(Rect(0, 0, 60, 60)), obstacles, Radius);
    }

    /// <summary>A player running a loop through <see cref="ChaseLevel"/> at about 5 m/s.</summary>
    public static Vector3 ChaseTarget(float time)
    {
        float a = time * 5f / 18f;
        return new Vector3(MathF.Cos(a) * 18f, 0, MathF.Sin(2 * a) * 12f);
    }

    public static Vector3 P(float x, float z) => new(x, 0, z);

    public sealed record GeneratedLevelData(List<Vector2[]> Ground, List<Vector2[]> Obstacles, float Radius, int Seed);

    /// <summary>A 40 x 40 m level with up to ten random obstacles, sometimes an extra ground piece or an island on a bridge.</summary>
    public static GeneratedLevelData GeneratedLevel(int seed)
    {
        var rng = new System.Random(seed);
        float F(float lo, float hi) => lo + rng.NextSingle() * (hi - lo);
        var ground = Polys(Rect(0, 0, 40, 40));
        int kind = rng.Next(3);
        if (kind == 1)
        {
            // An island joined by a bridge of random width (sometimes too narrow to pass).
            ground.Add(NavMeshBuilder.Circle(new Vector2(34, 0), F(4, 8), rng.Next(24, 49)));
            ground.Add(Rect(24, F(-3, 3), 12, F(0.5f, 3f)));
        }
        else if (kind == 2)
        {
            ground.Add(NavMeshBuilder.Rectangle(new Vector2(F(-10, 10), 22), new Vector2(F(6, 20), F(6, 14)), F(-0.5f, 0.5f)));
        }

        var obstacles = new List<Vector2[]>();
        int n = rng.Next(0, 11);
        for (int i = 0; i < n; i++)
        {
            var c = new Vector2(F(-18, 18), F(-18, 18));
            obstacles.Add(rng.Next(3) switch
            {
                0 => Rect(c.X, c.Y, F(0.5f, 8), F(0.5f, 8)),
                1 => NavMeshBuilder.Rectangle(c, new Vector2(F(0.5f, 8), F(0.5f, 4)), F(0, MathF.PI)),
                _ => NavMeshBuilder.Circle(c, F(0.5f, 4), rng.Next(24, 49)),
            });
        }

        return new GeneratedLevelData(ground, obstacles, F(0.3f, 0.8f), seed);
    }


    /// <summary>Whether every point along the segment (every 5 cm) stands on the mesh.</summary>
    public static bool SegmentOnMesh(NavMeshData mesh, Vector3 a, Vector3 b)
    {
        float len = NavMeshData.DistXZ(a, b);
        int n = Math.Max(1, (int)(len / 0.05f));
        for (int i = 0; i <= n; i++)
        {
            if (!mesh.IsOnMesh(Vector3.Lerp(a, b, i / (float)n))) return false;
        }

        return true;
    }

    public static bool PathOnMesh(NavMeshData mesh, List<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
            if (!SegmentOnMesh(mesh, corners[i - 1], corners[i])) return false;
        return true;
    }

    public static float MinPairDistance(NavCrowd crowd)
    {
        float min = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
                min = MathF.Min(min, NavMeshData.DistXZ(crowd[i].Position, crowd[j].Position));
        return min;
    }

    /// <summary>The walkable region of a generated level, computed independently of the triangulation.</summary>
    public static PathsD Region(GeneratedLevelData level)
    {
        static PathsD ToPaths(List<Vector2[]> polys)
        {
            var paths = new PathsD();
            foreach (Vector2[] poly in polys)
            {
                var path = new PathD();
                foreach (Vector2 p in poly) path.Add(new PointD(p.X, p.Y));
                if (!Clipper.IsPositive(path)) path.Reverse();
                paths.Add(path);
            }

            return paths;
        }

        PathsD area = Clipper.Union(ToPaths(level.Ground), null, FillRule.NonZero, 3);
        if (level.Obstacles.Count > 0) area = Clipper.Difference(area, ToPaths(level.Obstacles), FillRule.NonZero, 3);
        return Clipper.InflatePaths(area, -level.Radius, JoinType.Round, EndType.Polygon, 2.0, 3, 0.02);
    }

    private static readonly float[] TipDistances = [0.005f, 0.01f, 0.023f, 0.05f];

    /// <summary>
    /// Points 5 mm to 5 cm beyond the sharp tips (under 6 degrees) of the mesh's triangles, straight on from each
    /// tip, with the triangle they lie beyond: where slack in point location reaches furthest past a triangle.
    /// </summary>
    public static IEnumerable<(Vector2 Point, int Triangle)> PastSharpTips(NavMeshData mesh)
    {
        float cosSharp = MathF.Cos(6f * MathF.PI / 180f);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out int a, out int b, out int c);
            Vector2[] v = [mesh.GetVertex(a), mesh.GetVertex(b), mesh.GetVertex(c)];
            for (int k = 0; k < 3; k++)
            {
                Vector2 tip = v[k], toU = v[(k + 1) % 3] - tip, toW = v[(k + 2) % 3] - tip;
                if (toU.LengthSquared() < 1e-8f || toW.LengthSquared() < 1e-8f) continue;
                toU = Vector2.Normalize(toU);
                toW = Vector2.Normalize(toW);
                if (Vector2.Dot(toU, toW) < cosSharp) continue;
                Vector2 on = -Vector2.Normalize(toU + toW);
                foreach (float s in TipDistances) yield return (tip + on * s, t);
            }
        }
    }

    /// <summary>
    /// Whether the point lies outside the region and more than 2 mm from its outline (the bake's clean-up and its
    /// millimetre grid may move the mesh's edges that far; probing 2 mm to either side would jump over a sliver
    /// of the region narrower than that).
    /// </summary>
    public static bool ClearlyOutside(PathsD region, double x, double z)
    {
        if (InRegion(region, x, z)) return false;
        foreach (PathD ring in region)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                PointD a = ring[i], b = ring[(i + 1) % ring.Count];
                double dx = b.x - a.x, dz = b.y - a.y, len2 = dx * dx + dz * dz;
                double t = len2 > 0 ? Math.Clamp(((x - a.x) * dx + (z - a.y) * dz) / len2, 0, 1) : 0;
                double ex = a.x + t * dx - x, ez = a.y + t * dz - z;
                if (ex * ex + ez * ez <= 0.002 * 0.002) return false;
            }
        }

        return true;
    }

    public static bool InRegion(PathsD region, double x, double z)
    {
        bool inside = false;
        var pt = new PointD(x, z);
        foreach (PathD path in region)
            if (Clipper.PointInPolygon(pt, path, 4) != PointInPolygonResult.IsOutside) inside = !inside;
        return inside;
    }
}
