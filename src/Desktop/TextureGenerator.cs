using Platform;
using PColor = Platform.Color;

namespace Desktop;

/// <summary>Turns texture descriptions into RGBA pixels. Every pattern tiles seamlessly.</summary>
internal static class TextureGenerator
{
    public static byte[] Solid(int size, byte r, byte g, byte b, byte a)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return px;
    }

    /// <summary>A white disc whose alpha falls off softly toward the edge (contact shadows).</summary>
    public static byte[] Blob(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = 1f - Smooth(0.25f, 1f, d);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
            }
        return px;
    }

    /// <summary>Mipmap levels of a square texture of <paramref name="size"/> texels, the full one included.</summary>
    public static int Levels(int size)
    {
        int levels = 1;
        for (int s = size; s > 1; s = s / 2) levels++;
        return levels;
    }

    /// <summary>
    /// The square RGBA pixels followed by every smaller level down to 1 × 1, as the GL takes them: each texel the
    /// mean of the two by two below it (what the GL's own mipmap pass makes, but made here, off the GPU: a software
    /// renderer compiles that pass the first time at a cost of about 100 ms, and runs it on the drawing thread).
    /// </summary>
    public static byte[] WithMipmaps(byte[] rgba, int size)
    {
        int total = 0;
        for (int s = size; ; s = Math.Max(1, s / 2))
        {
            total += s * s * 4;
            if (s == 1) break;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, size * size * 4);
        int src = 0, dst = size * size * 4, w = size;
        while (w > 1)
        {
            int n = Math.Max(1, w / 2);
            for (int y = 0; y < n; y++)
            {
                int r0 = src + Math.Min(2 * y, w - 1) * w * 4, r1 = src + Math.Min(2 * y + 1, w - 1) * w * 4;
                for (int x = 0; x < n; x++)
                {
                    int c0 = Math.Min(2 * x, w - 1) * 4, c1 = Math.Min(2 * x + 1, w - 1) * 4;
                    int o = dst + (y * n + x) * 4;
                    for (int c = 0; c < 4; c++)
                        chain[o + c] = (byte)((chain[r0 + c0 + c] + chain[r0 + c1 + c] + chain[r1 + c0 + c] + chain[r1 + c1 + c] + 2) >> 2);
                }
            }
            src = dst;
            dst += n * n * 4;
            w = n;
        }
        return chain;
    }

    public static byte[] Generate(ProceduralTexture t, int size)
    {
        var px = new byte[size * size * 4];
        int cells = Math.Max(1, t.cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                var c = Sample(t, u, v, cells);
                int i = (y * size + x) * 4;
                px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
            }
        return px;
    }

    private static PColor Sample(ProceduralTexture t, float u, float v, int cells)
    {
        int seed = t.seed;
        switch (t.pattern)
        {
            case ProceduralPattern.Checker:
                return ((int)(u * cells) + (int)(v * cells)) % 2 == 0 ? t.colorA : t.colorB;
            case ProceduralPattern.Noise:
                return PColor.LerpUnclamped(t.colorA, t.colorB, Fbm(u, v, cells, seed, 4));
            case ProceduralPattern.Grass:
            {
                float coarse = Fbm(u, v, cells, seed, 3);
                // Blades stretched along v: fewer cells that way, so the pattern still repeats at the tile's edge.
                float blades = Fbm(u, v, cells * 8, cells * 2, seed + 7, 2);
                float k = 0.82f + 0.22f * coarse + 0.18f * (blades - 0.5f);
                return Scale(PColor.LerpUnclamped(t.colorA, t.colorB, Smooth(0.55f, 0.8f, coarse) * 0.4f), k);
            }
            case ProceduralPattern.MudWithGrass:
            {
                float patches = Fbm(u, v, cells, seed, 4);
                float detail = Fbm(u, v, cells * 6, seed + 3, 3);
                var mud = Scale(t.colorA, 0.85f + 0.3f * detail);
                var grass = Scale(t.colorB, 0.85f + 0.3f * Fbm(u, v, cells * 10, seed + 11, 2));
                float mask = Smooth(0.52f, 0.62f, patches + (detail - 0.5f) * 0.12f);
                return PColor.LerpUnclamped(mud, grass, mask);
            }
            case ProceduralPattern.Water:
            {
                float w1 = Fbm(u, v, cells, seed, 3);
                float w2 = Fbm(u + 0.37f, v, cells * 3, cells * 4, seed + 5, 2);
                float ripple = Smooth(0.6f, 0.72f, (w1 + w2) * 0.5f + 0.1f);
                return PColor.LerpUnclamped(Scale(t.colorA, 0.92f + 0.16f * w1), t.colorB, ripple * 0.6f);
            }
            default:
                return t.colorA;
        }
    }

    private static PColor Scale(PColor c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Fractal value noise in 0..1 that repeats every 1 in u and v (periods are whole cells).</summary>
    private static float Fbm(float u, float v, int period, int seed, int octaves) => Fbm(u, v, period, period, seed, octaves);

    /// <summary>As above with a cell count of its own along each axis, for stretched features.</summary>
    private static float Fbm(float u, float v, int periodU, int periodV, int seed, int octaves)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            int pu = Math.Max(1, periodU << o), pv = Math.Max(1, periodV << o);
            sum += amp * ValueNoise(u * pu, v * pv, pu, pv, seed + o * 131);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, periodX, periodY, seed), b = Hash(x0 + 1, y0, periodX, periodY, seed);
        float c = Hash(x0, y0 + 1, periodX, periodY, seed), d = Hash(x0 + 1, y0 + 1, periodX, periodY, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int periodX, int periodY, int seed)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / (float)0xffffff;
    }
}
