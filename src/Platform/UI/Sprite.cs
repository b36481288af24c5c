using System.Numerics;

namespace Platform;

/// <summary>The shapes the procedural sprites are drawn from.</summary>
public enum SpriteShape
{
    /// <summary>A plain filled square.</summary>
    Square,
    /// <summary>A rounded rectangle whose corner radius is <see cref="Sprite.radius"/>; nine-sliced by its border.</summary>
    RoundedRect,
    Circle,
    /// <summary>A circle outline whose stroke is <see cref="Sprite.thickness"/> of the radius.</summary>
    Ring,
    /// <summary>One of the <see cref="SpriteIcon"/> pictograms.</summary>
    Icon,
}

/// <summary>The pictograms drawn in code. <see cref="Arrow"/> points right (+x).</summary>
public enum SpriteIcon
{
    Coin, Heart, Gear, Arrow, Lock, Play, Pause, Check, Cross, SoundOn, SoundOff, Vibrate, Weapon, Star,
    /// <summary>A hand pointing up with its index finger; the fingertip is at (0.41, 0.08) of the icon.</summary>
    Hand,
}

/// <summary>
/// A picture described in code: a shape, its parameters and a name. The host draws it (anti-aliased, in white
/// with alpha, so an image's colour tints it) the first time it is shown. Sprites are immutable and shared:
/// the factory methods return the same instance for the same description. Sizes are sprite pixels; a sliced
/// image draws one sprite pixel as one canvas unit (see <see cref="Image.pixelsPerUnitMultiplier"/>).
/// </summary>
public sealed class Sprite : EngineObject
{
    [KeepAcrossReset("sprites drawn in code once")]
    private static readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private static readonly object _gate = new();

    public SpriteShape shape { get; }
    public SpriteIcon icon { get; }

    /// <summary>Corner radius of a rounded rectangle, in sprite pixels.</summary>
    public float radius { get; }

    /// <summary>Stroke of a ring as a fraction of its radius (0..1).</summary>
    public float thickness { get; }

    /// <summary>Which silhouette of a multi-form icon (the weapon placeholders).</summary>
    public int variant { get; }

    /// <summary>The sprite's size in sprite pixels (origin 0, 0).</summary>
    public Rect rect { get; }

    /// <summary>Nine-slice border in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit => 100f;

    private Sprite(string name, SpriteShape shape, SpriteIcon icon, float radius, float thickness, int variant, Vector2 size, Vector4 border)
    {
        this.name = name;
        this.shape = shape;
        this.icon = icon;
        this.radius = radius;
        this.thickness = thickness;
        this.variant = variant;
        rect = new Rect(0, 0, size.X, size.Y);
        this.border = border;
    }

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (_gate)
        {
            if (!_cache.TryGetValue(key, out var s)) _cache[key] = s = make();
            return s;
        }
    }

    [KeepAcrossReset("sprites drawn in code once")]
    private static readonly Dictionary<float, Sprite> _rounded = new();
    [KeepAcrossReset("sprites drawn in code once")]
    private static readonly Dictionary<float, Sprite> _rings = new();
    [KeepAcrossReset("sprites drawn in code once")]
    private static readonly Dictionary<(SpriteIcon, int), Sprite> _icons = new();

    /// <summary>A white square (what an image without a sprite shows as well).</summary>
    public static Sprite Square => Get("Square", static () => new Sprite("Square", SpriteShape.Square, default, 0, 0, 0, new Vector2(8, 8), Vector4.Zero));

    /// <summary>A rounded rectangle with corners of <paramref name="cornerRadius"/> sprite pixels; as a sliced
    /// image it keeps those corners at any size.</summary>
    public static Sprite RoundedRect(float cornerRadius)
    {
        float r = MathF.Max(1f, MathF.Round(cornerRadius));
        lock (_gate)
        {
            if (_rounded.TryGetValue(r, out var s)) return s;
            float side = 2f * r + 4f;
            float b = r + 1f;
            string key = "RoundedRect " + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _rounded[r] = s = new Sprite(key, SpriteShape.RoundedRect, default, r, 0, 0, new Vector2(side, side), new Vector4(b, b, b, b));
            return s;
        }
    }

    public static Sprite Circle => Get("Circle", static () => new Sprite("Circle", SpriteShape.Circle, default, 64, 0, 0, new Vector2(128, 128), Vector4.Zero));

    /// <summary>A circle outline; <paramref name="strokeFraction"/> is the stroke over the radius (0.05..1).</summary>
    public static Sprite Ring(float strokeFraction)
    {
        float t = Mathf.Clamp(MathF.Round(strokeFraction * 100f) / 100f, 0.05f, 1f);
        lock (_gate)
        {
            if (_rings.TryGetValue(t, out var s)) return s;
            string key = "Ring " + t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            _rings[t] = s = new Sprite(key, SpriteShape.Ring, default, 64, t, 0, new Vector2(128, 128), Vector4.Zero);
            return s;
        }
    }

    public static Sprite Icon(SpriteIcon icon) => Icon(icon, 0);

    /// <summary>A pictogram; <paramref name="variant"/> picks one of several silhouettes where the icon has them
    /// (weapons: 0 sword, 1 axe, 2 pistol, 3 rifle, 4 hammer, 5 flamer, 6 spear, 7 bow, 8 shotgun, 9 minigun; others cycle).</summary>
    public static Sprite Icon(SpriteIcon icon, int variant)
    {
        lock (_gate)
        {
            if (_icons.TryGetValue((icon, variant), out var s)) return s;
            string key = "Icon " + icon + (variant != 0 ? " " + variant : "");
            _icons[(icon, variant)] = s = new Sprite(key, SpriteShape.Icon, icon, 0, 0, variant, new Vector2(128, 128), Vector4.Zero);
            return s;
        }
    }

    public static Sprite Weapon(int variant) => Icon(SpriteIcon.Weapon, variant);
}
