/*
 * Checks what a life sphere does to combat: a player inside one does not attack, and creatures do
 * not attack that player. OxygenHandler tracks the state from trigger contacts with objects tagged
 * "LifeSphere" and publishes it as PlayerInSphere and the enter and exit events. Contacts are
 * found while the engine steps, so each test moves the player or adds a sphere and then steps a
 * few frames before looking.
 */
namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class SphereTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A life sphere as levels have it: a static trigger tagged "LifeSphere".</summary>
    private static GameObject Sphere(Vector3 at, float diameter)
    {
        var go = new GameObject("Life Sphere") { tag = "LifeSphere" };
        go.transform.position = at;
        // The scale is the diameter if the collider keeps a default radius of 0.5: 10 gives a
        // sphere reaching 5 from its centre.
        go.transform.localScale = new Vector3(diameter);
        go.AddComponent<SphereCollider>().isTrigger = true;
        return go;
    }

    [Fact]
    public void PlayerDoesNotAttackInsideASphere_ButStillTurnsToTheTarget_AndAttacksOnceOutside()
    {
        Sphere(Vector3.Zero, 10f);
        var player = _rig.Player(3);
        var anim = player.GetComponent<Animator>();
        // The sphere has to register before there is anything to attack, or a first shot could
        // slip out.
        CombatRig.Step(3);
        var target = CombatRig.Target(new Vector3(6f, 0f, 0f));

        CombatRig.Step(60);

        Assert.True(OxygenHandler.PlayerInSphere);
        Assert.Equal(TrainingTarget.Health, target.currentHealth);
        Assert.Same(target.gameObject, player.GetComponent<WeaponController>().Target);
        Assert.True(player.transform.forward.X > 0.95f, "forward " + player.transform.forward);
        Assert.NotEqual("pistolShoot", anim.GetCurrentAnimatorStateInfo(0).stateName);

        // Moves the player 6 along x, past the sphere's reach of 5. The target moves by the same
        // 6, so the distance between them stays the same and only the sphere makes the difference.
        player.GetComponent<CharacterController>().Move(new Vector3(6f, 0f, 0f));
        target.transform.position = new Vector3(12f, TrainingTarget.PivotHeight, 0f);
        CombatRig.Step(60);

        Assert.False(OxygenHandler.PlayerInSphere);
        Assert.True(target.currentHealth < TrainingTarget.Health);
    }

    [Fact]
    public void EnteringASphereEndsALongGunsHeldShot()
    {
        var player = _rig.Player(6);
        var anim = player.GetComponent<Animator>();
        CombatRig.Target(new Vector3(0f, 0f, 5f));
        CombatRig.Step(10);
        Assert.True(anim.GetBool("Shoot"));

        // The sphere appears around a player who is already firing, so the held "Shoot" flag has
        // to be cleared by the entry itself.
        Sphere(Vector3.Zero, 6f);
        CombatRig.Step(3);

        Assert.False(anim.GetBool("Shoot"));
    }

    [Fact]
    public void LevelStartCountsAsAnEntry_AndTheMaskShowsOnlyOutside()
    {
        var sphere = Sphere(Vector3.Zero, 10f);
        var player = _rig.Player(3);
        var mask = player.GetComponent<OxygenHandler>().mask;
        var enters = 0;
        var exits = 0;
        // Subscribed before the first step, so the entry of a player who starts inside is counted
        // as well.
        OxygenHandler.OnEnterSphere += () => enters++;
        OxygenHandler.OnExitSphere += () => exits++;
        CombatRig.Step(2);
        Assert.Equal((1, 0), (enters, exits));
        Assert.False(mask.activeSelf);

        // Starting the level raises the entry again for a player already inside, at once and
        // without a step.
        SA.StartGame(false);
        Assert.Equal(2, enters);

        player.GetComponent<CharacterController>().Move(new Vector3(9f, 0f, 0f));
        CombatRig.Step(2);
        Assert.Equal(1, exits);
        Assert.True(mask.activeSelf);

        // Another tag is not a sphere.
        sphere.tag = "Untagged";
        player.GetComponent<CharacterController>().Move(new Vector3(-9f, 0f, 0f));
        CombatRig.Step(2);
        Assert.Equal((2, 1), (enters, exits));
    }

    // A creature's controller disabled at its death and enabled again from the pool takes the player's state as it
    // is at that moment, whatever it was when the controller went away.
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void ReusedControllerFollowsThePlayersSphereState_AtEnable(bool insideAtDisable, bool insideAtEnable, bool attacks)
    {
        var sphere = Sphere(new Vector3(0f, 0f, 0f), 6f);
        var player = _rig.Player(3);
        // The creature is 20 or 30 units from the two places the player is put, within the blade's
        // range of 30, so the sphere alone decides whether it attacks.
        var creature = new Duelist(Duelist.Blade(range: 30f), isPlayer: false, at: new Vector3(20f, 0f, 0f));
        void PlacePlayer(bool inside)
        {
            // Move takes a displacement, not a destination, hence the difference. The assertion at
            // the end makes sure that the intended state was really reached.
            var target = inside ? Vector3.Zero : new Vector3(-10f, 0f, 0f);
            player.GetComponent<CharacterController>().Move(target - player.transform.position);
            CombatRig.Step(2);
            Assert.Equal(inside, OxygenHandler.PlayerInSphere);
        }

        PlacePlayer(insideAtDisable);
        creature.Weapons.enabled = false;
        // Going through the opposite state makes sure the player crosses the border while the
        // controller is disabled. In the row (true, true) the player leaves and comes back, so a
        // controller that relied on the events it had seen could be left with the wrong state.
        PlacePlayer(!insideAtDisable);
        PlacePlayer(insideAtEnable);
        // Drops attacks made before the controller was disabled, so the count covers only the time
        // after it is enabled again.
        creature.Log.Attacks.Clear();
        creature.Weapons.enabled = true;
        // Longer than the blade's pace, which may still run from an attack before the controller went away.
        CombatRig.Step(30);

        Assert.Equal(attacks, creature.Log.Attacks.Count > 0);
        Assert.NotNull(sphere);
    }
}
