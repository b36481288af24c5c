namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class TargetChoiceTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Targets are spawned in the order given (the query returns them in creation order); the expected index is the
    // one the player's controller must pick.
    [Theory]
    [InlineData(new[] { 3f, 2f, 4f }, 1)]
    [InlineData(new[] { 2f, 3f, 4f }, 0)]
    [InlineData(new[] { 4f, 3f, 2f }, 2)]
    [InlineData(new[] { 3f, 3f }, 1)]          // a tie goes to the later collider
    [InlineData(new[] { 2f, 3f, 2f }, 2)]      // a tie with the first goes to the later one too
    [InlineData(new[] { 2.5f, 2.5f, 2.5f }, 2)]
    [InlineData(new[] { 4.5f }, 0)]
    public void PlayerTargetsTheNearest_TiesGoingToTheLaterCollider(float[] distances, int expected)
    {
        var player = new Duelist(Duelist.Blade(range: 6f), isPlayer: true);
        var targets = new List<GameObject>();
        // Spread along the axes around the player, so equal distances are exactly equal.
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        for (int i = 0; i < distances.Length; i++)
            targets.Add(CombatRig.Target(axes[i] * distances[i]).gameObject);

        CombatRig.Step();

        Assert.Same(targets[expected], player.Weapons.Target);
    }

    [Fact]
    public void PlayerTurnsToTheTargetAndStopsJoystickTurning_UntilNothingIsInRange()
    {
        var move = new GameObject("Mover").AddComponent<PlayerScript>();
        var player = new Duelist(Duelist.Blade(range: 5f), isPlayer: true);
        var target = CombatRig.Target(new Vector3(4f, 0f, 0f));

        CombatRig.Step(90);

        Assert.False(move.canRotate);
        var toTarget = Vector3.Normalize(target.transform.position - player.Root.transform.position);
        Assert.True(Vector3.Dot(player.Root.transform.forward, toTarget) > 0.999f, "forward " + player.Root.transform.forward);

        target.transform.position = new Vector3(9f, TrainingTarget.PivotHeight, 0f);
        CombatRig.Step();

        Assert.True(move.canRotate);
        Assert.Null(player.Weapons.Target);
    }

    [Fact]
    public void LongGunShotStops_WhenTheLastTargetLeavesTheRange()
    {
        var player = new Duelist(Duelist.Gun(handGun: false, range: 5f), isPlayer: true);
        player.Weapons.EquipWeapon(player.Weapons.currentWeapon);
        var target = CombatRig.Target(new Vector3(3f, 0f, 0f));
        CombatRig.Step(2);
        Assert.True(player.Animator.GetBool("Shoot"));

        target.gameObject.SetActive(false);
        CombatRig.Step();

        Assert.False(player.Animator.GetBool("Shoot"));
    }

    [Fact]
    public void CreatureTargetsTheFirstCollider_NotTheNearest_AndDoesNotTurn()
    {
        var creature = new Duelist(Duelist.Blade(range: 8f), isPlayer: false);
        var far = Body("Far", new Vector3(0f, 0f, 6f));
        var near = Body("Near", new Vector3(0f, 0f, 1.5f));

        CombatRig.Step(30);

        Assert.Same(far, creature.Weapons.Target);
        Assert.Equal(Quaternion.Identity, creature.Root.transform.rotation);
        Assert.NotSame(near, creature.Weapons.Target);
    }

    /// <summary>A collider on the player layer, as a creature's search sees the player.</summary>
    private static GameObject Body(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = "Player", layer = GameLayers.Player };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        return go;
    }
}
