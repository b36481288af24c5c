using System.Numerics;

namespace Platform;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light. Directional lights shine along their object's forward (+Z) axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> _active = new();

    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.95f, 0.85f);
    public float intensity = 1f;
    /// <summary>Point lights reach this far, in metres.</summary>
    public float range = 10f;
    public LightShadows shadows = LightShadows.Soft;

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> activeLights => _active;

    /// <summary>The direction the light travels (for directional lights).</summary>
    public Vector3 direction => transform.forward;

    internal override void OnEngineEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
    }

    internal override void OnEngineDisable() => _active.Remove(this);

    /// <summary>The light the renderer uses as the sun: <see cref="RenderSettings.sun"/> if set and active, else the first active directional light.</summary>
    public static Light Sun
    {
        get
        {
            var s = RenderSettings.sun;
            if (s != null && s.isActiveAndEnabled) return s;
            foreach (var l in _active)
                if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    internal static void ResetAll() => _active.Clear();
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide look: fog, ambient light and the sky behind everything.</summary>
public static class RenderSettings
{
    /// <summary>Scene fog on or off.</summary>
    public static bool fog;
    public static Color fogColor;
    public static FogMode fogMode;
    /// <summary>Exponential modes: density per metre.</summary>
    public static float fogDensity;
    /// <summary>Linear mode: distances from the camera, in metres, where fog starts and where it is complete.</summary>
    public static float fogStartDistance, fogEndDistance;

    /// <summary>Ambient light from the sky (surfaces facing up).</summary>
    public static Color ambientLight;
    /// <summary>Ambient light bounced from the ground (surfaces facing down).</summary>
    public static Color ambientGroundColor;

    /// <summary>Sky gradient drawn by cameras that clear to the skybox: zenith and horizon.</summary>
    public static Color skyColor, horizonColor;

    /// <summary>The sun light, or null to use the first directional light.</summary>
    public static Light sun;

    static RenderSettings() => Reset();

    internal static void Reset()
    {
        fog = false;
        fogColor = new Color(0.72f, 0.84f, 0.92f);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 20f;
        fogEndDistance = 90f;
        ambientLight = new Color(0.46f, 0.52f, 0.62f);
        ambientGroundColor = new Color(0.36f, 0.3f, 0.25f);
        skyColor = new Color(0.45f, 0.68f, 0.93f);
        horizonColor = new Color(0.8f, 0.9f, 0.97f);
        sun = null;
    }

    /// <summary>How much of a surface's colour survives the fog at a distance (1 = no fog), as the shaders compute it.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 1f;
        return fogMode switch
        {
            FogMode.Linear => Mathf.Clamp01((fogEndDistance - distance) / Math.Max(1e-4f, fogEndDistance - fogStartDistance)),
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}
