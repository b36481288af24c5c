using System.Numerics;

namespace Platform;

/// <summary>
/// Procedural meshes, built once and shared. All fit a 1 m cube centred on the origin (a sphere scaled to 10 is
/// 10 m across), except <see cref="Capsule"/>, which is 1 m wide and 2 m tall like the default capsule collider.
/// The low-poly variants are flat shaded (one normal per face) for the faceted look. Treat the shared instances as
/// read-only; <see cref="Mesh.Clone"/> one to edit it.
/// </summary>
public static class Meshes
{
    [KeepAcrossReset("shared procedural meshes, never changed after they are built")]
    private static Mesh _box, _sphere, _cylinder, _capsule, _cone, _plane, _quad, _lowSphere;
    [KeepAcrossReset("shared procedural meshes, never changed after they are built")]
    private static readonly Dictionary<float, Mesh> _rounded = new();
    [KeepAcrossReset("shared procedural meshes, never changed after they are built")]
    private static readonly Dictionary<int, Mesh> _lowCylinders = new(), _lowCones = new(), _rocks = new();
    private static readonly object _gate = new();

    /// <summary>Unit cube with a flat normal per face.</summary>
    public static Mesh Box => _box ??= BuildBox();

    /// <summary>UV sphere of diameter 1.</summary>
    public static Mesh Sphere => _sphere ??= WithLow(BuildSphere(24, 16), BuildSphere(12, 8));

    /// <summary>Cylinder of diameter 1 and height 1 along y, with caps.</summary>
    public static Mesh Cylinder => _cylinder ??= WithLow(BuildCylinder(24, smooth: true, "Cylinder"), BuildCylinder(10, smooth: true, "Cylinder"));

    /// <summary>Capsule of diameter 1 and height 2 along y (hemisphere centres at y = ±0.5).</summary>
    public static Mesh Capsule => _capsule ??= WithLow(BuildCapsule(24, 8), BuildCapsule(10, 3));

    /// <summary>Cone with a base of diameter 1 at y = −0.5 and its apex at y = +0.5.</summary>
    public static Mesh Cone => _cone ??= WithLow(BuildCone(24, smooth: true, "Cone"), BuildCone(10, smooth: true, "Cone"));

    /// <summary>Unit square in the XZ plane facing +Y.</summary>
    public static Mesh Plane => _plane ??= BuildPlane();

    /// <summary>Unit square in the XY plane facing −Z (toward a camera that looks along +Z).</summary>
    public static Mesh Quad => _quad ??= BuildQuad();

    /// <summary>Flat-shaded icosphere (80 faces) of diameter 1.</summary>
    public static Mesh LowPolySphere => _lowSphere ??= BuildIcosphere(1, 0f, 0, "LowPolySphere");

    /// <summary>Unit cube whose edges are rounded with <paramref name="radius"/> metres (0..0.5).</summary>
    public static Mesh RoundedBox(float radius)
    {
        radius = Math.Clamp(radius, 0f, 0.5f);
        if (radius < 1e-4f) return Box;
        lock (_gate)
        {
            if (!_rounded.TryGetValue(radius, out var m)) _rounded[radius] = m = WithLow(BuildRoundedBox(radius, 4), BuildRoundedBox(radius, 1));
            return m;
        }
    }

    /// <summary>Flat-sided cylinder of diameter 1 and height 1 with <paramref name="sides"/> faces (at least 3).</summary>
    public static Mesh LowPolyCylinder(int sides = 8) => Cached(_lowCylinders, Math.Max(3, sides),
        s => BuildCylinder(s, smooth: false, "LowPolyCylinder" + s));

    /// <summary>Flat-sided cone of diameter 1 and height 1 with <paramref name="sides"/> faces (at least 3).</summary>
    public static Mesh LowPolyCone(int sides = 7) => Cached(_lowCones, Math.Max(3, sides),
        s => BuildCone(s, smooth: false, "LowPolyCone" + s));

    /// <summary>A lumpy flat-shaded stone about 1 m across; each seed gives another shape.</summary>
    public static Mesh Rock(int seed = 0) => Cached(_rocks, seed, s => BuildIcosphere(1, 0.22f, s, "Rock" + s));

    /// <summary>Seen from afar (the play camera is 19 m away) the coarse variant looks the same for a fraction of the triangles.</summary>
    private static Mesh WithLow(Mesh full, Mesh low)
    {
        low.name = full.name + "Low";
        full.lowDetail = low;
        return full;
    }

    private static Mesh Cached(Dictionary<int, Mesh> cache, int key, Func<int, Mesh> build)
    {
        lock (_gate)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = build(key);
            return m;
        }
    }

    /// <summary>A copy of <paramref name="source"/> with one normal per face (vertices no longer shared).</summary>
    public static Mesh Faceted(Mesh source)
    {
        var b = new Builder(source.name + "Faceted");
        var v = source.vertices;
        var uv = source.uv;
        var t = source.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Normalized();
            int a = b.Vertex(v[t[i]], n, uv.Length > 0 ? uv[t[i]] : default);
            int c1 = b.Vertex(v[t[i + 1]], n, uv.Length > 0 ? uv[t[i + 1]] : default);
            int c2 = b.Vertex(v[t[i + 2]], n, uv.Length > 0 ? uv[t[i + 2]] : default);
            b.RawTriangle(a, c1, c2);
        }
        return b.Build();
    }

    // ---- builders ----

    /// <summary>Collects vertices and triangles; triangles are turned to face along their vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly string _name;
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();

        public Builder(string name) => _name = name;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p); N.Add(n); Uv.Add(uv);
            return P.Count - 1;
        }

        public void RawTriangle(int a, int b, int c) { T.Add(a); T.Add(b); T.Add(c); }

        /// <summary>Adds the triangle wound so that its front faces the way its vertex normals point.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            RawTriangle(a, b, c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A flat polygon face: its own vertices, fanned from the first.</summary>
        public void FlatFace(ReadOnlySpan<Vector3> corners, Vector3 outward)
        {
            var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]).Normalized();
            if (Vector3.Dot(n, outward) < 0f) n = -n;
            int first = P.Count;
            var up = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
            var tu = Vector3.Cross(up, n).Normalized();
            var tv = Vector3.Cross(n, tu);
            for (int i = 0; i < corners.Length; i++)
                Vertex(corners[i], n, new Vector2(Vector3.Dot(corners[i], tu) + 0.5f, Vector3.Dot(corners[i], tv) + 0.5f));
            for (int i = 1; i + 1 < corners.Length; i++) Triangle(first, first + i, first + i + 1);
        }

        public Mesh Build() => new(_name)
        {
            vertices = P.ToArray(),
            normals = N.ToArray(),
            uv = Uv.ToArray(),
            triangles = T.ToArray(),
        };
    }

    private static Mesh BuildBox()
    {
        var b = new Builder("Box");
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes) AddGridFace(b, n, 1, p => p);
        return b.Build();
    }

    /// <summary>A face of the unit cube as a grid; <paramref name="map"/> moves each point (used for rounding).</summary>
    private static void AddGridFace(Builder b, Vector3 n, int segments, Func<Vector3, Vector3> map, float[] coords = null)
    {
        var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var u = Vector3.Cross(up, n);
        var v = Vector3.Cross(n, u);
        coords ??= Linspace(segments);
        int count = coords.Length;
        int first = b.P.Count;
        for (int j = 0; j < count; j++)
            for (int i = 0; i < count; i++)
            {
                var p = n * 0.5f + u * coords[i] + v * coords[j];
                b.Vertex(map(p), n, new Vector2(coords[i] + 0.5f, coords[j] + 0.5f));
            }
        for (int j = 0; j + 1 < count; j++)
            for (int i = 0; i + 1 < count; i++)
            {
                int a = first + j * count + i;
                b.Quad(a, a + 1, a + count + 1, a + count);
            }
    }

    private static float[] Linspace(int segments)
    {
        var c = new float[segments + 1];
        for (int i = 0; i <= segments; i++) c[i] = -0.5f + (float)i / segments;
        return c;
    }

    private static Mesh BuildSphere(int lon, int lat)
    {
        var b = new Builder("Sphere");
        for (int y = 0; y <= lat; y++)
        {
            float v = (float)y / lat;
            float theta = v * MathF.PI;
            for (int x = 0; x <= lon; x++)
            {
                float u = (float)x / lon;
                float phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        for (int y = 0; y < lat; y++)
            for (int x = 0; x < lon; x++)
            {
                int a = y * (lon + 1) + x;
                int c = a + lon + 1;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.Build();
    }

    private static Mesh BuildCylinder(int sides, bool smooth, string name)
    {
        var b = new Builder(name);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            if (smooth)
            {
                float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
                int p0 = b.Vertex(d0 * 0.5f - Vector3.UnitY * 0.5f, d0, new Vector2(u0, 0));
                int p1 = b.Vertex(d1 * 0.5f - Vector3.UnitY * 0.5f, d1, new Vector2(u1, 0));
                int p2 = b.Vertex(d1 * 0.5f + Vector3.UnitY * 0.5f, d1, new Vector2(u1, 1));
                int p3 = b.Vertex(d0 * 0.5f + Vector3.UnitY * 0.5f, d0, new Vector2(u0, 1));
                b.Quad(p0, p1, p2, p3);
            }
            else
            {
                var q = new[]
                {
                    d0 * 0.5f - Vector3.UnitY * 0.5f, d1 * 0.5f - Vector3.UnitY * 0.5f,
                    d1 * 0.5f + Vector3.UnitY * 0.5f, d0 * 0.5f + Vector3.UnitY * 0.5f,
                };
                b.FlatFace(q, d0 + d1);
            }
        }
        AddCap(b, sides, 0.5f, Vector3.UnitY);
        AddCap(b, sides, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static void AddCap(Builder b, int sides, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.P.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), n, new Vector2(MathF.Cos(a) * 0.5f + 0.5f, MathF.Sin(a) * 0.5f + 0.5f));
        }
        for (int i = 0; i < sides; i++) b.Triangle(centre, first + i, first + (i + 1) % sides);
    }

    private static Mesh BuildCapsule(int lon, int capRings)
    {
        var b = new Builder("Capsule");
        int rows = capRings * 2 + 2; // southern cap rings, the seam pair, northern cap rings
        int cols = lon + 1;
        for (int r = 0; r < rows; r++)
        {
            // Latitude from −90° to 90°, repeating the equator once for the straight middle part.
            bool north = r > capRings;
            int k = north ? r - 1 : r;
            float theta = -MathF.PI / 2f + MathF.PI * k / (capRings * 2);
            float yOffset = north ? 0.5f : -0.5f;
            for (int x = 0; x < cols; x++)
            {
                float phi = MathF.Tau * x / lon;
                var n = new Vector3(MathF.Cos(theta) * MathF.Cos(phi), MathF.Sin(theta), MathF.Cos(theta) * MathF.Sin(phi));
                var p = n * 0.5f + new Vector3(0, yOffset, 0);
                b.Vertex(p, n, new Vector2((float)x / lon, (p.Y + 1f) * 0.5f));
            }
        }
        for (int r = 0; r + 1 < rows; r++)
            for (int x = 0; x < lon; x++)
            {
                int a = r * cols + x;
                int c = a + cols;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.Build();
    }

    private static Mesh BuildCone(int sides, bool smooth, string name)
    {
        var b = new Builder(name);
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = (a0 + a1) * 0.5f;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            if (smooth)
            {
                // Side normals lean up by the slope: radius 0.5 over height 1.
                Vector3 N(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a), 0.5f, MathF.Sin(a)));
                int i0 = b.Vertex(p0, N(a0), new Vector2((float)i / sides, 0));
                int i1 = b.Vertex(p1, N(a1), new Vector2((float)(i + 1) / sides, 0));
                int ia = b.Vertex(apex, N(am), new Vector2((i + 0.5f) / sides, 1));
                b.Triangle(i0, i1, ia);
            }
            else
            {
                b.FlatFace(new[] { p0, p1, apex }, new Vector3(MathF.Cos(am), 0.5f, MathF.Sin(am)));
            }
        }
        AddCap(b, sides, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder("Plane");
        int a = b.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build();
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build();
    }

    private static Mesh BuildRoundedBox(float r, int edgeSegments)
    {
        var b = new Builder("RoundedBox");
        float inner = 0.5f - r;
        // Grid lines: dense inside the rounded bands, none needed across the flat middle.
        var coords = new List<float>();
        for (int k = 0; k <= edgeSegments; k++) coords.Add(-0.5f + r * k / edgeSegments);
        for (int k = 0; k <= edgeSegments; k++)
        {
            float c = inner + r * k / edgeSegments;
            if (c > coords[^1] + 1e-5f) coords.Add(c);
        }
        var arr = coords.ToArray();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var axis in axes)
        {
            int first = b.P.Count;
            AddGridFace(b, axis, 0, p => p, arr);
            // Push each point out from the inner box by the radius; the normal is that direction.
            for (int i = first; i < b.P.Count; i++)
            {
                var p = b.P[i];
                var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                var n = (p - core).Normalized();
                if (n == Vector3.Zero) n = axis;
                b.P[i] = core + n * r;
                b.N[i] = n;
            }
            // The builder oriented the triangles by the flat normal; the bent normals agree with it.
        }
        return b.Build();
    }

    private static Mesh BuildIcosphere(int subdivisions, float jitter, int seed, string name)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int c)
            {
                long key = a < c ? ((long)a << 32) | (uint)c : ((long)c << 32) | (uint)a;
                if (mid.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[c]) * 0.5f));
                return mid[key] = verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, c, d) in faces)
            {
                int ab = Mid(a, c), bc = Mid(c, d), ca = Mid(d, a);
                next.Add((a, ab, ca)); next.Add((c, bc, ab)); next.Add((d, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        if (jitter > 0f)
        {
            // A small hash per vertex keeps each rock's shape stable for its seed.
            for (int i = 0; i < verts.Count; i++)
            {
                uint h = (uint)(i * 73856093) ^ (uint)(seed * 19349663 + 83492791);
                h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
                float k = 1f - jitter + jitter * 2f * (h & 0xffff) / 65535f;
                var v = verts[i] * k;
                verts[i] = new Vector3(v.X, v.Y * 0.7f, v.Z);
            }
        }
        var b = new Builder(name);
        Span<Vector3> tri = stackalloc Vector3[3];
        foreach (var (a, c, d) in faces)
        {
            tri[0] = verts[a] * 0.5f; tri[1] = verts[c] * 0.5f; tri[2] = verts[d] * 0.5f;
            b.FlatFace(tri, tri[0] + tri[1] + tri[2]);
        }
        return b.Build();
    }
}
