/*
 * Verifies the geometry of the built-in meshes: normals, winding, closedness, size, instance
 * sharing and cloning. The theories over AllMeshes pass a name to Get, which fetches the mesh, and
 * then examine its arrays directly. Meshes hands out shared instances, so only the Clone test
 * writes to vertices, and it does so on its copy.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering.Api;

public sealed class ProceduralMeshTests
{
    /// <summary>
    /// The flag says whether the surface has no open border. Only the edge test acts on it; the
    /// other theories accept and discard it because the rows carry two values.
    /// </summary>
    public static TheoryData<string, bool> AllMeshes => new()
    {
        // name, closed surface
        { "Box", true }, { "Sphere", true }, { "Cylinder", true }, { "Capsule", true }, { "Cone", true },
        { "Plane", false }, { "Quad", false }, { "LowPolySphere", true }, { "RoundedBox", true },
        { "LowPolyCylinder", true }, { "LowPolyCone", true }, { "Rock", true },
    };

    /// <summary>
    /// Keeps the arguments of the parametrised shapes in one place, so the theories test the same
    /// variant. An unknown name throws, so a misspelt row fails instead of being skipped.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        "Box" => Meshes.Box,
        "Sphere" => Meshes.Sphere,
        "Cylinder" => Meshes.Cylinder,
        "Capsule" => Meshes.Capsule,
        "Cone" => Meshes.Cone,
        "Plane" => Meshes.Plane,
        "Quad" => Meshes.Quad,
        "LowPolySphere" => Meshes.LowPolySphere,
        "RoundedBox" => Meshes.RoundedBox(0.2f),
        "LowPolyCylinder" => Meshes.LowPolyCylinder(7),
        "LowPolyCone" => Meshes.LowPolyCone(5),
        "Rock" => Meshes.Rock(3),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Mesh_HasUnitNormalsAndIndicesInRange(string name, bool closed)
    {
        _ = closed;
        var m = Get(name);

        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.NotEmpty(m.triangles);
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Triangles_FaceTheWayTheirNormalsPoint(string name, bool closed)
    {
        _ = closed;
        var m = Get(name);
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product points to the side the winding faces, and its length is twice the
            // triangle's area, so a length near zero means collapsed corners.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {i / 3} is degenerate");
            // The sum stands in for the average normal; only the sign of the dot product matters,
            // so it needs no normalising.
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name}: triangle {i / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void ClosedMeshes_ShareEveryEdgeWithOneOppositeTriangle(string name, bool closed)
    {
        // Plane and Quad have border edges without a neighbour, so the rule below cannot hold for
        // them.
        if (!closed) return;
        var m = Get(name);
        var v = m.vertices;
        var t = m.triangles;
        // Vertices are split at seams and hard edges, so edges are compared by position.
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        // Counts how often an edge is run from one position to another; the two directions are
        // separate keys. Positions are rounded to 1/10000 of a unit, so 0.5 becomes 5000 and tiny
        // float differences vanish.
        var directed = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                // The modulo closes the loop: for e = 2 the edge runs from corner 2 back to corner
                // 0.
                var edge = (Key(v[t[i + e]]), Key(v[t[i + (e + 1) % 3]]));
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        foreach (var (edge, count) in directed)
        {
            // Neighbouring triangles with matching winding run their common edge in opposite
            // directions. A hole leaves a count of 1 against 0, and a flipped triangle gives 2
            // against 0.
            int back = directed.GetValueOrDefault((edge.Item2, edge.Item1));
            Assert.True(count == back, $"{name}: edge {edge} runs {count} times one way and {back} times back");
        }
    }

    [Theory]
    [InlineData("Sphere")]
    [InlineData("LowPolySphere")]
    public void Spheres_HaveRadiusOneHalf(string name)
    {
        Assert.All(Get(name).vertices, p => Assert.Equal(0.5f, p.Length(), 4));
    }

    [Theory]
    [InlineData("Box", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 1f, 1f)]
    [InlineData("Cone", 1f, 1f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Plane", 1f, 0f, 1f)]
    [InlineData("Quad", 1f, 1f, 0f)]
    [InlineData("RoundedBox", 1f, 1f, 1f)]
    public void Meshes_AreUnitSizedAroundTheOrigin(string name, float x, float y, float z)
    {
        var b = Get(name).bounds;

        Assert.Equal(Vector3.Zero.X, b.center.X, 3);
        Assert.Equal(Vector3.Zero.Y, b.center.Y, 3);
        Assert.Equal(Vector3.Zero.Z, b.center.Z, 3);
        Assert.Equal(x, b.size.X, 3);
        Assert.Equal(y, b.size.Y, 3);
        Assert.Equal(z, b.size.Z, 3);
    }

    [Fact]
    public void Factory_SharesOneInstancePerShape()
    {
        Assert.Same(Meshes.Sphere, Meshes.Sphere);
        // The cache goes by argument: equal radii share an instance, while 0.3 below gets its own.
        Assert.Same(Meshes.RoundedBox(0.2f), Meshes.RoundedBox(0.2f));
        Assert.NotSame(Meshes.RoundedBox(0.2f), Meshes.RoundedBox(0.3f));
        Assert.Same(Meshes.Rock(3), Meshes.Rock(3));
    }

    [Fact]
    public void Clone_LeavesTheSharedMeshUntouched_WhenTheCopyIsEdited()
    {
        var copy = Meshes.Box.Clone();
        int before = copy.version;

        // Writes straight into the vertex array; MarkModified then has to raise version and let
        // bounds show the moved corner, taking max.X from 0.5 to 5.
        copy.vertices[0] = new Vector3(5f, 5f, 5f);
        copy.MarkModified();

        // Fails if Clone handed over the same vertex array instead of duplicating it.
        Assert.NotEqual(new Vector3(5f, 5f, 5f), Meshes.Box.vertices[0]);
        Assert.True(copy.version > before);
        Assert.Equal(5f, copy.bounds.max.X);
    }
}
