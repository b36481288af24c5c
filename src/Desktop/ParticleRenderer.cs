using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>Draws live particles as camera-facing quads; called inside the 3D pass of each camera.</summary>
internal static class ParticleRenderer
{
    // Quads handed to one Begin/End, well inside the size of the default render batch.
    private const int QuadsPerChunk = 1024;

    private static Texture2D _soft;
    private static bool _loaded;

    /// <summary>Makes the soft round sprite every particle is drawn with (needs the window's GL context).</summary>
    public static void Load()
    {
        if (_loaded) return;
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref _soft);
        Raylib.SetTextureFilter(_soft, TextureFilter.Trilinear);
        _loaded = true;
    }

    /// <summary>Draws the systems on the camera's layers, in world coordinates, after the opaque geometry: blended,
    /// tested against depth but not writing it, both faces (the projection may be mirrored).</summary>
    public static void Draw(Platform.Camera camera)
    {
        if (!_loaded || camera == null) return;
        var systems = Platform.ParticleSystem.Active;
        if (systems.Count == 0) return;

        var view = camera.transform;
        Vector3 right = view.right, up = view.up;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (camera.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            Raylib.BeginBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            var particles = ps.Particles;
            for (int start = 0; start < particles.Length; start += QuadsPerChunk)
            {
                int end = Math.Min(particles.Length, start + QuadsPerChunk);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.SetTexture(_soft.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++) Quad(particles[i], right, up);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(in Platform.Particle p, Vector3 right, Vector3 up)
    {
        float h = p.size * 0.5f;
        if (!(h > 0f)) return;
        Vector3 r = right, u = up;
        if (p.rotation != 0f)
        {
            float a = p.rotation * (MathF.PI / 180f);
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            r = right * c + up * sn;
            u = up * c - right * sn;
        }
        r *= h;
        u *= h;
        var c0 = p.position;
        Rlgl.Color4f(Clamp(p.color.r), Clamp(p.color.g), Clamp(p.color.b), Clamp(p.color.a));
        Vertex(c0 - r + u, 0f, 0f);
        Vertex(c0 - r - u, 0f, 1f);
        Vertex(c0 + r - u, 1f, 1f);
        Vertex(c0 + r + u, 1f, 0f);
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static float Clamp(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadTexture(_soft);
        _soft = default;
        _loaded = false;
    }
}
