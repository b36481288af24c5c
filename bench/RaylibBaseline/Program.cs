using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RaylibBaseline;

/// <summary>
/// The yardstick for the game's window: a bare raylib program in a 540 × 960 window without multisampling or a
/// frame cap, one DrawMesh per mesh with raylib's default material (flat colour, no lighting, no texture of its
/// own), no interface; it prints its median frame.
///
///   raylib-baseline --scene FILE [--instanced] [--frames F] [--screenshot PNG]
///       draws the frame the game wrote with --dump-frame: the very meshes the game drew, at the same places,
///       through the same cameras, with the same faces culled and the see-through ones blended, each instance in
///       its own colour. The same meshes, triangles and pixels as the game's scene. --instanced draws each of the
///       game's draws as one DrawMeshInstanced (the same draw calls as the game) instead of a DrawMesh a mesh.
///   raylib-baseline --meshes N --triangles T [--frames F] [--window WxH] [--screenshot PNG]
///       a grid of N spheres holding T triangles in all, on the background colour: as many meshes and triangles,
///       but a small part of the pixels a scene with its ground covers.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int meshes = 100, triangles = 20000, frames = 600, width = 540, height = 960;
        string shot = null, scenePath = null;
        bool instanced = args.Contains("--instanced");
        args = args.Where(a => a != "--instanced").ToArray();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--meshes": meshes = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--triangles": triangles = Math.Max(12, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--frames": frames = Math.Max(20, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--scene": scenePath = v; break;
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

        DumpedFrame scene = null;
        if (scenePath != null)
        {
            scene = DumpedFrame.Read(scenePath);
            scene.Instanced = instanced;
            (width, height) = scene.WindowSize();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "raylib baseline");
        Raylib.SetTargetFPS(0);
        Action draw;
        string what;
        Action unload;
        if (scene != null)
        {
            scene.Upload();
            draw = scene.Draw;
            what = FormattableString.Invariant($"baseline (the game's frame{(instanced ? ", instanced" : "")}): {scene.Instances} meshes, {scene.Triangles} triangles");
            unload = scene.Unload;
        }
        else
        {
            var grid = new SphereGrid(meshes, triangles);
            draw = grid.Draw;
            what = FormattableString.Invariant($"baseline: {meshes} meshes, {grid.Triangles} triangles");
            unload = grid.Unload;
        }

        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            draw();
            if (shot != null && f == frames - 1) Raylib.TakeScreenshot(shot);
            Raylib.EndDrawing();
            times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        }
        unload();
        Raylib.CloseWindow();

        var steady = times.Skip(Math.Min(20, times.Count / 4)).OrderBy(t => t).ToArray();
        double median = steady[steady.Length / 2];
        // The slowest frame after the first: the machine's own hitches, the yardstick for the game's.
        double slowest = times.Count > 1 ? times.Skip(1).Max() : 0;
        Console.WriteLine(FormattableString.Invariant($"{what}, median frame {median:F3} ms ({1000.0 / median:F1} fps), slowest after the first {slowest:F1} ms"));
        return 0;
    }
}
