/// <summary>
/// Plays short effects (blood, splashes, dust) at points in the world without creating anything during play: every
/// kind has a pool of ready instances, made before the first frame, and each request restarts the next one in turn.
/// </summary>
public class ParticleManager : Behaviour
{
    public enum ParticleType
    {
        blood = 0,
        monsterHit = 1,
        splash = 2,
        dust = 3,
    }

    /// <summary>One pool: its kind, its template and the instances made from it.</summary>
    [Serializable]
    public class ParticleClass
    {
        public string name;
        public ParticleType particleType;
        public Prefab particlePrefab;
        public int poolCount;
        public List<ParticleSystem> particles = new();
        private int i;

        /// <summary>Makes the pool's instances as children of <paramref name="parent"/>.</summary>
        public void Init(Transform parent)
        {
            for (int k = 0; k < poolCount; k++)
                particles.Add(Instantiate(particlePrefab, parent).GetComponent<ParticleSystem>());
        }

        /// <summary>The next instance in turn, playing or not.</summary>
        public ParticleSystem GetParticle()
        {
            var p = particles[i];
            i++;
            if (i >= particles.Count) i = 0;
            return p;
        }
    }

    public static ParticleManager scr;
    public ParticleClass[] particleClasses = Array.Empty<ParticleClass>();

    private bool _warnedMissing;

    public override void Awake() => scr = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(scr, this)) scr = null;
    }

    public override void Start()
    {
        foreach (var pool in particleClasses) pool.Init(transform);
    }

    /// <summary>Plays an effect near <paramref name="worldPosition"/> at the given local scale, moved by a small
    /// random offset: x and z −1 or 0, y within [0, 1].</summary>
    public void PlayParticle(ParticleType particleType, Vector3 worldPosition, Vector3 scale)
    {
        var p = Next(particleType);
        if (p == null) return;
        var t = p.transform;
        t.localScale = scale;
        float x = Random.Range(-1, 1);
        float y = Random.Range(0f, 1f);
        float z = Random.Range(-1, 1);
        t.position = worldPosition + new Vector3(x, y, z);
        p.Play();
    }

    /// <summary>Plays an effect exactly at <paramref name="worldPosition"/>, keeping its scale.</summary>
    public void PlayParticle(ParticleType particleType, Vector3 worldPosition)
    {
        var p = Next(particleType);
        if (p == null) return;
        p.transform.position = worldPosition;
        p.Play();
    }

    /// <summary>Plays an effect exactly at <paramref name="worldPosition"/> with the given world rotation.</summary>
    public void PlayParticle(ParticleType particleType, Vector3 worldPosition, Quaternion worldRotation)
    {
        var p = Next(particleType);
        if (p == null) return;
        p.transform.position = worldPosition;
        p.transform.rotation = worldRotation;
        p.Play();
    }

    private ParticleSystem Next(ParticleType type)
    {
        for (int k = 0; k < particleClasses.Length; k++)
        {
            var pool = particleClasses[k];
            if (pool.particleType != type) continue;
            if (pool.particles.Count == 0) break;
            return pool.GetParticle();
        }
        // A kind the scene gives no instances is skipped, with one warning so the gap shows.
        if (!_warnedMissing)
        {
            _warnedMissing = true;
            Debug.LogWarning("ParticleManager: no particles for '" + type + "'; the request is skipped.", this);
        }
        return null;
    }

    internal static void ClearStatics() => scr = null;
}
