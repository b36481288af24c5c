using System.Runtime.InteropServices;
using System.Numerics;
using Platform;
using Raylib_cs;
using PColor = Platform.Color;
using PImage = Platform.Image;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws the UI canvases over the 3D frame: world-space canvases first (their rectangles projected through
/// their camera, farthest first), then the overlay canvases bottom to top. Images are their sprites tinted by
/// colour × transition tint × canvas-group alpha, sliced by the sprite border or cut by the fill; texts are
/// TrueType glyphs placed by the Platform layout, with their shadow and outline copies behind them. World-space
/// canvases marked <see cref="Canvas.occludedByScene"/> are tested against the scene's depth.
/// </summary>
internal static class UiRenderer
{
    private static readonly List<UIDrawItem> _items = new(512);
    private static readonly List<BaseMeshEffect> _effects = new(4);
    /// <summary>A texture and the part of it a sprite covers (x, y from the top, width, height, in 0..1).</summary>
    private readonly record struct UiTexture(uint Id, Vector4 Rect);

    private static readonly Dictionary<Sprite, UiTexture> _textures = new();
    private static readonly Dictionary<Sprite, Task<(byte[] px, int w, int h)>> _rasterising = new();
    private static readonly List<Texture2D> _ownTextures = new();
    private static readonly SpriteAtlas _atlas = new();
    private static Texture2D _white;
    private static readonly Vector4 Whole = new(0f, 0f, 1f, 1f);

    // the element being drawn: local (canvas units, y up) to window pixels
    private static Matrix4x4 _m;
    private static bool _worldSpace;
    // a world-space canvas that the scene's nearer surfaces hide: its quads carry the camera's clip depth
    private static bool _depthTested;
    private static Matrix4x4 _viewProjection;
    private static Platform.Camera _camera;
    private static float _sx = 1f, _sy = 1f;
    private static float _screenH;

    public static void Load()
    {
        LoadFirst();
        foreach (var step in LoadSteps()) step();
    }

    /// <summary>What any first frame needs: the batch and a sprite atlas page. Fonts load when first drawn.</summary>
    /// <param name="compileShaders">False for a shader cache helper, which makes each program when it draws with it.</param>
    public static void LoadFirst(bool compileShaders = true)
    {
        // Fresh resources start with an unlimited first frame: whoever draws it once sees every image made.
        FrameBudget.Reset();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        UiBatch.Load(compileShaders);
        _atlas.Load(1);
    }

    /// <summary>
    /// The rest, a small step each: both fonts' atlases and their copies into the sprite atlas, made ahead rather
    /// than in the first frame that shows each size (70 ms in the frame that opens the game scene on a software
    /// renderer).
    /// </summary>
    public static List<Action> LoadSteps()
    {
        var steps = new List<Action> { DeferredLoading.Alone(_atlas.Reserve) };
        foreach (var font in new[] { Platform.Font.Bold, Platform.Font.Regular })
        {
            steps.Add(() => UiFonts.For(font));
            for (int i = 0; i < UiFonts.SizeCount; i++)
            {
                int size = i;
                // Copying an atlas into the sprite page takes 5 to 12 ms, and its smaller levels follow in the
                // same frame's interface: one a frame.
                steps.Add(DeferredLoading.Alone(() =>
                {
                    var set = UiFonts.For(font);
                    if (size < set.Length) GlyphTexture(set[size]);
                }));
            }
        }
        return steps;
    }

    /// <summary>
    /// The interface's warm-up draws, one per state its quads can be drawn in: images with the plain shader on the
    /// sprite atlas (or a sprite's own texture, sampled alike) and on the one-pixel white; texts with every shader
    /// on the atlas and on a font's own large atlas; the overlays' (<paramref name="depthTested"/> false) or those of
    /// the world-space labels the scene hides.
    /// </summary>
    public static List<(int Shader, Action Draw)> WarmUps(bool depthTested)
    {
        var items = new List<(int, Action)>();
        for (int shader = 0; shader < UiBatch.ShaderCount; shader++)
        {
            var kinds = shader == 0
                ? new[] { SamplerKind.MipmappedClamp, SamplerKind.Nearest, SamplerKind.Plain }
                : new[] { SamplerKind.MipmappedClamp, SamplerKind.Plain };
            foreach (var kind in kinds)
            {
                int s = shader;
                var k = kind;
                items.Add((s, () => UiBatch.WarmDraw(s, depthTested, TextureOf(k), Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
            }
        }
        return items;
    }

    /// <summary>An interface texture sampled the way <paramref name="kind"/> says.</summary>
    private static uint TextureOf(SamplerKind kind) => kind switch
    {
        SamplerKind.MipmappedClamp => _atlas.TextureId,
        SamplerKind.Plain => UiFonts.For(Platform.Font.Bold)[^1].texture.Id,
        _ => _white.Id,
    };

    /// <summary>Draw calls and triangles of the last frame's UI.</summary>
    public static int DrawCalls => UiBatch.DrawCalls;

    public static int Triangles => UiBatch.Triangles;

    /// <summary>Builds and draws the interface at once (<see cref="Prepare"/>, then <see cref="Submit"/>).</summary>
    public static void Draw(int screenWidth, int screenHeight)
    {
        Prepare(screenWidth, screenHeight);
        Submit();
    }

    /// <summary>
    /// Builds the frame's interface quads and uploads them, before the scene is drawn: the upload then finds the
    /// GL's queue empty and waits for nothing, and <see cref="Submit"/> after the scene only issues draw calls.
    /// </summary>
    public static void Prepare(int screenWidth, int screenHeight)
    {
        if (_white.Id == 0) Load();
        _sx = Platform.Screen.width > 0 ? screenWidth / (float)Platform.Screen.width : 1f;
        _sy = Platform.Screen.height > 0 ? screenHeight / (float)Platform.Screen.height : 1f;
        _screenH = Platform.Screen.height;

        UiBatch.Begin();
        RenderView.CollectUI(_items);
        if (_items.Count == 0) return;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!Begin(item)) continue;
            DrawGraphic(item.graphic, item.groupAlpha);
        }
        _camera = null;
        // New sprites' smaller levels must exist before the quads that use them are drawn.
        long mips = FrameProfile.Now();
        _atlas.FinishFrame();
        FrameProfile.AddUp(typeof(SpriteAtlas), "mipmaps", mips);
        UiBatch.Upload(screenWidth, screenHeight);
        PassTimes.Mark("ui-build");
    }

    /// <summary>Draws what <see cref="Prepare"/> built, over the frame drawn so far.</summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        UiBatch.Draw();
        Rlgl.EnableBackfaceCulling();
    }

    public static void Unload()
    {
        foreach (var t in _ownTextures) Raylib.UnloadTexture(t);
        _ownTextures.Clear();
        _textures.Clear();
        _rasterising.Clear();
        _glyphTextures.Clear();
        _atlas.Unload();
        UiFonts.Unload();
        UiBatch.Unload();
        _white = default;
    }

    // ---- per element ----

    private static bool Begin(in UIDrawItem item)
    {
        var rt = item.graphic.rectTransform;
        if (rt == null) return false;
        _m = rt.localToWorldMatrix;
        _worldSpace = item.root.renderMode == RenderMode.WorldSpace;
        _camera = _worldSpace ? (item.root.worldCamera != null ? item.root.worldCamera : Platform.Camera.main) : null;
        _depthTested = _camera != null && item.root.occludedByScene;
        if (_depthTested) _viewProjection = _camera.worldToCameraMatrix * SceneRenderer.GlProjection(_camera);
        return !_worldSpace || _camera != null;
    }

    /// <summary>Local point to window pixels (top-left origin); false when behind the camera.</summary>
    private static bool ToScreen(Vector2 local, out Vector2 s) => ToScreen(local, out s, out _);

    /// <summary>The same, with the point's clip depth as the scene's camera drew it (0 unless depth-tested).</summary>
    private static bool ToScreen(Vector2 local, out Vector2 s, out float depth)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _m);
        depth = 0f;
        if (!_worldSpace)
        {
            s = new Vector2(w.X * _sx, (_screenH - w.Y) * _sy);
            return true;
        }
        var p = _camera.WorldToScreenPoint(w);
        s = new Vector2(p.X * _sx, p.Y * _sy);
        if (_depthTested)
        {
            var clip = Vector4.Transform(new Vector4(w, 1f), _viewProjection);
            if (clip.W > 1e-6f) depth = clip.Z / clip.W;
        }
        return p.Z > _camera.nearClipPlane * 0.5f;
    }

    private static void DrawGraphic(Graphic g, float groupAlpha)
    {
        var tint = g.currentTint;
        var baseColor = g.color * tint;
        baseColor.a *= groupAlpha;
        if (baseColor.a <= 0.002f) return;

        // Shadow and outline copies go behind the graphic, in component order.
        _effects.Clear();
        g.gameObject.GetComponents(_effects);
        if (g is Text text && TextEffects(baseColor, groupAlpha, out var fx))
        {
            DrawText(text, baseColor, Vector2.Zero, false, fx);
            return;
        }
        Span<Vector2> offsets = stackalloc Vector2[4];
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (!EffectColor(e, baseColor, groupAlpha, out var ec)) continue;
            int n = e.GetOffsets(offsets);
            for (int k = 0; k < n; k++) DrawBody(g, ec, offsets[k], true);
        }
        DrawBody(g, baseColor, Vector2.Zero, false);
    }

    // An effect's colour as it shows over its graphic; false when it is off or too faint to draw.
    private static bool EffectColor(BaseMeshEffect e, PColor baseColor, float groupAlpha, out PColor ec)
    {
        ec = e.effectColor;
        if (!e.enabled) return false;
        if (e.useGraphicAlpha) ec.a *= baseColor.a;
        else ec.a *= groupAlpha;
        return ec.a > 0.002f;
    }

    private static void DrawBody(Graphic g, PColor c, Vector2 offset, bool copy)
    {
        switch (g)
        {
            case PImage img: DrawImage(img, c, offset); break;
            case Text t: DrawText(t, c, offset, copy, default); break;
        }
    }

    /// <summary>A text's shadow and outline in the form its glyphs' own quads draw them (local offsets; the atlas
    /// figures come per glyph): at most one shadow under at most one outline, the way texts are styled. False for
    /// anything else, which is drawn as copies.</summary>
    private static bool TextEffects(PColor baseColor, float groupAlpha, out TextEffectSet fx)
    {
        fx = default;
        bool any = false, outline = false;
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (!EffectColor(e, baseColor, groupAlpha, out var ec)) continue;
            var type = e.GetType();
            if (type == typeof(Shadow) && !outline && fx.Shadow.A == 0)
            {
                fx.Shadow = ToColor(ec);
                fx.ShadowOffset = e.effectDistance;
            }
            else if (type == typeof(Outline) && !outline)
            {
                fx.Outline = ToColor(ec);
                fx.OutlineOffset = e.effectDistance;
                outline = true;
            }
            else return false;
            any = true;
        }
        return any;
    }

    /// <summary>A text's shadow and outline colours and offsets in canvas units (see <see cref="TextEffects"/>).</summary>
    private struct TextEffectSet
    {
        public RColor Outline, Shadow;
        public Vector2 OutlineOffset, ShadowOffset;
    }

    // ---- images ----

    private static UiTexture TextureFor(Sprite s)
    {
        if (s == null || s.shape == SpriteShape.Square) return new UiTexture(_white.Id, Whole);
        if (_textures.TryGetValue(s, out var t)) return t;
        // Out of this frame's time for new resources: the image waits a frame or two (behind the fade, mostly).
        if (!FrameBudget.HasTime) return default;
        byte[] px;
        int w, h;
        if (FrameBudget.Unlimited) px = SpriteRasterizer.Rasterize(s, out w, out h);
        else
        {
            // Rasterised on a worker: a large image takes a software machine longer than a frame has.
            if (!_rasterising.TryGetValue(s, out var job))
                _rasterising[s] = job = RasteriseLater(s);
            if (!job.IsCompleted) return default;
            _rasterising.Remove(s);
            (px, w, h) = job.GetAwaiter().GetResult();
        }
        FrameBudget.Start();
        long added = FrameProfile.Now();
        if (_atlas.TryAdd(px, w, h, out var rect)) t = new UiTexture(_atlas.TextureId, rect);
        else
        {
            // A full atlas: the sprite gets a texture of its own.
            Texture2D own;
            unsafe
            {
                fixed (byte* p = px)
                {
                    var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    own = Raylib.LoadTextureFromImage(image);
                }
            }
            Raylib.GenTextureMipmaps(ref own);
            Raylib.SetTextureFilter(own, TextureCache.MipmapFilter);
            Raylib.SetTextureWrap(own, TextureWrap.Clamp);
            _ownTextures.Add(own);
            t = new UiTexture(own.Id, Whole);
        }
        _textures[s] = t;
        FrameBudget.Stop();
        FrameProfile.AddUp(typeof(SpriteAtlas), "sprites added", added);
        return t;
    }

    // Apart from its caller, so the caller's parameter is not captured (that would allocate on every call).
    private static Task<(byte[] px, int w, int h)> RasteriseLater(Sprite s) =>
        Task.Run(() => (SpriteRasterizer.Rasterize(s, out int w, out int h), w, h));

    private static void DrawImage(PImage img, PColor c, Vector2 offset)
    {
        var tex = TextureFor(img.sprite);
        if (tex.Id == 0) return;
        var r = img.GetDrawingRect();
        r.x += offset.X;
        r.y += offset.Y;
        if (r.width <= 0f || r.height <= 0f) return;
        var col = ToColor(c);

        if (img.type == PImage.Type.Filled)
        {
            Span<Vector2> tris = stackalloc Vector2[ImageFill.MaxPoints];
            int n = img.GetFillTriangles(tris);
            if (n == 0) return;
            // Each triangle goes out as a quad with its last corner repeated.
            Span<Vector2> sp = stackalloc Vector2[3];
            Span<float> dp = stackalloc float[3];
            for (int i = 0; i + 2 < n; i += 3)
            {
                bool ok = true;
                for (int k = 0; k < 3; k++)
                {
                    var p = tris[i + k];
                    ok &= ToScreen(new Vector2(r.x + p.X * r.width, r.y + p.Y * r.height), out sp[k], out dp[k]);
                }
                if (!ok) continue;
                Vector2 t0 = Uv(tex, tris[i]), t1 = Uv(tex, tris[i + 1]), t2 = Uv(tex, tris[i + 2]);
                UiBatch.Quad(tex.Id, sp[0], sp[1], sp[2], sp[2], t0, t1, t2, t2, col, new Vector4(dp[0], dp[1], dp[2], dp[2]), _depthTested, default);
            }
            return;
        }

        var sprite = img.sprite;
        bool sliced = (img.type == PImage.Type.Sliced || img.type == PImage.Type.Tiled) && sprite != null && sprite.border != Vector4.Zero;
        if (!sliced)
        {
            Quad(tex, r.xMin, r.yMin, r.xMax, r.yMax, 0f, 0f, 1f, 1f, col);
            return;
        }

        // Nine slices: the border keeps its size (scaled down together when the rectangle is smaller).
        var b = sprite.border / MathF.Max(0.01f, img.pixelsPerUnitMultiplier); // left, bottom, right, top
        float kx = b.X + b.Z > r.width ? r.width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > r.height ? r.height / (b.Y + b.W) : 1f;
        float l = b.X * kx, rr = b.Z * kx, bo = b.Y * ky, to = b.W * ky;
        float sw = sprite.rect.width, sh = sprite.rect.height;
        Span<float> xs = stackalloc float[4] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMin, r.yMin + bo, r.yMax - to, r.yMax };
        Span<float> us = stackalloc float[4] { 0f, sprite.border.X / sw, 1f - sprite.border.Z / sw, 1f };
        Span<float> vs = stackalloc float[4] { 0f, sprite.border.Y / sh, 1f - sprite.border.W / sh, 1f }; // from the bottom
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !img.fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                Quad(tex, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], col);
            }
    }

    /// <summary>A local rectangle with texture coordinates measured from the sprite's lower-left corner.</summary>
    private static void Quad(UiTexture tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor col) =>
        Quad(tex, x0, y0, x1, y1, u0, v0, u1, v1, col, default);

    private static void Quad(UiTexture tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor col, in GlyphEffects fx)
    {
        if (!ToScreen(new Vector2(x0, y0), out var a, out float za) || !ToScreen(new Vector2(x0, y1), out var b, out float zb) ||
            !ToScreen(new Vector2(x1, y1), out var c, out float zc) || !ToScreen(new Vector2(x1, y0), out var d, out float zd)) return;
        UiBatch.Quad(tex.Id, b, a, d, c, Uv(tex, new Vector2(u0, v1)), Uv(tex, new Vector2(u0, v0)), Uv(tex, new Vector2(u1, v0)), Uv(tex, new Vector2(u1, v1)), col,
            new Vector4(zb, za, zd, zc), _depthTested, fx);
    }

    private static void Quad(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor col) =>
        Quad(new UiTexture(tex.Id, Whole), x0, y0, x1, y1, u0, v0, u1, v1, col);

    /// <summary>A sprite's coordinate (from its lower-left corner) as a place in its texture, whose rows run from the top.</summary>
    private static Vector2 Uv(UiTexture tex, Vector2 p) => new(tex.Rect.X + p.X * tex.Rect.Z, tex.Rect.Y + (1f - p.Y) * tex.Rect.W);

    // ---- texts ----

    private static readonly Dictionary<uint, UiTexture> _glyphTextures = new();

    /// <summary>Atlas pixels of a glyph's empty margin that its quad covers.</summary>
    internal const int GlyphMargin = 2;

    /// <summary>
    /// Where a font atlas is drawn from: the smaller ones (labels over heads, most interface text) are copied into
    /// the sprite atlas once, so text and images alternate without a change of texture; the big ones stay apart.
    /// </summary>
    private static UiTexture GlyphTexture(FontAtlas font)
    {
        uint id = font.texture.Id;
        if (_glyphTextures.TryGetValue(id, out var t)) return t;
        t = new UiTexture(id, Whole);
        long start = FrameProfile.Now();
        if (font.rgba != null)
        {
            // Rasterised here: no read-back from the GPU.
            if (_atlas.TryAdd(font.rgba, font.texture.Width, font.texture.Height, out var rect)) t = new UiTexture(_atlas.TextureId, rect);
            font.rgba = null;
        }
        else if (font.texture.Width * font.texture.Height <= UiFonts.GlyphCopyLimit)
        {
            var image = Raylib.LoadImageFromTexture(font.texture);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new byte[image.Width * image.Height * 4];
            unsafe { Marshal.Copy((IntPtr)image.Data, px, 0, px.Length); }
            if (_atlas.TryAdd(px, image.Width, image.Height, out var rect)) t = new UiTexture(_atlas.TextureId, rect);
            Raylib.UnloadImage(image);
        }
        _glyphTextures[id] = t;
        FrameProfile.AddUp(typeof(UiFonts), "glyph atlas copied", start);
        return t;
    }

    private static void DrawText(Text t, PColor c, Vector2 offset, bool copy, in TextEffectSet effects)
    {
        t.EnsureLayout();
        int size = t.fontSizeUsedForBestFit;
        var font = t.font ?? Platform.Font.Regular;
        if (size <= 0) return;
        var set = UiFonts.For(font);
        ToScreen(Vector2.Zero, out var s0);
        ToScreen(new Vector2(size, 0f), out var s1);
        var atlas = UiFonts.Pick(set, Vector2.Distance(s0, s1));
        float k = size / atlas.pixelsPerEm;         // local units per atlas pixel
        float ascent = font.ascent * size;
        float texW = atlas.texture.Width, texH = atlas.texture.Height;
        // raylib leaves a wide empty margin round each glyph in its atlas; the quad takes only what filtering
        // (and the sprite atlas' smaller levels) can reach, so the empty rest is not blended over the screen.
        float pad = Math.Min(atlas.padding, GlyphMargin);
        var col = ToColor(c);
        var glyphs = GlyphTexture(atlas);
        ReadOnlySpan<char> str = t.Chars;

        // With effects the glyph's quad grows to hold its copies; their ink is found in the atlas at the copies'
        // offsets, turned into atlas coordinates (local units to atlas pixels, rows running down, the atlas page).
        var fx = new GlyphEffects { Outline = effects.Outline, Shadow = effects.Shadow };
        float growL = 0f, growR = 0f, growB = 0f, growT = 0f;
        float uPerUnit = glyphs.Rect.Z / (k * texW), vPerUnit = glyphs.Rect.W / (k * texH);
        if (fx.Outline.A > 0)
        {
            var d = effects.OutlineOffset;
            growL = growR = MathF.Abs(d.X);
            growB = growT = MathF.Abs(d.Y);
            fx.OutlineOffset = new Vector2(d.X * uPerUnit, -d.Y * vPerUnit);
        }
        if (fx.Shadow.A > 0)
        {
            var d = effects.ShadowOffset;
            growL = MathF.Max(growL, -d.X);
            growR = MathF.Max(growR, d.X);
            growB = MathF.Max(growB, -d.Y);
            growT = MathF.Max(growT, d.Y);
            fx.ShadowOffset = new Vector2(d.X * uPerUnit, -d.Y * vPerUnit);
        }
        bool effected = fx.Variant != 0;
        float boxPad = atlas.padding;

        int lines = t.lineCount;
        for (int li = 0; li < lines; li++)
        {
            var line = t.GetLine(li);
            float pen = line.x + offset.X;
            float top = line.baseline + ascent + offset.Y;
            int end = line.startIndex + line.length;
            for (int i = line.startIndex; i < end; i++)
            {
                char ch = str[i];
                if (ch == '\r') continue;
                int gi = UiFonts.GlyphIndex(ch);
                if (gi < 0) gi = UiFonts.GlyphIndex('?');
                if (ch != ' ' && gi >= 0 && gi < atlas.recs.Length)
                {
                    var rec = atlas.recs[gi];
                    var gl = atlas.glyphs[gi];
                    float x0 = pen + (gl.OffsetX - pad) * k;
                    float y1 = top - (gl.OffsetY - pad) * k;
                    float x1 = x0 + (rec.Width + 2f * pad) * k;
                    float y0 = y1 - (rec.Height + 2f * pad) * k;
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float vTop = (rec.Y - pad) / texH, vBot = (rec.Y + rec.Height + pad) / texH;
                    // Quad takes coordinates from the bottom: flip the atlas rows.
                    if (!effected) Quad(glyphs, x0, y0, x1, y1, u0, 1f - vBot, u1, 1f - vTop, col);
                    else
                    {
                        // The glyph's samples stay within its own empty margin in the atlas.
                        var lo = Uv(glyphs, new Vector2((rec.X - boxPad) / texW, 1f - (rec.Y + rec.Height + boxPad) / texH));
                        var hi = Uv(glyphs, new Vector2((rec.X + rec.Width + boxPad) / texW, 1f - (rec.Y - boxPad) / texH));
                        fx.Box = new Vector4(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
                        float du = (u1 - u0) / (x1 - x0), dv = (vBot - vTop) / (y1 - y0);
                        Quad(glyphs, x0 - growL, y0 - growB, x1 + growR, y1 + growT,
                            u0 - growL * du, 1f - vBot - growB * dv, u1 + growR * du, 1f - vTop + growT * dv, col, fx);
                    }
                }
                pen += font.GetAdvance(ch) * size;
            }
        }

        if (!copy && t.caretOwner != null && t.caretOwner.caretVisible) DrawCaret(t, font, size);
    }

    private static void DrawCaret(Text t, Platform.Font font, int size)
    {
        var r = t.rectTransform.rect;
        float x, baseline;
        int n = t.lineCount;
        if (n > 0)
        {
            var last = t.GetLine(n - 1);
            x = last.x + last.width;
            baseline = last.baseline;
        }
        else
        {
            int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
            x = col == 0 ? r.xMin : col == 1 ? r.center.X : r.xMax;
            float lineH = font.lineHeight * size;
            float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + lineH * 0.5f : r.yMin + lineH;
            baseline = top - font.ascent * size;
        }
        float w = MathF.Max(2f, size * 0.08f);
        var c = t.caretOwner.caretColor;
        Quad(_white, x + 1f, baseline - font.descent * size, x + 1f + w, baseline + font.ascent * size, 0, 0, 1, 1, ToColor(c));
    }

    private static RColor ToColor(PColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));
}
