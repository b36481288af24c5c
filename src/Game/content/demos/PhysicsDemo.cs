/// <summary>
/// Showcase of the 3D physics: a walled yard with crates and posts, a character mover walking a loop that runs
/// through a trigger pad and along a wall, a kinematic shuttle crossing a trigger ring, and a few bodies that fall,
/// land and are dropped again. The triggers light up while something is inside.
/// </summary>
internal static class PhysicsDemo
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 11f, -15f);
        cam.transform.LookAt(new Vector3(0f, 0f, 1f));

        var ground = Solid<BoxCollider>("Ground", new Vector3(0f, -0.5f, 0f));
        ground.size = new Vector3(24f, 1f, 24f);
        ground.tag = "Ground";

        // Static obstacles: a wall the walker slides along, crates and posts.
        Solid<BoxCollider>("Wall", new Vector3(5.6f, 1f, 0f)).size = new Vector3(0.6f, 2f, 6f);
        var crate = Solid<BoxCollider>("Crate", new Vector3(-6f, 0.5f, 5f));
        crate.transform.rotation = QuaternionEx.Euler(0f, 30f, 0f);
        Solid<BoxCollider>("Crate", new Vector3(-7.5f, 0.75f, -4f)).size = new Vector3(1.5f, 1.5f, 1.5f);
        for (int i = 0; i < 3; i++)
        {
            var post = Solid<CapsuleCollider>("Post", new Vector3(-2f + i * 2f, 1.5f, 7f));
            post.radius = 0.35f;
            post.height = 3f;
        }
        var log = Solid<CapsuleCollider>("Log", new Vector3(2f, 0.4f, -7f));
        log.direction = 0;
        log.radius = 0.4f;
        log.height = 4f;

        // A trigger pad on the walker's loop.
        var pad = Solid<BoxCollider>("Pad", new Vector3(0f, 0.1f, -5f));
        pad.size = new Vector3(2.5f, 0.2f, 2.5f);
        pad.isTrigger = true;
        pad.gameObject.AddComponent<TriggerHighlight>();

        // A trigger ring the shuttle crosses.
        var ring = Solid<SphereCollider>("Ring", new Vector3(-3f, 1f, 0f));
        ring.radius = 1.2f;
        ring.isTrigger = true;
        ring.gameObject.AddComponent<TriggerHighlight>();

        var walker = new GameObject("Walker") { tag = "Player" };
        walker.transform.position = new Vector3(5f, 0f, -5f);
        var mover = walker.AddComponent<CharacterController>();
        mover.center = new Vector3(0f, 1f, 0f);
        mover.radius = 0.45f;
        var loop = walker.AddComponent<LoopWalker>();
        loop.mover = mover;
        loop.centre = Vector3.Zero;
        loop.radius = 5f;
        loop.speed = 3f;

        var shuttle = new GameObject("Shuttle");
        shuttle.transform.position = new Vector3(-7f, 1f, 0f);
        shuttle.AddComponent<SphereCollider>().radius = 0.5f;
        shuttle.AddComponent<Rigidbody>().isKinematic = true;
        var run = shuttle.AddComponent<Shuttle>();
        run.from = new Vector3(-7f, 1f, 0f);
        run.to = new Vector3(1f, 1f, 0f);
        run.period = 4f;

        for (int i = 0; i < 3; i++)
        {
            var drop = new GameObject("Drop");
            drop.transform.position = new Vector3(-1.5f + i * 1.5f, 4f + i, 2.5f);
            if (i == 1) drop.AddComponent<BoxCollider>().size = new Vector3(0.8f);
            else drop.AddComponent<SphereCollider>().radius = 0.4f;
            drop.AddComponent<Rigidbody>();
            drop.AddComponent<DropAgain>().every = 3f + i * 0.5f;
        }
        ScenePieces.Sun();
        DemoDressing.DressColliders();
    }

    private static T Solid<T>(string name, Vector3 at) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<T>();
    }
}

/// <summary>Walks a character mover after a point that runs round a circle, so it slides past what is in the way.</summary>
internal sealed class LoopWalker : MonoBehaviour
{
    public CharacterController mover;
    public Vector3 centre;
    public float radius = 5f;
    public float speed = 3f;
    private float _angle = -MathF.PI / 4f;

    public override void Update()
    {
        _angle += speed / radius * Time.deltaTime;
        var target = centre + new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * radius;
        var step = VectorEx.ClampMagnitude((target - transform.position).Flat(), speed * 1.5f * Time.deltaTime);
        mover.Move(step);
        if (step.LengthSquared() > 1e-8f) transform.rotation = QuaternionEx.LookRotation(step);
    }
}

/// <summary>Moves a kinematic body back and forth between two points, one round trip per period.</summary>
internal sealed class Shuttle : MonoBehaviour
{
    public Vector3 from, to;
    public float period = 4f;
    private float _t;

    public override void FixedUpdate()
    {
        _t += Time.deltaTime;
        float k = 0.5f - 0.5f * MathF.Cos(_t / period * 2f * MathF.PI);
        transform.position = Vector3.Lerp(from, to, k);
    }
}

/// <summary>Lifts a fallen body back to where it started, every few seconds.</summary>
internal sealed class DropAgain : MonoBehaviour
{
    public float every = 3f;
    private Vector3 _start;
    private Rigidbody _body;

    public override void Awake()
    {
        _start = transform.position;
        _body = GetComponent<Rigidbody>();
        InvokeRepeating(nameof(Lift), every, every);
    }

    private void Lift()
    {
        transform.SetPositionAndRotation(_start, Quaternion.Identity);
        _body.velocity = Vector3.Zero;
        _body.angularVelocity = Vector3.Zero;
    }
}
