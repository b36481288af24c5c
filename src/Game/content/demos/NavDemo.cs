/// <summary>
/// Showcase of navigation: a yard with walls and pillars, a baked mesh, and a crowd of agents chasing a marker
/// that circles the yard, routing around the obstacles and spreading out instead of stacking.
/// </summary>
internal static class NavDemo
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 24f, -17f);
        cam.transform.LookAt(new Vector3(0f, 0f, 1f));
        ScenePieces.Sun();
        DemoDressing.Ground(30f, ScenePieces.MudGrass);

        var wall = new Material(ShaderKind.Lit, new Color(0.62f, 0.58f, 0.52f)) { name = "Wall" };
        var obstacles = new List<Vector2[]>();
        // Builds the visible wall and its navigation outline from the same centre and size, so
        // what agents avoid matches what is seen. The Vector2's Y is world Z, and the height of
        // 0.75 is half the 1.5 wall height.
        void Block(Vector2 c, Vector2 size)
        {
            ScenePieces.Prop("Wall", Meshes.RoundedBox(0.08f), wall, new Vector3(c.X, 0.75f, c.Y), new Vector3(size.X, 1.5f, size.Y), true);
            obstacles.Add(NavMeshBuilder.Rectangle(c, size));
        }
        Block(new Vector2(0f, 0f), new Vector2(10f, 1f));
        Block(new Vector2(-7f, 6f), new Vector2(1f, 7f));
        Block(new Vector2(7f, -6f), new Vector2(1f, 7f));
        Block(new Vector2(4f, 7f), new Vector2(2f, 2f));
        Block(new Vector2(-5f, -7f), new Vector2(2f, 2f));
        // Must follow every Block call, since the bake takes the outlines collected so far. The
        // walkable square reaches 14 units from the centre each way, which contains the agents'
        // starting ring of radius 11.
        NavMesh.Bake(new[] { NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(28f, 28f)) }, obstacles, 0.4f);

        var marker = ScenePieces.Prop("Target", Meshes.Sphere, new Material(ShaderKind.Lit, new Color(1f, 0.85f, 0.2f)) { name = "Target" },
            new Vector3(0f, 0.5f, 9f), new Vector3(0.8f, 0.8f, 0.8f), true);
        marker.AddComponent<CircleMover>();

        for (int i = 0; i < 14; i++)
        {
            // Spaces the agents evenly round the ring: i = 0 starts at (11, 0, 0) and i = 7, half
            // a turn on, at (-11, 0, 0).
            float a = i / 14f * MathF.PI * 2f;
            var agentGo = ScenePieces.Character("Agent", new Vector3(MathF.Cos(a) * 11f, 0f, MathF.Sin(a) * 11f),
                SA.HSVToRGB(0.55f + i * 0.02f, 0.6f, 0.9f, 1f));
            agentGo.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
            var agent = agentGo.AddComponent<NavMeshAgent>();
            // Cycles through 3, 3.4, 3.8 and 4.2, so neighbours on the ring set off at different
            // paces.
            agent.speed = 3f + (i % 4) * 0.4f;
            agent.stoppingDistance = 1.2f;
            agentGo.AddComponent<ChaseTarget>().target = marker.transform;
        }
    }
}

/// <summary>Moves its object around a circle on the ground.</summary>
internal sealed class CircleMover : Behaviour
{
    public float radius = 9f;
    public float speed = 0.35f;
    /// <summary>
    /// A quarter turn gives (0, 0.5, 9), exactly where Build places the marker, so the first update
    /// causes no jump.
    /// </summary>
    private float _angle = MathF.PI / 2f;

    public override void Update()
    {
        // The speed is in radians per second: 0.35 makes a lap of about 18 seconds, or 3.15 units
        // per second at radius 9.
        _angle += speed * Time.deltaTime;
        transform.position = new Vector3(MathF.Cos(_angle) * radius, 0.5f, MathF.Sin(_angle) * radius);
    }
}

/// <summary>Sends its agent after a target every frame.</summary>
internal sealed class ChaseTarget : Behaviour
{
    public Transform target;
    private NavMeshAgent _agent;

    public override void Start() => _agent = GetComponent<NavMeshAgent>();

    public override void Update()
    {
        // The destination is a copied position, not a link to the target, so it has to be set
        // again each frame to follow a moving one. Start finds the agent on this same object, so
        // both components belong together.
        if (target != null) _agent.destination = target.position;
    }
}
