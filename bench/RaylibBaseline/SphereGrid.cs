/*
 * Draws a fixed number of copies of one shared sphere mesh in a square-sided grid, so the triangle
 * total is split evenly over the draw calls. The constructor uploads the mesh and so needs an open
 * raylib window; Draw then runs once a frame, and Unload comes last.
 */
using System.Numerics;
using Raylib_cs;

namespace RaylibBaseline;

/// <summary>N spheres in a grid on the background colour, their rings and slices giving each its share of the triangles.</summary>
internal sealed class SphereGrid
{
    private readonly int _count, _side;
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly Camera3D _camera;

    public SphereGrid(int meshes, int triangles)
    {
        _count = meshes;
        // Each sphere's share sets its detail at about two triangles per ring and slice: 800 gives
        // 28 slices and 14 rings, 784 in all.
        int per = Math.Max(12, triangles / meshes);
        int slices = Math.Max(3, (int)MathF.Sqrt(per));
        int rings = Math.Max(2, per / (2 * slices));
        _mesh = Raylib.GenMeshSphere(0.5f, rings, slices);
        _material = Raylib.LoadMaterialDefault();
        _camera = new Camera3D(new Vector3(0f, 14f, -12f), new Vector3(0f, 0f, 6f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        _side = (int)MathF.Ceiling(MathF.Sqrt(meshes));
    }

    public int Triangles => _mesh.TriangleCount * _count;

    public void Draw()
    {
        Raylib.ClearBackground(new Color(120, 170, 220, 255));
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _count; i++)
        {
            var at = new Vector3((i % _side - _side / 2f) * 1.2f, 0.5f, (i / _side) * 1.2f);
            // System.Numerics keeps the translation in the last row, raylib in the last column,
            // hence the transpose.
            Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
        }
        Raylib.EndMode3D();
    }

    public void Unload() => Raylib.UnloadMesh(_mesh);
}
