/// <summary>
/// Runs the stress showcase: walks the robot round the middle, sends the creatures after it, flies the
/// projectiles from the robot to the creatures, throws the coin bursts, floats the labels up and lets their health
/// bars rise and fall. Everything it moves was made at build time; a frame allocates nothing.
/// </summary>
internal sealed class CrowdDirector : Behaviour
{
    public Vector3 centre;
    public LevelTemplate template;
    public Transform robot;
    public readonly List<Transform> creatures = new();
    public readonly List<NavMeshAgent> agents = new();
    public readonly List<Image> bars = new();
    public readonly List<Transform> projectiles = new();
    public readonly List<Transform> coins = new();
    public readonly List<Text> labels = new();
    public readonly List<ParticleSystem> emitters = new();
    public int coinsPerBurst = 10;

    private const float RobotRadius = 6f, RobotSpeed = 3f;
    private const float FlightSeconds = 0.6f, BurstSeconds = 1.4f, LabelSeconds = 1.2f, ChaseEvery = 0.3f;

    // The labels' texts, made once: a label changing its number every rise would build a string each time.
    private static readonly string[] Texts = { "+25", "-12", "+50", "-8", "+10", "-30", "+5", "-16" };

    private Vector3[] _coinVelocity = Array.Empty<Vector3>();
    private float _time, _chase;

    public override void Start()
    {
        _coinVelocity = new Vector3[coins.Count];
        foreach (var ps in emitters) ps.Play();
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        _time += dt;
        MoveRobot();
        Chase(dt);
        Fly();
        Throw(dt);
        Float();
        for (int i = 0; i < bars.Count; i++) bars[i].fillAmount = 0.25f + 0.75f * MathF.Abs(MathF.Sin(_time * 0.4f + i));
    }

    private void MoveRobot()
    {
        if (robot == null) return;
        float a = _time * RobotSpeed / RobotRadius;
        robot.position = centre + new Vector3(MathF.Cos(a) * RobotRadius, 0f, MathF.Sin(a) * RobotRadius);
        robot.rotation = QuaternionEx.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY);
    }

    /// <summary>Each creature aims at its own place on a ring round the robot, so the crowd surrounds it.</summary>
    private void Chase(float dt)
    {
        _chase -= dt;
        if (_chase > 0f || robot == null) return;
        _chase = ChaseEvery;
        var p = robot.position;
        for (int i = 0; i < agents.Count; i++)
        {
            float a = i / (float)agents.Count * MathF.Tau;
            agents[i].destination = p + new Vector3(MathF.Cos(a) * 2.2f, 0f, MathF.Sin(a) * 2.2f);
        }
    }

    private void Fly()
    {
        if (robot == null || creatures.Count == 0) return;
        var from = robot.position + new Vector3(0f, 1.1f, 0f);
        for (int i = 0; i < projectiles.Count; i++)
        {
            float t = (_time / FlightSeconds + i / (float)projectiles.Count * 3f) % 1f;
            var to = creatures[i % creatures.Count].position + new Vector3(0f, 0.6f, 0f);
            projectiles[i].position = Vector3.Lerp(from, to, t) + new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.8f, 0f);
        }
    }

    /// <summary>Bursts of coins from the creatures, falling and bouncing on the ground, again and again.</summary>
    private void Throw(float dt)
    {
        int bursts = coinsPerBurst > 0 ? coins.Count / coinsPerBurst : 0;
        for (int b = 0; b < bursts; b++)
        {
            float phase = (_time / BurstSeconds + b / (float)bursts) % 1f;
            bool fresh = phase < dt / BurstSeconds + 1e-4f || _coinVelocity[b * coinsPerBurst] == Vector3.Zero;
            var origin = creatures.Count > 0 ? creatures[(b * 3) % creatures.Count].position + new Vector3(0f, 0.8f, 0f) : centre;
            for (int k = 0; k < coinsPerBurst; k++)
            {
                int i = b * coinsPerBurst + k;
                var coin = coins[i];
                if (fresh)
                {
                    float a = k / (float)coinsPerBurst * MathF.Tau + b;
                    coin.position = origin;
                    _coinVelocity[i] = new Vector3(MathF.Cos(a) * 2.5f, 5f + (k % 3), MathF.Sin(a) * 2.5f);
                }
                var v = _coinVelocity[i] + new Vector3(0f, -12f * dt, 0f);
                var p = coin.position + v * dt;
                if (p.Y < 0.05f)
                {
                    p.Y = 0.05f;
                    v = new Vector3(v.X * 0.5f, -v.Y * 0.35f, v.Z * 0.5f);
                }
                _coinVelocity[i] = v;
                coin.position = p;
                coin.rotation = QuaternionEx.Euler(90f, _time * 360f + k * 30f, 0f);
            }
        }
    }

    private void Float()
    {
        for (int i = 0; i < labels.Count; i++)
        {
            float t = (_time / LabelSeconds + i / (float)labels.Count) % 1f;
            var label = labels[i];
            var holder = label.transform.parent;
            var over = creatures.Count > 0 ? creatures[i % creatures.Count].position : centre;
            holder.position = over + new Vector3(0f, 2f + t * 1.6f, 0f);
            var text = Texts[i % Texts.Length];
            if (!ReferenceEquals(label.text, text)) label.text = text;
            var c = label.color;
            c.a = 1f - t * t;
            label.color = c;
        }
    }
}
