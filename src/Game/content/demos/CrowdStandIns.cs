/// <summary>
/// The stress showcase's stand-ins, built once: creatures (a body, a head with eyes and four legs, about the
/// triangles of a real creature), glowing projectiles, gold coins, floating labels and particle emitters. Each kind
/// shares its meshes and materials; what differs per object is a property block.
/// </summary>
internal static class CrowdStandIns
{
    /// <summary>
    /// Both the shared body material and the base for each creature's shade are picked by i %
    /// Kinds.Length, so the length of this table sets how many body materials exist. With 13
    /// creatures the first entry gets four of them and the rest three each.
    /// </summary>
    private static readonly Color[] Kinds =
    {
        new(0.35f, 0.32f, 0.3f), // fly
        new(0.22f, 0.2f, 0.26f), // spider
        new(0.95f, 0.75f, 0.15f), // wasp
        new(0.55f, 0.45f, 0.4f), // rat
    };

    /// <summary>
    /// Reads d.centre, so the director's centre must be set first. Each pass adds one entry to
    /// creatures, agents and bars, which keeps a creature at the same index in the three lists.
    /// </summary>
    public static void Build(CrowdDirector d, int count)
    {
        var bodies = new Material[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++) bodies[k] = new Material(ShaderKind.Lit, Kinds[k]) { name = "CreatureBody" + k };
        var eye = new Material(ShaderKind.Lit, new Color(0.95f, 0.95f, 0.9f)) { name = "CreatureEye" };
        var leg = new Material(ShaderKind.Lit, new Color(0.15f, 0.13f, 0.12f)) { name = "CreatureLeg" };
        var block = new MaterialPropertyBlock();
        // The fixed seed gives the same crowd on every run. Each creature draws three numbers in
        // order, size, shade and speed, so an added or moved draw changes every creature after it.
        var rng = new System.Random(13);
        for (int i = 0; i < count; i++)
        {
            // Spreads the crowd evenly on a circle of radius 14, well outside the robot's circle
            // of 6; with 13 creatures the step is about 27.7 degrees.
            float a = i / (float)count * MathF.Tau;
            var go = new GameObject("Creature " + i) { tag = "Enemy", layer = GameLayers.Enemy };
            go.transform.position = d.centre + new Vector3(MathF.Cos(a) * 14f, 0f, MathF.Sin(a) * 14f);
            float size = 0.8f + 0.4f * (float)rng.NextDouble();
            var model = go.AddChild("Model");
            // Only the model child is scaled. The root keeps scale one, so the trigger and the bar
            // anchor below multiply by size themselves.
            model.transform.localScale = new Vector3(size);
            var body = ScenePieces.Prop("Body", Meshes.Sphere, bodies[i % Kinds.Length], new Vector3(0f, 0.55f, 0f), new Vector3(0.9f, 0.6f, 1.2f), true, model.transform);
            // Each creature its own shade of its kind, on the kind's one material.
            var c = Kinds[i % Kinds.Length];
            // The factor runs from 0.85 to 1.15, which can push a bright channel past one: 0.95 *
            // 1.15 is about 1.09, hence the clamp on each channel.
            float shade = 0.85f + 0.3f * (float)rng.NextDouble();
            block.SetColor(Material.ColorId, new Color(Math.Min(1f, c.r * shade), Math.Min(1f, c.g * shade), Math.Min(1f, c.b * shade)));
            body.GetComponent<MeshRenderer>().SetPropertyBlock(block);
            ScenePieces.Prop("Head", Meshes.Sphere, bodies[i % Kinds.Length], new Vector3(0f, 0.75f, 0.6f), new Vector3(0.55f), false, model.transform)
                .GetComponent<MeshRenderer>().SetPropertyBlock(block);
            // The sign s mirrors one side onto the other: each pass makes one eye and a front and
            // back leg, with the legs' tilt reversed by 35 * s.
            for (int s = -1; s <= 1; s += 2)
            {
                ScenePieces.Prop("Eye", Meshes.LowPolySphere, eye, new Vector3(0.14f * s, 0.85f, 0.84f), new Vector3(0.14f), false, model.transform);
                for (int k = 0; k < 2; k++)
                    ScenePieces.Prop("Leg", Meshes.LowPolyCylinder(6), leg, new Vector3(0.45f * s, 0.22f, k == 0 ? 0.3f : -0.3f), new Vector3(0.09f, 0.45f, 0.09f), false, model.transform)
                        .transform.localRotation = QuaternionEx.Euler(0f, 0f, 35f * s);
            }
            var trigger = go.AddComponent<SphereCollider>();
            trigger.center = new Vector3(0f, 0.55f, 0f);
            trigger.radius = 0.6f * size;
            trigger.isTrigger = true;
            // The agent moves the transform, so the body is kinematic and gravity and contacts do
            // not move it as well.
            go.AddComponent<Rigidbody>().isKinematic = true;
            var agent = go.AddComponent<NavMeshAgent>();
            // Speeds fall between 2.5 and 3.5 around the robot's 3, so some creatures keep up
            // while others trail behind.
            agent.speed = 2.5f + (float)rng.NextDouble();
            agent.radius = 0.5f;
            agent.stoppingDistance = 1.5f;
            var anchor = go.AddChild("Bar Anchor", new Vector3(0f, 1.6f * size, 0f));
            var bar = HealthBar.Build(anchor.transform, HealthBar.EnemyFill, withBossMarker: true);
            bar.level.text = (1 + i % 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Levels cycle from 1 to 5 and the boss marker shows just on level 5, which with 13
            // creatures means indices 4 and 9.
            if (bar.boss != null) bar.boss.gameObject.SetActive(i % 5 == 4);
            d.creatures.Add(go.transform);
            d.agents.Add(agent);
            d.bars.Add(bar.fill);
        }
    }

    /// <summary>
    /// Core and halo sit at the centre of an empty parent, and that parent goes in the list, so
    /// CrowdDirector.Fly moves both by setting one position. The rounds stay at the origin until
    /// then.
    /// </summary>
    public static void Projectiles(CrowdDirector d, int count)
    {
        var core = new Material(ShaderKind.Unlit, new Color(1f, 0.95f, 0.55f)) { name = "RoundCore" };
        var halo = new Material(ShaderKind.UnlitTransparent, new Color(1f, 0.8f, 0.25f, 0.45f)) { name = "RoundHalo" };
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Round " + i);
            ScenePieces.Prop("Core", Meshes.Sphere, core, Vector3.Zero, new Vector3(0.2f), parent: go.transform);
            ScenePieces.Prop("Halo", Meshes.Sphere, halo, Vector3.Zero, new Vector3(0.38f), parent: go.transform);
            d.projectiles.Add(go.transform);
        }
    }

    /// <summary>
    /// The coins form one flat list in which coin k of burst b is at b * perBurst + k, the index
    /// CrowdDirector.Throw uses. They must be added before the director's Start, which sizes its
    /// velocity array from the list.
    /// </summary>
    public static void Coins(CrowdDirector d, int bursts, int perBurst)
    {
        var gold = new Material(ShaderKind.Lit, new Color(1f, 0.78f, 0.2f)) { name = "Coin" };
        gold.SetColor(Material.EmissionColorId, new Color(0.25f, 0.16f, 0.02f));
        var mesh = Meshes.LowPolyCylinder(12);
        for (int i = 0; i < bursts * perBurst; i++)
        {
            // The position does not matter here: Throw finds a zero velocity on its first frame
            // and moves the burst to its launch point.
            var go = ScenePieces.Prop("Coin " + i, mesh, gold, Vector3.Zero, new Vector3(0.45f, 0.08f, 0.45f), true);
            d.coins.Add(go.transform);
        }
        // Throw divides the coin count by this to find the number of bursts, so it must match the
        // layout built above: 50 coins at 10 each give 5.
        d.coinsPerBurst = perBurst;
    }

    /// <summary>
    /// The list holds the text, and CrowdDirector.Float moves its parent, so the text must stay a
    /// direct child of the canvas object.
    /// </summary>
    public static void Labels(CrowdDirector d, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Label " + i, typeof(RectTransform)) { layer = 5 };
            // The cast holds because the object was created with a RectTransform.
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(200f, 60f);
            rt.localScale = new Vector3(HealthBar.Scale);
            go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            go.AddComponent<LookAtCamera>();
            // Even labels are gold and odd ones red, matching the director's texts, where gains
            // and losses alternate. That table has an even length, so the pairing survives its
            // wrap-around; keep both in step.
            bool gold = i % 2 == 0;
            var text = UiKit.Label("Text", rt, "", 44, gold ? new Color(1f, 0.85f, 0.3f) : new Color(1f, 0.4f, 0.35f), UiKit.Center, Vector2.Zero, new Vector2(200f, 60f));
            text.gameObject.AddComponent<Outline>().effectColor = new Color(0.1f, 0.06f, 0.05f, 0.9f);
            d.labels.Add(text);
        }
    }

    /// <summary>Motes rising from each sphere's ground and a fountain of sparks in the middle, together about
    /// <paramref name="target"/> live particles.</summary>
    public static void Emitters(CrowdDirector d, int target)
    {
        const int emitters = 5;
        const float life = 2f;
        // Integer division drops any remainder: 2000 over 5 gives 400 particles for each emitter.
        int each = target / emitters;
        for (int i = 0; i < emitters; i++)
        {
            // The five emitters stand 72 degrees apart on a circle of radius 9 around the centre.
            float a = i / (float)emitters * MathF.Tau;
            var go = new GameObject("Motes " + i);
            go.transform.position = d.centre + new Vector3(MathF.Cos(a) * 9f, 0.2f, MathF.Sin(a) * 9f);
            var ps = go.AddComponent<ParticleSystem>();
            var m = ps.main;
            m.startLifetime = life;
            m.startSpeed = new MinMaxCurve(0.6f, 1.6f);
            m.startSize = new MinMaxCurve(0.12f, 0.26f);
            m.startColor = i % 2 == 0
                ? new MinMaxGradient(new Color(0.5f, 0.95f, 1f, 0.9f), new Color(0.85f, 1f, 1f, 0.9f))
                : new MinMaxGradient(new Color(1f, 0.85f, 0.35f, 0.9f), new Color(1f, 0.6f, 0.2f, 0.9f));
            // Negative gravity makes the motes drift upwards.
            m.gravityModifier = -0.15f;
            m.simulationSpace = ParticleSystemSimulationSpace.World;
            m.maxParticles = each;
            // Rate times lifetime gives the steady count: 200 a second for 2 seconds is 400, equal
            // to the cap, reached about two seconds after CrowdDirector.Start plays the emitter.
            ps.emission.rateOverTime = each / life;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 2.5f;
            ps.colorOverLifetime.enabled = true;
            // Alpha climbs from zero during the first fifth of the life, 0.4 seconds, and falls
            // back to zero at the end, so motes do not pop in or out.
            ps.colorOverLifetime.color.SetKeys(
                new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
                new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f) });
            ps.additive = true;
            d.emitters.Add(ps);
        }
    }
}
