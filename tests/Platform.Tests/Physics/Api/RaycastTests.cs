/*
 * Checks Physics.Raycast against small scenes built with the PhysicsKit helpers: which collider is
 * hit, how far away, and what a miss returns. Each test places its colliders, casts and asserts
 * without stepping the engine, so the results depend on queries reading transforms, layers and
 * active state as they are at the call. The scenes live in static engine state, which the
 * constructor resets before each test.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Api;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// the static Engine and Physics state.
/// </summary>
[Collection("Engine")]
public sealed class RaycastTests
{
    public RaycastTests() => Engine.Reset();

    [Fact]
    public void Raycast_ReportsTheFirstColliderAlongTheRay()
    {
        var far = Box("Far", new Vector3(6f, 0f, 0f), Vector3.One);
        var near = Box("Near", new Vector3(3f, 0f, 0f), Vector3.One, tag: "Tree");

        // The direction has length 2, yet the distance must come out in world units: the near
        // box's face is at 3 - 0.5 = 2.5. The far box is created first, so creation order cannot
        // give the right answer by luck.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out var hit));
        Assert.Same(near, hit.collider);
        Assert.Same(near.transform, hit.transform);
        Assert.Equal("Tree", hit.collider.tag);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Equal(2.5f, hit.point.X, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        Assert.NotSame(far, hit.collider);
    }

    [Fact]
    public void Raycast_Misses_WhenNothingLiesAlongTheRayOrWithinTheDistance()
    {
        Box("Box", new Vector3(3f, 0f, 0f), Vector3.One);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var hit));
        Assert.Null(hit.collider);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX));
        // The box's face is at x = 2.5, so a limit of 2 falls short and a limit of 3 reaches it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 2f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 3f));
        // A zero direction counts as a miss and does not throw.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void LayerMask_SkipsOtherLayers_AndTheDefaultMaskSkipsIgnoreRaycast()
    {
        var ignored = Box("Ignored", new Vector3(2f, 0f, 0f), Vector3.One);
        ignored.gameObject.layer = 2;
        var enemy = Box("Enemy", new Vector3(4f, 0f, 0f), Vector3.One);
        enemy.gameObject.layer = 8;
        var wall = Box("Wall", new Vector3(6f, 0f, 0f), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(enemy, hit.collider);
        // ~(1 << 8) takes out only the enemy's layer. An explicit mask replaces the default one,
        // so layer 2 is back in and its box, the nearest, is hit.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, float.PositiveInfinity, ~(1 << 8)));
        Assert.Same(ignored, hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, 1 << 0));
        Assert.Same(wall, hit.collider);
    }

    [Fact]
    public void RayStartingInsideACollider_HitsTheNextOne()
    {
        // The origin lies inside this sphere, which must not be reported, neither at distance 0
        // nor at its far side at z = 1.
        Sphere("Around", Vector3.Zero, 1f);
        var next = Sphere("Next", new Vector3(0f, 0f, 4f), 0.5f);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(next, hit.collider);
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void Raycast_HitsTriggersAndRotatedShapes_AsTheyAreNow()
    {
        var zone = Box("Zone", new Vector3(0f, 0f, 10f), Vector3.One, trigger: true);
        var capsule = Object("Capsule", new Vector3(0f, 0f, 5f)).AddComponent<CapsuleCollider>();
        capsule.direction = 0;
        capsule.height = 4f;
        Assert.True(Physics.Raycast(new Vector3(1.2f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(capsule, hit.collider);

        // Turned upright, the capsule no longer covers x = 1.2; nearer the middle it does, and once it is gone the
        // ray goes on to the trigger behind it.
        capsule.transform.rotation = QuaternionEx.Euler(0f, 0f, 90f);
        // The zone cannot be hit at x = 1.2 either, as it spans only -0.5 to 0.5.
        Assert.False(Physics.Raycast(new Vector3(1.2f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.True(Physics.Raycast(new Vector3(0.2f, 0f, 0f), Vector3.UnitZ, out hit, 20f));
        Assert.Same(capsule, hit.collider);
        capsule.gameObject.SetActive(false);
        Assert.True(Physics.Raycast(new Vector3(0.2f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Same(zone, hit.collider);
    }

    [Fact]
    public void CameraRay_ToThePlayer_HitsTheTreeInBetween()
    {
        var player = Object("Player", Vector3.Zero, "Player").AddComponent<CharacterController>();
        player.center = new Vector3(0f, 1f, 0f);
        var tree = Object("Tree", new Vector3(0f, 4f, -4f), "Tree").AddComponent<CapsuleCollider>();
        tree.radius = 0.8f;
        tree.height = 8f;
        var camera = new Vector3(0f, 8f, -8f);
        var toPlayer = new Vector3(0f, 1f, 0f) - camera;

        // From (0, 8, -8) toward (0, 1, 0) the ray is halfway at z = -4, where y = 4.5, within the
        // tree's height of 0 to 8. Moved to x = 3 with radius 0.8, the tree leaves the way clear.
        Assert.True(Physics.Raycast(new Ray(camera, Vector3.Normalize(toPlayer)), out var hit));
        Assert.Equal("Tree", hit.collider.tag);
        tree.transform.position = new Vector3(3f, 4f, -4f);
        Assert.True(Physics.Raycast(new Ray(camera, Vector3.Normalize(toPlayer)), out hit));
        Assert.Same(player, hit.collider);
    }
}
