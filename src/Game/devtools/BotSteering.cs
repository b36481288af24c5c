/// <summary>The autoplay bot's legs: steers along the ground's shortest path with the joystick direction, as the
/// keyboard would, never in a straight line over the water.</summary>
public sealed class BotSteering
{
    private readonly List<Vector3> _path = new(32);
    private const int RepathFrames = 15;
    private NavMeshData _mesh;
    private Vector3 _goal;
    private int _age = int.MaxValue, _next;

    /// <summary>Flat distance from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Flat(Vector3 from, Vector3 to) => new Vector2(to.X - from.X, to.Z - from.Z).Length();

    /// <summary>Steers toward <paramref name="goal"/>; stops inside <paramref name="arrive"/> metres and returns the flat distance left.</summary>
    public float Toward(Vector3 from, Vector3 goal, float arrive = 0.3f)
    {
        float left = Flat(from, goal);
        if (left <= arrive)
        {
            Stop();
            return left;
        }
        var aim = goal;
        var mesh = NavMesh.Active;
        if (mesh != null)
        {
            // A path search is the costliest thing the bot does: it searches again a few times a second, or at
            // once when the goal or the ground changed, and walks the corners it has meanwhile.
            if (_age >= RepathFrames || !ReferenceEquals(mesh, _mesh) || Flat(_goal, goal) > 0.25f)
            {
                _path.Clear();
                mesh.FindPath(from, goal, _path);
                _mesh = mesh;
                _goal = goal;
                _age = 0;
                _next = 0;
            }
            _age++;
            while (_next < _path.Count && Flat(from, _path[_next]) <= 0.5f) _next++;
            if (_next < _path.Count) aim = _path[_next];
        }
        var want = new Vector2(aim.X - from.X, aim.Z - from.Z);
        // The walk turns smoothly toward the stick; a sharp turn is quicker as a release and a fresh push, as a
        // player lifts the thumb and presses again (a walker that only turns slowly circles a pad it aims at).
        var move = PlayerScript.Instance != null ? PlayerScript.Instance.moveDir : Vector3.Zero;
        var heading = new Vector2(move.X, move.Z);
        if (!_released && heading.LengthSquared() > 0.5f && want.LengthSquared() > 1e-4f && Vector2.Dot(heading, Vector2.Normalize(want)) < 0.7f)
        {
            _released = true;
            Stop();
            return left;
        }
        _released = false;
        Steer(want);
        return left;
    }

    private bool _released;

    /// <summary>A direction in the ground plane (x right, y forward); the joystick reads it normalised.</summary>
    public static void Steer(Vector2 flat) => Input.SetSteer(flat.LengthSquared() > 1e-4f ? Vector2.Normalize(flat) : null);

    public static void Stop() => Input.SetSteer(null);
}
