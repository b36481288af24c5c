/*
 * Checks what is drawn see-through around the player. The constructor sets a camera that looks
 * down at a player at the origin and carries the Transparent component; tests move trees, the
 * player or a crate, step the engine and read the result. Fading trees are read through a property
 * block, because their material is shared and must stay untouched, whereas the culling sphere is
 * written to the shared material on purpose and the ground's amount goes to the renderer's own
 * copy.
 */
namespace Game.Tests.Presentation.Behavior;

/// <summary>Trees that block the camera's view fade and come back; the culling sphere and the ground's see-through amount.</summary>
[Collection("Engine")]
public sealed class SeeThroughTests : IDisposable
{
    private readonly MaterialPropertyBlock _scratch = new();
    private readonly Transform _player;

    /// <summary>
    /// The capsule is 1.8 high with its centre at 0.9, so the player's origin is at its feet. The
    /// body is kinematic so that it stays in place in the tests that have no ground under it.
    /// </summary>
    public SeeThroughTests()
    {
        GameStatics.ResetAll();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 10f, -12f);
        cam.transform.LookAt(Vector3.Zero);
        var player = new GameObject("Player") { tag = "Player" };
        var body = player.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        body.height = 1.8f;
        body.radius = 0.4f;
        player.AddComponent<Rigidbody>().isKinematic = true;
        _player = player.transform;
        cam.AddComponent<Transparent>().player = _player;
    }

    public void Dispose() => GameStatics.ResetAll();

    private static void Step(int frames = 2)
    {
        for (int i = 0; i < frames; i++) Engine.Step(0.02f);
    }

    /// <summary>A game tree at a point on the way from the camera to the player (0 the camera, 1 the player).</summary>
    private MakeTransparent TreeBetween(float along, float sideways = 0f)
    {
        // The tree's root is set 2.6 below the chosen point so that the sight line meets the tree
        // above its foot. With the player at the origin, 0.5 gives the point (0, 5, -6) and a root
        // at (0, 2.4, -6).
        var cam = Camera.main.transform.position;
        var p = Vector3.Lerp(cam, _player.position, along);
        var tree = ScenePieces.Tree(new Vector3(p.X + sideways, p.Y - 2.6f, p.Z));
        return tree.GetComponent<MakeTransparent>();
    }

    /// <summary>
    /// Reads the alpha this renderer shows, override included; the shared material's own alpha
    /// stays 1 even while a tree is faded.
    /// </summary>
    private float Alpha(MakeTransparent t) => MakeTransparent.CurrentColor(t.meshRenderer, _scratch).a;

    [Fact]
    public void TreeBlockingTheView_IsHalfTransparent_AndOpaqueOnceTheViewIsClear_KeepingItsColour()
    {
        var tree = TreeBetween(0.5f);
        var shared = tree.meshRenderer.sharedMaterial;
        var leaves = shared.color;
        Step();
        Assert.Equal(0.5f, Alpha(tree));
        Assert.All(tree.parts, p => Assert.Equal(0.5f, MakeTransparent.CurrentColor(p, _scratch).a));
        var shown = MakeTransparent.CurrentColor(tree.meshRenderer, _scratch);
        Assert.Equal((leaves.r, leaves.g, leaves.b), (shown.r, shown.g, shown.b));
        Assert.Same(shared, tree.meshRenderer.sharedMaterial); // still shared, and untouched
        Assert.Equal(1f, shared.color.a);

        // 30 units sideways takes the tree off the sight line, so the ray reaches the player again
        // and the tree is restored.
        tree.transform.position += new Vector3(30f, 0f, 0f);
        Step();
        Assert.Equal(1f, Alpha(tree));
    }

    [Fact]
    public void RayThatHitsNothing_LeavesTheLastTreeTransparent_AndOnlyTheLastTreeIsRestored()
    {
        var first = TreeBetween(0.5f);
        Step();
        Assert.Equal(0.5f, Alpha(first));

        // The player walks off into nothing at all: the ray meets no collider, nothing changes.
        _player.gameObject.SetActive(false);
        // With the player inactive its collider is gone as well, and moving the tree leaves
        // nothing to hit. A ray without a hit is not a clear view, so the tree keeps its 0.5.
        first.transform.position += new Vector3(30f, 0f, 0f);
        Step();
        Assert.Equal(0.5f, Alpha(first));

        // From the first tree straight onto a second: the first stays as it is until the view is clear.
        first.transform.position -= new Vector3(30f, 0f, 0f);
        _player.gameObject.SetActive(true);
        Step();
        // First leaves and second arrives between two steps, so the ray passes from tree to tree
        // with no frame that reaches the player. The fade remembers a single tree, which is now
        // the second.
        first.transform.position += new Vector3(30f, 0f, 0f);
        var second = TreeBetween(0.6f);
        Step();
        Assert.Equal(0.5f, Alpha(second));
        Assert.Equal(0.5f, Alpha(first));
        second.transform.position += new Vector3(-30f, 0f, 0f);
        Step();
        Assert.Equal(1f, Alpha(second));
        // The clear view restored the remembered tree alone; first stays at 0.5 although it is 30
        // units away.
        Assert.Equal(0.5f, Alpha(first));
    }

    [Fact]
    public void CullMe_WritesTheSphereToTheSharedMaterial_OnlyWithACullerAndARenderer()
    {
        var shared = new Material(ShaderKind.Lit) { name = "Leaves" };
        var a = new GameObject("A");
        a.AddMesh(Meshes.Plane, shared);
        var b = new GameObject("B");
        b.AddMesh(Meshes.Plane, shared);
        var cull = a.AddComponent<CullMe>();
        cull.radius = 2.5f;
        var bare = new GameObject("No Renderer").AddComponent<CullMe>();
        // Each component lacks one half: this one has a culler but no renderer, the other a
        // renderer but no culler. Neither may write the vector, and neither may throw.
        bare.culler = _player;
        Step(1);
        Assert.False(shared.TryGetVector(Material.CullerParamsId, out _));

        cull.culler = _player;
        _player.position = new Vector3(3f, 0f, -4f);
        Step(1);
        // The vector packs the culler's position into x, y and z and the radius into w.
        Assert.Equal(new Vector4(3f, 0f, -4f, 2.5f), shared.GetVector(Material.CullerParamsId));
        Assert.Same(shared, b.GetComponent<MeshRenderer>().sharedMaterial); // seen by every user of the material
    }

    [Fact]
    public void Ground_TurnsSeeThroughWhenThePlayerTouchesIt_AndOthersChangeNothing()
    {
        var groundMaterial = new Material(ShaderKind.Lit);
        var ground = new GameObject("Ground") { tag = "Ground" };
        var r = ground.AddMesh(Meshes.Plane, groundMaterial);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 1f, 10f);
        // A height of 1 centred at -0.5 puts the top of the ground at y = 0, level with the
        // player's feet.
        box.center = new Vector3(0f, -0.5f, 0f);
        var control = ground.AddComponent<GroundControlCollision>();
        control.groundRenderer = r;
        control.seeThroughAmount = 0.3f;

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(20f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        // For a box one unit high, a centre at 0.45 puts the bottom at -0.05, slightly inside the
        // ground, so the two touch from the start. The contact must leave the amount at 0, since
        // the crate is not tagged Player.
        crate.transform.position = new Vector3(2f, 0.45f, 2f);
        Step(5);
        Assert.Equal(0f, r.material.GetFloat(Material.SeeThroughAmountId));

        _player.position = new Vector3(0f, 0f, 0f);
        // A kinematic body raises no collision events against a static collider, so the player has
        // to become dynamic before its touch can count.
        _player.GetComponent<Rigidbody>().isKinematic = false;
        Step(5);
        Assert.Equal(0.3f, r.material.GetFloat(Material.SeeThroughAmountId));
        Assert.False(groundMaterial.HasProperty(Material.SeeThroughAmountId)); // its own copy, not the shared one
    }
}
