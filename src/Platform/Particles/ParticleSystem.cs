using System.Numerics;

namespace Platform;

/// <summary>
/// A particle emitter simulated on the CPU in the engine's animation phase (after Update). Particles live in an
/// array of <see cref="MainModule.maxParticles"/> structs made when the system is first enabled (or when the limit
/// changes), so a playing system allocates nothing per frame. The object's lossy scale (the mean of its axes)
/// scales the shape, the start speed and the start size; gravity is not scaled. A system plays on enable when
/// <see cref="MainModule.playOnAwake"/> is set; deactivating its object stops it and clears its particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The gravity that <see cref="MainModule.gravityModifier"/> multiplies (metres per second²).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Timing and the start values of new particles.</summary>
    public sealed class MainModule
    {
        /// <summary>Seconds of one emission cycle.</summary>
        public float duration = 5f;

        /// <summary>Cycles repeat until stopped; otherwise emission ends after one cycle.</summary>
        public bool loop = true;

        public MinMaxCurve startLifetime = 5f;

        /// <summary>Metres per second along the shape's direction.</summary>
        public MinMaxCurve startSpeed = 5f;

        /// <summary>Quad width in metres.</summary>
        public MinMaxCurve startSize = 1f;

        /// <summary>Degrees about the viewing axis.</summary>
        public MinMaxCurve startRotation = 0f;

        public MinMaxGradient startColor = Color.white;

        /// <summary>Multiplies <see cref="ParticleSystem.Gravity"/>.</summary>
        public float gravityModifier;

        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;

        public float simulationSpeed = 1f;

        /// <summary>Simulate with real frame time (runs on while the game's time scale is 0).</summary>
        public bool useUnscaledTime;

        public bool playOnAwake = true;

        /// <summary>Capacity; emission beyond it is dropped.</summary>
        public int maxParticles = 1000;
    }

    public sealed class EmissionModule
    {
        internal Burst[] _bursts = Array.Empty<Burst>();

        public bool enabled = true;

        /// <summary>Particles per second while emitting.</summary>
        public MinMaxCurve rateOverTime = 10f;

        public int burstCount => _bursts.Length;

        public Burst GetBurst(int index) => _bursts[index];

        public void SetBursts(params Burst[] bursts) => _bursts = bursts == null ? Array.Empty<Burst>() : (Burst[])bursts.Clone();
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

        /// <summary>Metres (sphere, hemisphere, cone base).</summary>
        public float radius = 1f;

        /// <summary>1 fills the volume; 0 emits from the surface (the rim, for a cone) only.</summary>
        public float radiusThickness = 1f;

        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;

        /// <summary>Box size in metres.</summary>
        public Vector3 scale = Vector3.One;

        /// <summary>Offset of the shape in the system's space.</summary>
        public Vector3 position;

        /// <summary>Euler degrees of the shape in the system's space.</summary>
        public Vector3 rotation;
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;

        /// <summary>Size factor over normalised age 0..1.</summary>
        public AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 1f);

        public float sizeMultiplier = 1f;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;

        /// <summary>Multiplies the start colour over normalised age 0..1.</summary>
        public Gradient color = new();
    }

    public MainModule main { get; } = new();
    public EmissionModule emission { get; } = new();
    public ShapeModule shape { get; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; } = new();

    /// <summary>Drawn with additive blending (glows, sparks); otherwise alpha blended.</summary>
    public bool additive;

    /// <summary>Seed of this system's own random sequence (0 picks one); the game's random sequence is never drawn on.</summary>
    public uint randomSeed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _emitting;
    private float _time, _rateCarry;
    private uint _rng;
    internal int _activeSlot = -1;

    private static uint _seedCounter;
    private static readonly List<ParticleSystem> _active = new(64);
    private static readonly List<ParticleSystem> _family = new(16);

    /// <summary>Systems on active objects, in the order they were enabled: what the renderer draws.</summary>
    public static IReadOnlyList<ParticleSystem> Active => _active;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    public int particleCount => _count;

    /// <summary>The live particles, for drawing. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Playing: emitting, or a finished cycle whose particles still live. False after <see cref="Stop(bool, bool)"/>.</summary>
    public bool isPlaying => _playing;

    public bool isEmitting => _emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    // ---- control ----

    /// <summary>
    /// Starts emitting from the start of a cycle, here and (by default) in the systems of active children. A looping
    /// system that is already emitting goes on undisturbed; any other system starts over, and a system that does not
    /// loop drops the particles of its previous run, so a pooled one-shot effect played again is one fresh effect.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        foreach (var ps in Family()) ps.PlaySelf();
        _family.Clear();
    }

    /// <summary>Stops emitting (the living particles play out unless <paramref name="clear"/>), here and by
    /// default in the systems of active children.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        if (!withChildren) { StopSelf(clear); return; }
        foreach (var ps in Family()) ps.StopSelf(clear);
        _family.Clear();
    }

    /// <summary>The conventional form.</summary>
    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior) =>
        Stop(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear, withChildren);

    /// <summary>Removes every living particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        foreach (var ps in Family()) ps._count = 0;
        _family.Clear();
    }

    /// <summary>
    /// Makes the particle buffers of every system on and under <paramref name="root"/> now, active or not: a pool
    /// that stores its objects inactive calls this as it fills, so an object's first show allocates nothing.
    /// </summary>
    public static void Prepare(GameObject root)
    {
        if (root == null) return;
        _family.Clear();
        root.GetComponentsInChildren(true, _family);
        foreach (var ps in _family)
            if (!ps._destroyed) ps.EnsureCapacity();
        _family.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (they then live out their lives).</summary>
    public void Emit(int count)
    {
        if (!IsLive()) return;
        EnsureCapacity();
        EmitParticles(count);
    }

    private List<ParticleSystem> Family()
    {
        _family.Clear();
        gameObject.GetComponentsInChildren(false, _family);
        return _family;
    }

    private bool IsLive() => !_destroyed && gameObject != null && gameObject.activeInHierarchy;

    private void PlaySelf()
    {
        if (!IsLive()) return;
        if (_emitting && main.loop) return;
        if (!main.loop) _count = 0;
        EnsureCapacity();
        _playing = _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
    }

    private void StopSelf(bool clear)
    {
        _playing = _emitting = false;
        if (clear) _count = 0;
    }

    // ---- engine hooks ----

    internal override void OnEngineEnable()
    {
        if (_activeSlot < 0)
        {
            _activeSlot = _active.Count;
            _active.Add(this);
        }
        EnsureCapacity();
        if (main.playOnAwake) PlaySelf();
    }

    internal override void OnEngineDisable()
    {
        _playing = _emitting = false;
        _count = 0;
        RemoveFromActive();
    }

    internal override void OnEngineDestroy() => RemoveFromActive();

    private void RemoveFromActive()
    {
        int i = _activeSlot;
        if (i < 0) return;
        _active.RemoveAt(i);
        for (int j = i; j < _active.Count; j++) _active[j]._activeSlot = j;
        _activeSlot = -1;
    }

    internal static void ResetAll()
    {
        foreach (var ps in _active) ps._activeSlot = -1;
        _active.Clear();
        _family.Clear();
        _seedCounter = 0;
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, main.maxParticles);
        if (_particles.Length == cap) return;
        var fresh = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, fresh, _count);
        _particles = fresh;
    }

    // ---- simulation ----

    /// <summary>One frame: age and move the living particles, then emit the new ones.</summary>
    internal void Simulate()
    {
        if (_count == 0 && !_emitting)
        {
            _playing = false;
            return;
        }
        var m = main;
        float dt = (m.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * m.simulationSpeed;
        if (!(dt > 0f)) return;

        var t = transform;
        var toWorld = t.localToWorldMatrix;
        bool local = m.simulationSpace == ParticleSystemSimulationSpace.Local;
        float scale = ScaleFactor(t);
        var gravity = Gravity * m.gravityModifier;
        if (local)
        {
            Matrix4x4.Invert(toWorld, out var toLocal);
            gravity = Vector3.TransformNormal(gravity, toLocal);
        }

        var ps = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.velocity += gravity * dt;
            p.simPosition += p.velocity * dt;
            UpdateLooks(ref p, local, scale, toWorld);
            i++;
        }

        if (_emitting) StepEmission(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void StepEmission(float dt)
    {
        var m = main;
        float duration = MathF.Max(m.duration, 1e-4f);
        float from = _time, to = _time + dt;
        if (to < duration)
        {
            EmitBetween(from, to, false);
            _time = to;
            return;
        }
        EmitBetween(from, duration, !m.loop);
        if (!m.loop)
        {
            _time = duration;
            _emitting = false;
            return;
        }
        to -= duration;
        // A frame longer than a whole cycle runs at most a few extra cycles.
        for (int cycles = 0; to >= duration && cycles < 8; cycles++)
        {
            EmitBetween(0f, duration, false);
            to -= duration;
        }
        to = MathF.Min(to, duration);
        EmitBetween(0f, to, false);
        _time = to;
    }

    private void EmitBetween(float from, float to, bool includeEnd)
    {
        var e = emission;
        if (!e.enabled) return;
        float rate = e.rateOverTime.Evaluate(NextFloat());
        if (rate > 0f)
        {
            _rateCarry += rate * (to - from);
            int n = (int)_rateCarry;
            _rateCarry -= n;
            EmitParticles(n);
        }
        var bursts = e._bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            float bt = bursts[i].time;
            if (bt >= from && (bt < to || includeEnd && bt <= to)) EmitParticles(bursts[i].count);
        }
    }

    private void EmitParticles(int count)
    {
        count = Math.Min(count, _particles.Length - _count);
        if (count <= 0) return;
        var m = main;
        var t = transform;
        var toWorld = t.localToWorldMatrix;
        var rotation = t.rotation;
        bool local = m.simulationSpace == ParticleSystemSimulationSpace.Local;
        float scale = ScaleFactor(t);
        var sh = shape;
        var shapeRotation = QuaternionEx.Euler(sh.rotation);
        for (int n = 0; n < count; n++)
        {
            ShapePoint(sh, out var pos, out var dir);
            if (sh.enabled)
            {
                pos = Vector3.Transform(pos, shapeRotation) + sh.position;
                dir = Vector3.Transform(dir, shapeRotation);
            }
            ref var p = ref _particles[_count++];
            float speed = m.startSpeed.Evaluate(NextFloat());
            if (local)
            {
                p.simPosition = pos;
                p.velocity = dir * speed;
                p.startSize = m.startSize.Evaluate(NextFloat());
            }
            else
            {
                p.simPosition = Vector3.Transform(pos, toWorld);
                p.velocity = Vector3.Transform(dir, rotation) * (speed * scale);
                p.startSize = m.startSize.Evaluate(NextFloat()) * scale;
            }
            p.startLifetime = p.remainingLifetime = MathF.Max(1e-4f, m.startLifetime.Evaluate(NextFloat()));
            p.startColor = m.startColor.Evaluate(NextFloat());
            p.rotation = m.startRotation.Evaluate(NextFloat());
            UpdateLooks(ref p, local, scale, toWorld);
        }
    }

    private void UpdateLooks(ref Particle p, bool local, float scale, in Matrix4x4 toWorld)
    {
        float age = p.normalizedAge;
        var sol = sizeOverLifetime;
        float size = p.startSize;
        if (sol.enabled && sol.size != null) size *= sol.size.Evaluate(age) * sol.sizeMultiplier;
        var col = colorOverLifetime;
        p.color = col.enabled && col.color != null ? p.startColor * col.color.Evaluate(age) : p.startColor;
        if (local)
        {
            p.size = size * scale;
            p.position = Vector3.Transform(p.simPosition, toWorld);
        }
        else
        {
            p.size = size;
            p.position = p.simPosition;
        }
    }

    private static float ScaleFactor(Transform t)
    {
        var s = t.lossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    /// <summary>A birth point and unit direction in the shape's own space.</summary>
    private void ShapePoint(ShapeModule sh, out Vector3 pos, out Vector3 dir)
    {
        if (!sh.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float thick = Mathf.Clamp01(sh.radiusThickness);
        switch (sh.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = UnitVector();
                if (sh.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                float inner = 1f - thick;
                float r = sh.radius * MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * NextFloat());
                pos = dir * r;
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = sh.scale;
                pos = new Vector3((NextFloat() - 0.5f) * s.X, (NextFloat() - 0.5f) * s.Y, (NextFloat() - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                return;
            }
            default:
            {
                // A disc of the base radius; each point flies out along the cone through it, so the spray widens
                // from the rim at the full angle.
                float a = NextFloat() * MathF.PI * 2f;
                float inner = 1f - thick;
                float u = MathF.Sqrt(inner * inner + (1f - inner * inner) * NextFloat());
                float cx = MathF.Cos(a) * u, cy = MathF.Sin(a) * u;
                float tan = MathF.Tan(Mathf.Clamp(sh.angle, 0f, 89.9f) * Mathf.Deg2Rad);
                pos = new Vector3(cx * sh.radius, cy * sh.radius, 0f);
                dir = Vector3.Normalize(new Vector3(cx * tan, cy * tan, 1f));
                return;
            }
        }
    }

    private Vector3 UnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Xorshift: a float in [0, 1).</summary>
    private float NextFloat()
    {
        if (_rng == 0) _rng = randomSeed != 0 ? randomSeed : (++_seedCounter * 2654435761u) | 1u;
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
