/*
 * Turns a sprite's description into a byte array by asking, for each texture pixel, how far its
 * centre lies from the shape's edge, and making that distance its alpha. Rasterize is the way in:
 * it takes a picture that BeginAhead started on a worker, or calls Draw on the spot. Draw handles
 * squares and rounded boxes itself and passes other shapes through Shape to Icon and WeaponShape,
 * which combine a few primitives (circle, ring, box, segment, polygon) with Union, Sub and Max.
 * Distances are negative inside a shape. The dictionary of pictures made ahead is the one piece of
 * changing shared state; drawing reads the sprite and constant tables, so it can run on several
 * threads at once.
 */
using System.Numerics;
using Platform;

namespace Desktop;

/// <summary>
/// Draws procedural sprites into RGBA pixels: white, with coverage as alpha, anti-aliased from signed distances,
/// so an image's colour tints them. Icons are designed in a 128 × 128 box (y down); the texture is drawn at a
/// higher resolution so they stay crisp when scaled up.
/// </summary>
internal static class SpriteRasterizer
{
    /// <summary>
    /// Side of the box that icon coordinates are written in. Changing it alone rescales nothing
    /// properly: the centres, radii and polygon points below are literals for 128.
    /// </summary>
    private const float Design = 128f;

    /// <summary>Texture pixels per sprite pixel for each kind.</summary>
    public static int Supersample(Sprite s) => s.shape switch
    {
        SpriteShape.RoundedRect => 3,
        SpriteShape.Square => 1,
        _ => 2,
    };

    /// <summary>
    /// Holds tasks rather than finished arrays, so a picture still being drawn can be claimed and
    /// waited for instead of being drawn a second time.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, Task<byte[]>> _ahead = new();

    /// <summary>
    /// Starts rasterising <paramref name="sprites"/> on workers, for a <see cref="Rasterize"/> soon after to take
    /// instead of drawing them itself: the loading screen's, while the window opens, so its first frame does not
    /// (a few milliseconds each on the window's thread). Sprites never change, so a picture made ahead is the one
    /// made then.
    /// </summary>
    public static void BeginAhead(IEnumerable<Sprite> sprites)
    {
        // Squares are left out because their fill is a constant, not worth a task. The sizes Draw
        // reports are dropped here; Rasterize works them out again from the sprite.
        foreach (var s in sprites)
            if (s != null && s.shape != SpriteShape.Square && !_ahead.ContainsKey(s))
                _ahead[s] = Task.Run(() => Draw(s, out _, out _));
    }

    /// <summary>The sprite's pixels, made ahead if they were (each picture made ahead is taken once).</summary>
    public static byte[] Rasterize(Sprite s, out int width, out int height)
    {
        // Removing the entry hands the array to one caller, who then owns it; a later request for
        // the same sprite draws a new one. The IsEmpty test skips the lookup once nothing is
        // waiting.
        if (_ahead.IsEmpty || !_ahead.TryRemove(s, out var ahead)) return Draw(s, out width, out height);
        (width, height) = SizeOf(s);
        // Blocks until the worker is done if it is still drawing. An exception from Draw comes out
        // here as itself, not wrapped in an AggregateException.
        return ahead.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Shared by Draw and Rasterize so that the size reported for a picture made ahead matches its
    /// array. Halves round to the even number: a rounded box 21.5 wide at 3 pixels each is 64.5, so
    /// 64. A side of zero still gives one pixel.
    /// </summary>
    private static (int Width, int Height) SizeOf(Sprite s)
    {
        int k = Supersample(s);
        return (Math.Max(1, (int)MathF.Round(s.rect.width * k)), Math.Max(1, (int)MathF.Round(s.rect.height * k)));
    }

    private static byte[] Draw(Sprite s, out int width, out int height)
    {
        int k = Supersample(s);
        (width, height) = SizeOf(s);
        var px = new byte[width * height * 4];
        // Sprite pixels per texture pixel, and design units per sprite pixel (icons are drawn in a 128 box).
        float toSprite = 1f / k;
        // Taken from the width alone and used for both axes, so icons keep their proportions; in a
        // rect that is not square the 128 box spans the width, from the top. The floor of 1 avoids
        // dividing by zero.
        float designPerSprite = Design / MathF.Max(1f, s.rect.width);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Samples at the pixel's centre: with k = 2 the first two columns lie at 0.25 and
                // 0.75 sprite pixels. Without the half, shapes would shift by half a texture
                // pixel.
                var p = new Vector2((x + 0.5f) * toSprite, (y + 0.5f) * toSprite);
                float d; // signed distance in sprite pixels
                switch (s.shape)
                {
                    case SpriteShape.Square:
                        // Any distance this far inside gives full alpha: 0.5 + 1 is clamped to 1.
                        d = -1f;
                        break;
                    case SpriteShape.RoundedRect:
                    {
                        // One sprite pixel smaller than the rect on each side, so the soft edge
                        // has room and is not cut off at the texture's border.
                        var half = new Vector2(s.rect.width * 0.5f - 1f, s.rect.height * 0.5f - 1f);
                        d = RoundBox(p, s.rect.center, half, s.radius);
                        break;
                    }
                    default:
                        // The scale is the same on both axes, so a distance converts back by one
                        // division. For a 32-wide sprite a design distance of 2 is 2 / 4 = 0.5
                        // sprite pixels, or one texture pixel at k = 2.
                        d = Shape(s, p * designPerSprite) / designPerSprite;
                        break;
                }
                // d * k is the distance in texture pixels, so alpha falls from 1 to 0 across one
                // texture pixel centred on the edge. On the edge itself it is 0.5, stored as 128;
                // at d = 0.125 with k = 2 it is 0.25, stored as 64.
                float a = Math.Clamp(0.5f - d * k, 0f, 1f);
                int i = (y * width + x) * 4;
                // White even where alpha is 0, so filtering between neighbouring texels blends
                // alpha alone and brings no dark fringe.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return px;
    }

    /// <summary>Signed distance (design units) of a shape drawn in the 128 box.</summary>
    private static float Shape(Sprite s, Vector2 p)
    {
        var c = new Vector2(64, 64);
        switch (s.shape)
        {
            case SpriteShape.Circle:
                return Circle(p, c, 63f);
            case SpriteShape.Ring:
            {
                // Thickness is a fraction of the outer radius and grows inwards, so the outer edge
                // stays at 63. At 0.2 the width is 12.6 and the ring runs from 50.4 to 63.
                float outer = 63f, w = outer * s.thickness;
                return Ring(p, c, outer - w * 0.5f, w);
            }
            default:
                return Icon(s.icon, s.variant, p);
        }
    }

    /// <summary>
    /// Combined distances have the right sign but are not exact everywhere, for example deep inside
    /// overlapping parts. That is enough here, as Draw clamps whatever is over half a texture pixel
    /// from an edge.
    /// </summary>
    private static float Icon(SpriteIcon icon, int variant, Vector2 p)
    {
        var c = new Vector2(64, 64);
        switch (icon)
        {
            case SpriteIcon.Coin:
            {
                float d = Circle(p, c, 58f);
                // Cuts a transparent groove from radius 41.5 to 48.5; the star cut next reaches
                // 24, so a solid band stays between them.
                d = Sub(d, Ring(p, c, 45f, 7f));
                return Sub(d, Polygon(p, CoinStar));
            }
            case SpriteIcon.Heart:
            {
                float d = Union(Circle(p, new(42, 46), 28f), Circle(p, new(86, 46), 28f));
                return Union(d, Polygon(p, HeartTip));
            }
            case SpriteIcon.Gear:
            {
                float d = Circle(p, c, 40f);
                for (int i = 0; i < 8; i++)
                {
                    // Turns the sample point back instead of turning the tooth, so one tooth at
                    // the top serves eight directions. For i = 2 the point (46, 0) right of the
                    // centre becomes (0, -46), the tooth's middle. Teeth start at radius 32,
                    // inside the disc of 40, so no gap shows.
                    var q = Rotate(p - c, -i * MathF.PI / 4f);
                    d = Union(d, RoundBox(q, new Vector2(0, -46), new Vector2(9, 14), 3f));
                }
                return Sub(d, Circle(p, c, 17f));
            }
            case SpriteIcon.Arrow:
                return Union(RoundBox(p, new(44, 64), new(30, 13), 4f), Polygon(p, ArrowHead));
            case SpriteIcon.Lock:
            {
                float body = RoundBox(p, new(64, 84), new(38, 30), 9f);
                // p.Y - 52 is negative above y = 52, so Max keeps the ring's upper half. The legs
                // below sit under its two ends at x = 64 ± 24 with the same width of 11, and
                // overlap both arc and body.
                float arc = Max(Ring(p, new(64, 52), 24f, 11f), p.Y - 52f);
                float legs = Union(Box(p, new(40, 57), new(5.5f, 6)), Box(p, new(88, 57), new(5.5f, 6)));
                float d = Union(body, Union(arc, legs));
                float hole = Union(Circle(p, new(64, 78), 8f), Box(p, new(64, 92), new(3.5f, 10)));
                return Sub(d, hole);
            }
            case SpriteIcon.Play:
                // Subtracting 4 grows the triangle by 4 units on every side and rounds its
                // corners.
                return Polygon(p, PlayTri) - 4f;
            case SpriteIcon.Pause:
                return Union(RoundBox(p, new(44, 64), new(13, 42), 5f), RoundBox(p, new(84, 64), new(13, 42), 5f));
            case SpriteIcon.Check:
                return Union(Segment(p, new(26, 66), new(52, 92), 11f), Segment(p, new(52, 92), new(104, 36), 11f));
            case SpriteIcon.Cross:
                return Union(Segment(p, new(30, 30), new(98, 98), 11f), Segment(p, new(98, 30), new(30, 98), 11f));
            case SpriteIcon.SoundOn:
            {
                float d = Speaker(p);
                // Keeps points right of x = 66 that also satisfy |dy| <= 0.8 * dx from (58, 64), a
                // fan of about 39° either side of horizontal. The two normals are unit length so
                // that the results stay distances. Both waves are cut by the same fan.
                float wedge = Max(66f - p.X, Max(Vector2.Dot(p - new Vector2(58, 64), Vector2.Normalize(new Vector2(-0.8f, -1f))), Vector2.Dot(p - new Vector2(58, 64), Vector2.Normalize(new Vector2(-0.8f, 1f)))));
                d = Union(d, Max(Ring(p, new(58, 64), 22f, 9f), wedge));
                d = Union(d, Max(Ring(p, new(58, 64), 42f, 9f), wedge));
                return d;
            }
            case SpriteIcon.SoundOff:
            {
                float d = Speaker(p);
                d = Union(d, Segment(p, new(78, 46), new(112, 82), 7f));
                return Union(d, Segment(p, new(112, 46), new(78, 82), 7f));
            }
            case SpriteIcon.Vibrate:
            {
                float phone = Sub(RoundBox(p, c, new(22, 40), 8f), RoundBox(p, new(64, 60), new(14, 26), 3f));
                float d = Union(phone, Circle(p, new(64, 96), 4f));
                d = Union(d, Zigzag(p, 24f));
                return Union(d, Zigzag(p, 104f));
            }
            case SpriteIcon.Star:
                return Polygon(p, BigStar);
            case SpriteIcon.Hand:
            {
                // The palm's top edge is at y = 63 and the finger segments run down to y = 80 or
                // lower, so they merge with it.
                float d = RoundBox(p, new(70, 90), new(30, 27), 13f);
                d = Union(d, Segment(p, new(52, 21), new(52, 80), 11f));
                d = Union(d, Segment(p, new(72, 58), new(72, 80), 10f));
                d = Union(d, Segment(p, new(88, 62), new(88, 82), 9.5f));
                d = Union(d, Segment(p, new(100, 68), new(100, 86), 8.5f));
                return Union(d, Segment(p, new(42, 98), new(26, 76), 10f));
            }
            case SpriteIcon.Weapon:
                // Wraps any variant into 0..9, negatives too, since C#'s % keeps the sign: -1
                // becomes 9, and 23 becomes 3.
                return WeaponShape(((variant % WeaponShapes) + WeaponShapes) % WeaponShapes, p);
            default:
                return Circle(p, c, 60f);
        }
    }

    private static float Speaker(Vector2 p) =>
        Union(RoundBox(p, new(28, 64), new(12, 16), 3f), Polygon(p, SpeakerCone));

    /// <summary>
    /// x is the centre line; the line swings 8 units to either side of it between y = 40 and y =
    /// 88.
    /// </summary>
    private static float Zigzag(Vector2 p, float x)
    {
        float d = Segment(p, new(x, 40), new(x - 8, 52), 3.5f);
        d = Union(d, Segment(p, new(x - 8, 52), new(x + 8, 64), 3.5f));
        d = Union(d, Segment(p, new(x + 8, 64), new(x - 8, 76), 3.5f));
        return Union(d, Segment(p, new(x - 8, 76), new(x, 88), 3.5f));
    }

    /// <summary>
    /// Must match the cases of WeaponShape, where 7 is the default branch. Raising it also changes
    /// which shape variants of 10 and over wrap to.
    /// </summary>
    private const int WeaponShapes = 10;

    private static float WeaponShape(int variant, Vector2 p)
    {
        var c = new Vector2(64, 64);
        switch (variant)
        {
            case 0: // sword, tip to the upper right
            {
                // The blade is defined upright and the sample point is turned by +45° about the
                // centre, so the picture turns the opposite way: the tip at (64, 4) is met by
                // points near (21.6, 21.6). The axe, hammer and spear use the same method.
                var q = Rotate(p - c, MathF.PI / 4f) + c;
                float d = Polygon(q, SwordBlade);
                d = Union(d, RoundBox(q, new(64, 90), new(24, 5), 3f));
                d = Union(d, Box(q, new(64, 104), new(4.5f, 10)));
                return Union(d, Circle(q, new(64, 118), 7f));
            }
            case 1: // axe
            {
                var q = Rotate(p - c, MathF.PI / 6f) + c;
                float d = Segment(q, new(64, 16), new(64, 120), 5.5f);
                d = Union(d, Polygon(q, AxeBlade));
                return Union(d, Polygon(q, AxeSpike));
            }
            case 2: // pistol
            {
                float d = RoundBox(p, new(58, 46), new(42, 11), 4f);
                d = Union(d, Polygon(p, PistolGrip));
                // 60 - p.Y is negative below y = 60, so the part of the ring above that line is
                // dropped and the rest hangs as a loop under the body.
                return Union(d, Max(Ring(p, new(60, 66), 11f, 5f), 60f - p.Y));
            }
            case 3: // rifle
            {
                float d = Box(p, new(62, 54), new(54, 6));
                d = Union(d, Polygon(p, RifleStock));
                d = Union(d, RoundBox(p, new(58, 72), new(6, 14), 2f));
                return Union(d, Box(p, new(34, 47), new(14, 3)));
            }
            case 4: // hammer
            {
                var q = Rotate(p - c, MathF.PI / 6f) + c;
                float d = Segment(q, new(64, 40), new(64, 120), 6f);
                return Union(d, RoundBox(q, new(64, 28), new(36, 16), 5f));
            }
            case 5: // flamer
            {
                float d = RoundBox(p, new(58, 56), new(38, 13), 8f);
                d = Union(d, Polygon(p, FlamerNozzle));
                d = Union(d, Circle(p, new(38, 86), 16f));
                return Union(d, Polygon(p, FlamerGrip));
            }
            case 6: // spear
            {
                var q = Rotate(p - c, MathF.PI / 4f) + c;
                float d = Segment(q, new(64, 34), new(64, 122), 4.5f);
                return Union(d, Polygon(q, SpearTip));
            }
            case 8: // shotgun: two barrels over a pump, a boxy receiver and the stock
            {
                // The barrels cover y 39.5 to 48.5 and 49.5 to 58.5; the one unit between them is
                // what shows them as two.
                float d = Union(Box(p, new(52, 44), new(44, 4.5f)), Box(p, new(52, 54), new(44, 4.5f)));
                d = Union(d, RoundBox(p, new(40, 67), new(17, 6.5f), 3f));
                d = Union(d, RoundBox(p, new(94, 54), new(12, 12), 3f));
                d = Union(d, Polygon(p, ShotgunStock));
                return Union(d, Max(Ring(p, new(92, 70), 8f, 4f), 70f - p.Y));
            }
            case 9: // minigun: a bundle of barrels, the drum body and its carrying handle
            {
                float d = Box(p, new(38, 46), new(32, 3.5f));
                d = Union(d, Box(p, new(38, 56), new(32, 3.5f)));
                d = Union(d, Box(p, new(38, 66), new(32, 3.5f)));
                d = Union(d, RoundBox(p, new(16, 56), new(5, 17), 2f));
                d = Union(d, RoundBox(p, new(48, 56), new(4, 15), 2f));
                d = Union(d, RoundBox(p, new(88, 56), new(22, 20), 7f));
                d = Union(d, Max(Ring(p, new(88, 34), 15f, 6f), p.Y - 34f));
                return Union(d, Polygon(p, MinigunGrip));
            }
            default: // bow with an arrow
            {
                // Keeps the ring's right half. The string on the next line runs through the ring's
                // centre, from y = 64 - 52 to 64 + 52, so its ends meet the bow's limbs.
                float bow = Max(Ring(p, new(40, 64), 52f, 8f), 40f - p.X);
                float d = Union(bow, Segment(p, new(40, 12), new(40, 116), 2.2f));
                d = Union(d, Segment(p, new(26, 64), new(104, 64), 3.5f));
                return Union(d, Polygon(p, BowArrowHead));
            }
        }
    }

    // ---- shapes (design units, y down) ----

    private static readonly Vector2[] HeartTip = { new(16, 56), new(112, 56), new(64, 112) };
    /// <summary>
    /// In these tables the last point joins back to the first, so it is not repeated; Polygon
    /// divides by each edge's squared length, so neighbouring points must differ.
    /// </summary>
    private static readonly Vector2[] ArrowHead = { new(62, 22), new(116, 64), new(62, 106) };
    private static readonly Vector2[] PlayTri = { new(40, 24), new(104, 64), new(40, 104) };
    private static readonly Vector2[] SpeakerCone = { new(36, 48), new(66, 22), new(66, 106), new(36, 80) };
    private static readonly Vector2[] SwordBlade = { new(64, 4), new(72, 16), new(72, 86), new(56, 86), new(56, 16) };
    private static readonly Vector2[] AxeBlade = { new(64, 20), new(98, 6), new(110, 40), new(98, 70), new(64, 52) };
    private static readonly Vector2[] AxeSpike = { new(64, 26), new(42, 36), new(64, 44) };
    private static readonly Vector2[] PistolGrip = { new(66, 52), new(92, 52), new(100, 104), new(76, 108) };
    private static readonly Vector2[] RifleStock = { new(92, 50), new(124, 52), new(124, 82), new(104, 76), new(92, 62) };
    private static readonly Vector2[] FlamerNozzle = { new(92, 50), new(122, 40), new(122, 72), new(92, 62) };
    private static readonly Vector2[] FlamerGrip = { new(60, 64), new(78, 64), new(84, 96), new(66, 98) };
    private static readonly Vector2[] SpearTip = { new(64, 2), new(77, 30), new(64, 42), new(51, 30) };
    private static readonly Vector2[] ShotgunStock = { new(104, 46), new(126, 52), new(126, 80), new(112, 76), new(104, 64) };
    private static readonly Vector2[] MinigunGrip = { new(96, 72), new(110, 72), new(116, 100), new(102, 102) };
    private static readonly Vector2[] BowArrowHead = { new(100, 56), new(118, 64), new(100, 72) };

    private static readonly Vector2[] CoinStar = StarPoints(new Vector2(64, 64), 24f, 10f);
    private static readonly Vector2[] BigStar = StarPoints(new Vector2(64, 64), 62f, 26f);

    /// <summary>
    /// Ten points 36° apart, alternating between the two radii and starting straight up (-90°, with
    /// y down). For BigStar the first is (64, 2) and the second, on the inner radius, about (79.3,
    /// 43).
    /// </summary>
    private static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// The smaller distance wins, so a point inside either shape is inside the result.
    /// </summary>
    private static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside. A point 5 deep in a and 2 deep in b gives max(-5,
    /// 2) = 2, so it is outside.
    /// </summary>
    private static float Sub(float a, float b) => MathF.Max(a, -b);
    /// <summary>
    /// Intersection: negative where both are. The icons use it to trim rings with half-planes.
    /// </summary>
    private static float Max(float a, float b) => MathF.Max(a, b);

    /// <summary>
    /// A positive angle turns the x axis towards the y axis, clockwise with y down. Applied to a
    /// sample point, it makes the drawn shape turn the other way.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float a)
    {
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        return new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
    }

    internal static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// r is the radius of the band's middle line and w its full width, so it covers r - w/2 to r +
    /// w/2.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float w) => MathF.Abs(Vector2.Distance(p, c) - r) - w * 0.5f;

    /// <summary>
    /// h holds half the sides. The first term is the distance from outside, the second the depth
    /// inside, and one of them is zero. With h = (10, 5), an offset of (13, 9) gives q = (3, 4) and
    /// 5; the centre gives -5.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 h)
    {
        var q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// h includes the rounded corners: the box is shrunk by r, then grown again by subtracting r.
    /// The radius is held to the shorter half side, so a large one gives a pill instead of a
    /// negative box.
    /// </summary>
    internal static float RoundBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        r = MathF.Min(r, MathF.Min(h.X, h.Y));
        return Box(p, c, h - new Vector2(r, r)) - r;
    }

    /// <summary>
    /// A line with round ends, r being half its thickness. The clamp on t picks the nearest end for
    /// points beyond the segment. The ends must differ, or the division is 0 / 0 and gives NaN.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * t).Length() - r;
    }

    /// <summary>Exact signed distance to a simple polygon (any winding, convex or not).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Stays squared through the loop, so one square root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Flips the sign at each edge that a horizontal ray from p crosses. Using >= at one
            // end and < at the other counts a shared corner once: for PlayTri and p = (60, 64),
            // level with the right tip, the edge above does not flip, the edge below does, and the
            // point comes out inside.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
