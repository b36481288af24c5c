using System.Numerics;
using Clipper2Lib;

namespace Platform;

/// <summary>
/// Bakes a <see cref="NavMeshData"/> from level outlines in the ground plane. Polygons are given as
/// Vector2(x, z) in metres, in either winding order.
/// </summary>
public static class NavMeshBuilder
{
    // Millimetre grid for the polygon operations; far finer than any agent cares about.
    private const int Precision = 3;

    // Largest gap between a rounded clearance corner and its true arc.
    private const double ArcTolerance = 0.02;

    /// <summary>
    /// Union of <paramref name="walkable"/>, minus the union of <paramref name="obstacles"/>, shrunk by
    /// <paramref name="agentRadius"/> (so an agent centre anywhere on the mesh keeps that clearance from
    /// every wall and obstacle), then triangulated. Passages narrower than twice the radius vanish.
    /// </summary>
    public static NavMeshData Bake(IReadOnlyList<Vector2[]> walkable, IReadOnlyList<Vector2[]> obstacles, float agentRadius, float groundHeight = 0f)
        => Bake(walkable, obstacles, agentRadius, groundHeight, cutHoles: false);

    // cutHoles forces the fallback triangulation (holes cut open by vertical lines) everywhere.
    internal static NavMeshData Bake(IReadOnlyList<Vector2[]> walkable, IReadOnlyList<Vector2[]> obstacles, float agentRadius, float groundHeight, bool cutHoles)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        if (agentRadius < 0 || !float.IsFinite(agentRadius)) throw new ArgumentOutOfRangeException(nameof(agentRadius));

        PathsD area = Clipper.Union(ToPaths(walkable), null, FillRule.NonZero, Precision);
        PathsD blocked = ToPaths(obstacles);
        if (blocked.Count > 0) area = Clipper.Difference(area, blocked, FillRule.NonZero, Precision);
        if (agentRadius > 0 && area.Count > 0)
            area = Clipper.InflatePaths(area, -agentRadius, JoinType.Round, EndType.Polygon, 2.0, Precision, ArcTolerance);

        PolyTreeD tree = Outline(area);

        var xs = new List<double>();
        var ys = new List<double>();
        var tris = new List<int>();
        for (int i = 0; i < tree.Count; i++) AddOuter(tree[i], xs, ys, tris, cutHoles);

        return Weld(xs, ys, tris, agentRadius, groundHeight);
    }

    // The final outline as an outer/hole tree. Positive fill, so wherever two holes overlap the overlap
    // stays a hole. Clipper can leave micro-crossings between rings that almost touch (a fraction of a
    // millimetre), which would derail the triangulation; an opening of a few millimetres (shrink, then
    // grow back) merges such rings, and is retried a little wider if needed.
    private static PolyTreeD Outline(PathsD area)
    {
        var tree = new PolyTreeD();
        if (area.Count == 0) return tree;
        Clipper.BooleanOp(ClipType.Union, area, null, tree, FillRule.Positive, Precision);
        for (int attempt = 0; attempt < 4 && HasCrossings(Clipper.PolyTreeToPathsD(tree)); attempt++)
        {
            double e = 0.002 * (1 << attempt);
            PathsD opened = Clipper.InflatePaths(area, -e, JoinType.Miter, EndType.Polygon, 2.0, Precision);
            opened = Clipper.InflatePaths(opened, e, JoinType.Miter, EndType.Polygon, 2.0, Precision);
            tree = new PolyTreeD();
            Clipper.BooleanOp(ClipType.Union, opened, null, tree, FillRule.Positive, Precision);
        }

        return tree;
    }

    // Whether any two outline edges properly cross (touching at a point does not count).
    internal static bool HasCrossings(PathsD rings)
    {
        var edges = new List<(double MinX, double MaxX, PointD A, PointD B)>();
        foreach (PathD ring in rings)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                PointD a = ring[i], b = ring[(i + 1) % ring.Count];
                edges.Add((Math.Min(a.x, b.x), Math.Max(a.x, b.x), a, b));
            }
        }

        edges.Sort((u, v) => u.MinX.CompareTo(v.MinX));
        for (int i = 0; i < edges.Count; i++)
        {
            var (_, maxX, a, b) = edges[i];
            for (int j = i + 1; j < edges.Count && edges[j].MinX <= maxX; j++)
            {
                PointD c = edges[j].A, d = edges[j].B;
                if (Math.Max(c.y, d.y) < Math.Min(a.y, b.y) || Math.Min(c.y, d.y) > Math.Max(a.y, b.y)) continue;
                double o1 = Orient(a, b, c), o2 = Orient(a, b, d), o3 = Orient(c, d, a), o4 = Orient(c, d, b);
                if (((o1 > 0 && o2 < 0) || (o1 < 0 && o2 > 0)) && ((o3 > 0 && o4 < 0) || (o3 < 0 && o4 > 0))) return true;
            }
        }

        return false;
    }

    private static double Orient(PointD a, PointD b, PointD c)
    {
        double v = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        // Coordinates sit on a millimetre grid, so anything this small is exact zero gone astray.
        return Math.Abs(v) < 1e-12 ? 0 : v;
    }

    /// <summary>A regular polygon approximating a circle (counter-clockwise in x/z).</summary>
    public static Vector2[] Circle(Vector2 center, float radius, int segments = 32)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            double a = 2 * Math.PI * i / segments;
            pts[i] = new Vector2(center.X + radius * (float)Math.Cos(a), center.Y + radius * (float)Math.Sin(a));
        }

        return pts;
    }

    /// <summary>An axis-aligned rectangle from its centre and full size (counter-clockwise in x/z).</summary>
    public static Vector2[] Rectangle(Vector2 center, Vector2 size)
    {
        Vector2 h = size * 0.5f;
        return
        [
            new Vector2(center.X - h.X, center.Y - h.Y),
            new Vector2(center.X + h.X, center.Y - h.Y),
            new Vector2(center.X + h.X, center.Y + h.Y),
            new Vector2(center.X - h.X, center.Y + h.Y),
        ];
    }

    /// <summary>A rectangle of full <paramref name="size"/> turned by <paramref name="angleRadians"/> about its centre.</summary>
    public static Vector2[] Rectangle(Vector2 center, Vector2 size, float angleRadians)
    {
        Vector2[] pts = Rectangle(Vector2.Zero, size);
        float c = MathF.Cos(angleRadians), s = MathF.Sin(angleRadians);
        for (int i = 0; i < pts.Length; i++)
            pts[i] = center + new Vector2(pts[i].X * c - pts[i].Y * s, pts[i].X * s + pts[i].Y * c);
        return pts;
    }

    private static PathsD ToPaths(IReadOnlyList<Vector2[]> polygons)
    {
        var paths = new PathsD();
        if (polygons == null) return paths;
        foreach (Vector2[] poly in polygons)
        {
            if (poly == null || poly.Length < 3) continue;
            var path = new PathD(poly.Length);
            foreach (Vector2 p in poly) path.Add(new PointD(p.X, p.Y));
            // Same winding for all inputs so overlapping shapes add up instead of cancelling.
            if (!Clipper.IsPositive(path)) path.Reverse();
            paths.Add(path);
        }

        return paths;
    }

    private static void AddOuter(PolyPathD outer, List<double> xs, List<double> ys, List<int> tris, bool cutHoles)
    {
        var polygon = new PathsD { outer.Polygon };
        for (int h = 0; h < outer.Count; h++) polygon.Add(outer[h].Polygon);

        if (cutHoles || !TryTriangulate(polygon, xs, ys, tris))
        {
            // Hole bridging can go wrong where holes almost touch. Cutting every hole open with a
            // vertical line through its middle leaves pieces without holes, which triangulate reliably;
            // the pieces share their cut edges once coincident vertices are welded.
            foreach (PathsD piece in CutHolesOpen(polygon))
                TryTriangulate(piece, xs, ys, tris, keepInvalid: true);
        }

        // Islands standing inside a hole are outer polygons of their own.
        for (int h = 0; h < outer.Count; h++)
        {
            PolyPathD hole = outer[h];
            for (int k = 0; k < hole.Count; k++) AddOuter(hole[k], xs, ys, tris, cutHoles);
        }
    }

    // Triangulates one outer ring with its holes and appends the result; false (appending nothing)
    // if the triangles do not add up to the polygon's area, which is how overlaps show.
    private static bool TryTriangulate(PathsD polygon, List<double> xs, List<double> ys, List<int> tris, bool keepInvalid = false)
    {
        var rings = new List<(int Start, int End)>(polygon.Count);
        int n = 0;
        foreach (PathD ring in polygon)
        {
            rings.Add((n, n + ring.Count));
            n += ring.Count;
        }

        var px = new double[n];
        var py = new double[n];
        int w = 0;
        foreach (PathD ring in polygon)
        {
            foreach (PointD p in ring)
            {
                px[w] = p.x;
                py[w] = p.y;
                w++;
            }
        }

        var local = new List<int>();
        Triangulator.Triangulate(px, py, rings, local);

        double expected = Math.Abs(Clipper.Area(polygon[0]));
        for (int r = 1; r < polygon.Count; r++) expected -= Math.Abs(Clipper.Area(polygon[r]));
        double actual = 0;
        bool flipped = false;
        for (int t = 0; t + 2 < local.Count; t += 3)
        {
            int a = local[t], b = local[t + 1], c = local[t + 2];
            double area2 = (px[b] - px[a]) * (py[c] - py[a]) - (py[b] - py[a]) * (px[c] - px[a]);
            if (area2 < -1e-9) flipped = true;
            actual += Math.Abs(area2) * 0.5;
        }

        bool valid = !flipped && Math.Abs(actual - expected) <= 1e-7 * Math.Abs(expected) + 1e-6;
        if (!valid && !keepInvalid) return false;

        int baseIndex = xs.Count;
        xs.AddRange(px);
        ys.AddRange(py);
        foreach (int i in local) tris.Add(baseIndex + i);
        return valid;
    }

    // Cuts closer together than this would leave a sliver of a piece between them, whose seams need not weld.
    private const double MinSlab = 0.01;

    private static List<PathsD> CutHolesOpen(PathsD polygon)
    {
        RectD bounds = Clipper.GetBounds(polygon);
        var holes = new List<(double Cut, double Left, double Right)>();
        for (int h = 1; h < polygon.Count; h++)
        {
            RectD hb = Clipper.GetBounds(polygon[h]);
            holes.Add((Math.Round((hb.left + hb.right) * 0.5, Precision), hb.left, hb.right));
        }

        holes.Sort((u, v) => u.Cut.CompareTo(v.Cut));
        var cuts = new List<double> { bounds.left - 1 };
        foreach (var (cut, left, right) in holes)
        {
            // Two holes whose middles lie a millimetre apart made a slab a millimetre wide: its seams rounded
            // apart from the neighbours' and left a crack across the mesh. One cut opens both when it passes
            // through both.
            double last = cuts[^1], at = cut;
            if (at - last < MinSlab)
            {
                if (last > left && last < right) continue;
                // Otherwise a little further on, if that still passes through this hole.
                double further = Math.Round(last + MinSlab, Precision);
                if (further > left && further < right) at = further;
            }
            cuts.Add(at);
        }

        cuts.Add(bounds.right + 1);

        var pieces = new List<PathsD>();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            if (cuts[i + 1] - cuts[i] < 1e-6) continue;
            var slab = new PathsD { Clipper.MakePath([cuts[i], bounds.top - 1, cuts[i + 1], bounds.top - 1, cuts[i + 1], bounds.bottom + 1, cuts[i], bounds.bottom + 1]) };
            // Collinear points kept, so both sides of a cut keep every seam vertex and weld together.
            var clipper = new ClipperD(Precision) { PreserveCollinear = true };
            clipper.AddSubject(polygon);
            clipper.AddClip(slab);
            var tree = new PolyTreeD();
            clipper.Execute(ClipType.Intersection, FillRule.NonZero, tree);
            for (int k = 0; k < tree.Count; k++) CollectPieces(tree[k], pieces);
        }

        return pieces;
    }

    private static void CollectPieces(PolyPathD outer, List<PathsD> pieces)
    {
        var piece = new PathsD { outer.Polygon };
        for (int h = 0; h < outer.Count; h++)
        {
            piece.Add(outer[h].Polygon);
            for (int k = 0; k < outer[h].Count; k++) CollectPieces(outer[h][k], pieces);
        }

        pieces.Add(piece);
    }

    // Merges coincident vertices (rings touching at a point, bridge duplicates), drops degenerate
    // triangles, improves triangle shape and hands the result to the mesh.
    private static NavMeshData Weld(List<double> xs, List<double> ys, List<int> tris, float agentRadius, float groundHeight)
    {
        var index = new Dictionary<(double, double), int>(xs.Count);
        var remap = new int[xs.Count];
        var wx = new List<double>(xs.Count);
        var wy = new List<double>(xs.Count);
        for (int i = 0; i < xs.Count; i++)
        {
            if (!index.TryGetValue((xs[i], ys[i]), out int j))
            {
                j = wx.Count;
                index.Add((xs[i], ys[i]), j);
                wx.Add(xs[i]);
                wy.Add(ys[i]);
            }

            remap[i] = j;
        }

        double[] vx = wx.ToArray(), vy = wy.ToArray();
        var clean = new List<int>(tris.Count);
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = remap[tris[t]], b = remap[tris[t + 1]], c = remap[tris[t + 2]];
            if (a == b || b == c || a == c) continue;
            double area2 = (vx[b] - vx[a]) * (vy[c] - vy[a]) - (vy[b] - vy[a]) * (vx[c] - vx[a]);
            if (area2 <= 1e-12) continue;
            clean.Add(a);
            clean.Add(b);
            clean.Add(c);
        }

        Triangulator.SplitTJunctions(vx, vy, clean);
        Triangulator.DelaunayFlip(vx, vy, clean);

        var verts = new Vector2[vx.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = new Vector2((float)vx[i], (float)vy[i]);
        return new NavMeshData(verts, clean.ToArray(), agentRadius, groundHeight);
    }
}
