using System.Numerics;

namespace Platform;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles live in the system's own space and move with its object.</summary>
    Local = 0,

    /// <summary>Particles are left behind where they were emitted when the object moves.</summary>
    World = 1,
}

/// <summary>Where particles are born and which way they start. Cone and hemisphere open along the shape's +Z (turn
/// the object, or <see cref="ParticleSystem.ShapeModule.rotation"/>, to aim them; Euler (-90, 0, 0) points up).</summary>
public enum ParticleSystemShapeType
{
    /// <summary>Inside (or on) a sphere, flying outwards.</summary>
    Sphere = 0,

    /// <summary>The +Z half of a sphere, flying outwards.</summary>
    Hemisphere = 2,

    /// <summary>From a disc of <c>radius</c> across +Z, flying out within <c>angle</c> degrees of +Z.</summary>
    Cone = 4,

    /// <summary>Inside a box of size <c>scale</c>, flying along +Z.</summary>
    Box = 5,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

/// <summary>A number drawn for each new particle: a constant, or uniformly between two constants.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        constantMin = constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
    }

    /// <summary>Reads the upper bound; writing sets both bounds.</summary>
    public float constant
    {
        readonly get => constantMax;
        set => constantMin = constantMax = value;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    internal readonly float Evaluate(float random01) => constantMin + (constantMax - constantMin) * random01;
}

/// <summary>A colour drawn for each new particle: one colour, or a random blend between two.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        colorMin = colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
    }

    /// <summary>Reads the second colour; writing sets both.</summary>
    public Color color
    {
        readonly get => colorMax;
        set => colorMin = colorMax = value;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    internal readonly Color Evaluate(float random01) => Color.LerpUnclamped(colorMin, colorMax, random01);
}

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public struct Burst
{
    /// <summary>Seconds from the start of the cycle.</summary>
    public float time;
    public int count;

    public Burst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>World position (metres), whatever the simulation space.</summary>
    public Vector3 position;

    /// <summary>Velocity in the simulation space (metres per second).</summary>
    public Vector3 velocity;

    /// <summary>Current width of the particle's quad in world metres.</summary>
    public float size;

    /// <summary>Current colour (start colour × colour over lifetime).</summary>
    public Color color;

    /// <summary>Degrees about the viewing axis.</summary>
    public float rotation;

    public float remainingLifetime;
    public float startLifetime;

    internal Vector3 simPosition;
    internal float startSize;
    internal Color startColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}
