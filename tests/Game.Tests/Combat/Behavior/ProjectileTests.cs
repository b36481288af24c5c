/*
 * Checks how BulletManager picks and reuses pooled projectiles, and how a Bullet flies, hits and
 * is put away. Tests fire with SpawnBullet, then step the engine until the projectile goes
 * inactive or a set number of frames has passed. An inactive projectile is a free one, so
 * activeSelf serves both as the sign that a flight has ended and as the pool's mark for reuse. The
 * last argument of SpawnBullet says whether the player fired, which decides whom the shot passes
 * through.
 */
namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class ProjectileTests : IDisposable
{
    /// <summary>
    /// The rig's own managers are left out so that the constructor can add pools holding no
    /// projectiles; a list's count is then the number of projectiles made by the test's shots.
    /// </summary>
    private readonly CombatRig _rig = new(withManagers: false);
    private readonly BulletManager _pool;

    public ProjectileTests()
    {
        _pool = CombatContent.AddManagers(_rig.Catalog, projectiles: 0).GetComponent<BulletManager>();
        CombatRig.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Pools are numbered from 1 here, and any number other than 1 to 3 means the fourth.
    /// </summary>
    private List<GameObject> List(int pool) => pool switch
    {
        1 => _pool.bullet1List,
        2 => _pool.bullet2List,
        3 => _pool.bullet3List,
        _ => _pool.bullet4List,
    };

    /// <summary>
    /// The catalogue counts from 0, so pool 1 uses Projectiles[0].
    /// </summary>
    private Prefab Template(int pool) => _rig.Catalog.Projectiles[pool - 1];

    // Fired template (0 = one that is not in the pool at all) → the pool it lands in.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(0, 4)]
    public void EachTemplateFiresFromItsOwnPool_AndAnyOtherFromTheFourth(int fired, int pool)
    {
        var target = CombatRig.Target(new Vector3(0f, 0f, 8f));
        var template = fired == 0 ? new Prefab("Stray", () => new GameObject("Stray")) : Template(fired);

        _pool.SpawnBullet(template, Vector3.Zero, 5f, target.transform, true);

        // Checks all four lists, so a projectile made in a second pool as well would be caught.
        for (int p = 1; p <= 4; p++) Assert.Equal(p == pool ? 1 : 0, List(p).Count);
        var made = List(pool)[0];
        // The fourth pool makes its own template, whatever was asked for.
        Assert.Equal(Template(pool).name + "(Clone)", made.name);
        Assert.True(made.GetComponent<Bullet>().IsMoving);
    }

    [Fact]
    public void PoolReusesTheFirstFreeProjectileInOrder_AndGrowsOnlyWhenAllFly()
    {
        // No frame is stepped in this test, so a projectile stays in flight until ResetGameObject
        // puts it away. Three shots with none free therefore make three instances.
        var target = CombatRig.Target(new Vector3(0f, 0f, 30f));
        for (int i = 0; i < 3; i++) _pool.SpawnBullet(Template(1), Vector3.Zero, 5f, target.transform, true);
        var list = _pool.bullet1List;
        Assert.Equal(3, list.Count);

        // Freed in the order 1, 0, yet the next shot takes 0: the choice goes by place in the
        // list, not by the order of release.
        list[1].GetComponent<Bullet>().ResetGameObject();
        list[0].GetComponent<Bullet>().ResetGameObject();
        var first = list[0];
        _pool.SpawnBullet(Template(1), new Vector3(1f, 1f, 0f), 5f, target.transform, true);

        Assert.Equal(3, list.Count);
        Assert.True(first.activeSelf);
        Assert.False(list[1].activeSelf);
        Assert.Equal(new Vector3(1f, 1f, 0f), first.transform.position);

        // The first of these shots takes the free instance at index 1; the second finds none free
        // and makes the fourth.
        _pool.SpawnBullet(Template(1), Vector3.Zero, 5f, target.transform, true);
        _pool.SpawnBullet(Template(1), Vector3.Zero, 5f, target.transform, true);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void PoolFilledAtStart_PutsItselfAwayInItsFirstFrame()
    {
        int contactsBefore = PhysicsSystem.Instance.ContactCount;
        // A second manager beside the fixture's. The checks go through this local, since the lists
        // of _pool are empty.
        var pool = CombatContent.AddManagers(_rig.Catalog, projectiles: 3).GetComponent<BulletManager>();
        // Put away before the frame's physics step: made in one place, they would all have met each other there.
        CombatRig.Step(1);
        Assert.Equal(contactsBefore, PhysicsSystem.Instance.ContactCount);
        CombatRig.Step(1);

        foreach (var list in new[] { pool.bullet1List, pool.bullet2List, pool.bullet3List, pool.bullet4List })
        {
            Assert.Equal(3, list.Count);
            Assert.All(list, b => Assert.False(b.activeSelf));
        }
    }

    /// <summary>
    /// 7.9 deals 7 and 0.99 deals nothing, yet the projectile vanishes in that case too: being put
    /// away depends on the hit, not on the damage.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(14f, 14)]
    [InlineData(0.99f, 0)]
    public void ProjectileDealsItsDamageTruncated_AndVanishesOnTheHit(float damage, int dealt)
    {
        var target = CombatRig.Target(new Vector3(0f, 0f, 4f));
        _pool.SpawnBullet(Template(1), new Vector3(0f, 1f, 0f), damage, target.transform, true);
        var bullet = _pool.bullet1List[0];

        Assert.True(CombatRig.StepUntil(() => !bullet.activeSelf, 2f));

        Assert.Equal(TrainingTarget.Health - dealt, target.currentHealth);
    }

    [Fact]
    public void ProjectileHomesOnAMovingTarget()
    {
        var target = CombatRig.Target(new Vector3(0f, 0f, 10f));
        _pool.SpawnBullet(Template(3), new Vector3(0f, 1f, 0f), 5f, target.transform, true);
        var bullet = _pool.bullet3List[0];
        // A third of a second of flight straight ahead, then the target jumps 6 to the side and 4
        // nearer. A shot that kept its first line would miss, so the damage shows that the aim
        // follows the target.
        CombatRig.Step(20);
        target.transform.position = new Vector3(6f, TrainingTarget.PivotHeight, 6f);

        Assert.True(CombatRig.StepUntil(() => !bullet.activeSelf, 3f));
        Assert.Equal(TrainingTarget.Health - 5, target.currentHealth);
    }

    // A projectile passes through its own side and vanishes on the floor without dealing damage.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ProjectilePassesThroughItsOwnSide_AndStopsOnTheFloor(bool playerShot)
    {
        // The body stands between the muzzle at z = 0 and the aim at z = 6. The shot drops from
        // height 1 to the floor, whose top is at y = 0, and so crosses the body at about half
        // height.
        var own = Side(playerShot ? "Player" : "Enemy", new Vector3(0f, 1f, 3f));
        var aim = new GameObject("Aim");
        aim.transform.position = new Vector3(0f, 0f, 6f);
        var floor = new GameObject("Floor") { tag = "Ground" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);

        _pool.SpawnBullet(Template(2), new Vector3(0f, 1f, 0f), 9f, aim.transform, playerShot);
        var bullet = _pool.bullet2List[0];

        Assert.True(CombatRig.StepUntil(() => !bullet.activeSelf, 3f));
        Assert.Equal(TrainingTarget.Health, own.currentHealth);
        // Beyond the body's centre at z = 3, so it was the floor that ended the flight and not the
        // body.
        Assert.True(bullet.transform.position.Z > 3.5f, "stopped at " + bullet.transform.position);
    }

    [Fact]
    public void ProjectileIsPutAway_WhenItsTargetDiesOrIsDestroyed()
    {
        // Both targets are 20 away, so after 5 frames the projectiles are still flying and it is
        // the loss of the target that puts them away.
        var dying = CombatRig.Target(new Vector3(0f, 0f, 20f));
        var doomed = CombatRig.Target(new Vector3(5f, 0f, 20f));
        _pool.SpawnBullet(Template(1), Vector3.Zero, 5f, dying.transform, true);
        _pool.SpawnBullet(Template(1), Vector3.Zero, 5f, doomed.transform, true);
        CombatRig.Step(5);

        dying.TakeDamage(1000f);
        EngineObject.Destroy(doomed.gameObject);
        // Frames in which the destruction takes effect and each projectile can notice that its
        // target is gone.
        CombatRig.Step(2);

        Assert.All(_pool.bullet1List, b => Assert.False(b.activeSelf));
    }

    [Fact]
    public void ProjectileStaysOnItsAimPoint_WhenItMissesTheCollider()
    {
        // A target with health but no collider to touch.
        var ghost = new GameObject("Ghost") { tag = "Enemy" };
        // At height 0.5 the doubled aim height is 1, the same as the muzzle's, so the flight is
        // level and must end at y = 1.
        ghost.transform.position = new Vector3(0f, 0.5f, 4f);
        var health = ghost.AddComponent<DamageHandler>();
        health.maxHealth = health.currentHealth = 10;
        _pool.SpawnBullet(Template(1), new Vector3(0f, 1f, 0f), 5f, ghost.transform, true);
        var bullet = _pool.bullet1List[0];
        // One second is enough to cover the 4 units; the 30 frames after it show that the
        // projectile neither drifts nor is put away.
        CombatRig.Step(60);
        var parked = bullet.transform.position;
        CombatRig.Step(30);

        Assert.True(bullet.activeSelf);
        Assert.Equal(parked, bullet.transform.position);
        // The aim's height is the target's height counted twice.
        Assert.Equal(1f, parked.Y, 4);
        // The aim point is scattered around the target, so only a range can be checked.
        Assert.InRange(parked.X, -0.8f, 0.8f);
        Assert.InRange(parked.Z - 4f, -0.5f, 0.5f);
    }

    /// <summary>
    /// A bare body with health, usable for either side: isPlayer follows the tag, so the two agree.
    /// It is kinematic, so gravity and pushes leave it where the test put it.
    /// </summary>
    private static DamageHandler Side(string tag, Vector3 at)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>().radius = 0.6f;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var h = go.AddComponent<DamageHandler>();
        h.maxHealth = h.currentHealth = TrainingTarget.Health;
        h.isPlayer = tag == "Player";
        return h;
    }
}
