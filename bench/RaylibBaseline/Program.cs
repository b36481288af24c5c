using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RaylibBaseline;

/// <summary>
/// The yardstick for the game's window: a bare raylib program that draws a given number of meshes holding a given
/// number of triangles in all, one DrawMesh each with raylib's default material, in a 540 × 960 window without
/// multisampling or a frame cap, and prints its median frame. Nothing else: no game, no UI, no lighting.
///
///   raylib-baseline --meshes N --triangles T [--frames F] [--window WxH]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int meshes = 100, triangles = 20000, frames = 600, width = 540, height = 960;
        string shot = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--meshes": meshes = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--triangles": triangles = Math.Max(12, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--frames": frames = Math.Max(20, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--screenshot": shot = v; break;
                case "--window":
                    var p = v.Split('x');
                    width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "raylib baseline");
        Raylib.SetTargetFPS(0);
        // A sphere whose rings and slices give each mesh its share of the triangles.
        int per = Math.Max(12, triangles / meshes);
        int slices = Math.Max(4, (int)MathF.Sqrt(per));
        int rings = Math.Max(3, per / (2 * slices));
        var mesh = per < 48 ? Raylib.GenMeshCube(1f, 1f, 1f) : Raylib.GenMeshSphere(0.5f, rings, slices);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0f, 14f, -12f), new Vector3(0f, 0f, 6f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        int side = (int)MathF.Ceiling(MathF.Sqrt(meshes));
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 220, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes; i++)
            {
                var at = new Vector3((i % side - side / 2f) * 1.2f, 0.5f, (i / side) * 1.2f);
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
            }
            Raylib.EndMode3D();
            if (shot != null && f == frames - 1) Raylib.TakeScreenshot(shot);
            Raylib.EndDrawing();
            times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        }
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();

        var steady = times.Skip(Math.Min(20, times.Count / 4)).OrderBy(t => t).ToArray();
        double median = steady[steady.Length / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"baseline: {meshes} meshes, {mesh.TriangleCount * meshes} triangles, median frame {median:F3} ms ({1000.0 / median:F1} fps)"));
        return 0;
    }
}
