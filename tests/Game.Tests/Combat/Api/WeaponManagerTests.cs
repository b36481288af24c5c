/*
 * Checks what equipping a weapon changes across the player: the visible model, the controller's
 * current weapon and bullet spawn, the animator's flags, and the saved weapon number. The
 * constructor builds a player whose save names weapon 3 and takes one step, so each test begins
 * with the pistol in hand. From there the tests call EquipWeapon or buttonEquip and compare the
 * live objects with the save file in the rig's directory.
 */
namespace Game.Tests.Combat.Api;

[Collection("Engine")]
public sealed class WeaponManagerTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly GameObject _player;
    private readonly WeaponManager _manager;
    private readonly WeaponController _weapons;

    public WeaponManagerTests()
    {
        _player = _rig.Player(3);
        CombatRig.Step();
        _manager = _player.GetComponent<WeaponManager>();
        _weapons = _player.GetComponent<WeaponController>();
    }

    public void Dispose() => _rig.Dispose();

    private string SavePath => Path.Combine(_rig.Dir, "save.data");

    /// <summary>
    /// Single throws unless exactly one model is active, so each use also proves that the other
    /// models are hidden.
    /// </summary>
    private int ActiveModel() => Enumerable.Range(0, _manager.weaponModels.Count).Single(i => _manager.weaponModels[i].activeSelf);

    [Fact]
    public void SavedWeaponIsEquippedBeforeTheFirstFrame_AndSaved()
    {
        Assert.Same(WeaponManager.instance, _manager);
        Assert.Equal(3, ActiveModel());
        Assert.Same(_rig.Catalog.Weapons[3], _weapons.currentWeapon);
        Assert.Same(_manager.weaponModels[3].transform.GetChild(0), _weapons.bulletSpawn);
        Assert.Equal(3, SaveFile.Load(SavePath).Data.gun);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-5)]
    public void SavedWeaponOutsideTheCatalogue_IsCarriedAsWeaponZero_WithOneWarning(int saved)
    {
        // This is a second player, made beside the constructor's, so the components are fetched
        // from it and not from the fields.
        var player = _rig.Player(saved);
        CombatRig.Step();
        var manager = player.GetComponent<WeaponManager>();

        Assert.Same(_rig.Catalog.Weapons[0], player.GetComponent<WeaponController>().currentWeapon);
        Assert.True(manager.weaponModels[0].activeSelf);
        Assert.Equal(0, SA.SaveData.gun);
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("saved weapon " + saved));
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EquipMinusOne_ChangesNothingAndDoesNotSave()
    {
        // The start has already written a save; deleting it makes the file's absence at the end
        // proof that nothing was saved.
        File.Delete(SavePath);

        _manager.EquipWeapon(-1);

        Assert.Equal(3, ActiveModel());
        Assert.Equal(3, SA.SaveData.gun);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void MeleeWeaponLeavesTheOldMuzzle_AndEachEquipShowsExactlyOneModelAndSaves()
    {
        // Weapon 2 is a blade and has no muzzle, so the spawn point stays on the hidden pistol
        // until the next gun replaces it.
        var pistolMuzzle = _weapons.bulletSpawn;

        _manager.EquipWeapon(2);

        Assert.Equal(2, ActiveModel());
        Assert.Same(pistolMuzzle, _weapons.bulletSpawn);
        Assert.Equal(2, SaveFile.Load(SavePath).Data.gun);
        Assert.Equal("3", _player.GetComponent<DamageHandler>().levelText.text);

        // buttonEquip takes no argument and reads the index from this field, so the field must be
        // set first.
        _manager.buttonEquipInt = 6;
        _manager.buttonEquip();
        Assert.Equal(6, ActiveModel());
        Assert.Same(_manager.weaponModels[6].transform.GetChild(0), _weapons.bulletSpawn);
        Assert.Equal(6, SaveFile.Load(SavePath).Data.gun);
    }

    [Fact]
    public void EquippingTheSameWeaponAgain_ResetsTheAnimationsAndSavesAgain()
    {
        var animator = _player.GetComponent<Animator>();
        // A flag left on by hand shows whether equipping really resets the animator, even though
        // the weapon does not change.
        animator.SetBool("walk", true);
        File.Delete(SavePath);

        _manager.EquipWeapon(3);

        Assert.False(animator.GetBool("walk"));
        Assert.True(animator.GetBool("Pistol"));
        Assert.True(File.Exists(SavePath));
        Assert.Equal(3, ActiveModel());
    }

    // The looping flag is cleared by the hand-gun and melee branches: after the minigun, neither raises "Shoot".
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(2)]
    public void AfterALongGun_HandGunsAndBladesNoLongerHoldTheShot(int next)
    {
        var anim = _player.GetComponent<AnimationController>();
        var animator = _player.GetComponent<Animator>();
        _manager.EquipWeapon(6);
        anim.ShootAnim();
        // This proves the starting condition: without a held shot after the long gun, the final
        // check would pass for nothing.
        Assert.True(animator.GetBool("Shoot"));

        _manager.EquipWeapon(next);
        anim.ShootAnim();

        Assert.False(animator.GetBool("Shoot"));
    }

    [Fact]
    public void EquipWritesTheKindIntoTheControllerAndTheStartWritesItIntoTheSharedRecord()
    {
        // The catalogue and the controllers hold the same weapon object, so a change made through
        // one holder is seen by all.
        var shotgun = _rig.Catalog.Weapons[4];
        _manager.EquipWeapon(4);
        Assert.Same(shotgun.weaponType, _weapons.defaultWeaponType);

        // A creature's controller starting with another kind rewrites the shared record for every holder.
        var stranger = new WeaponType { typeName = "Stranger" };
        var creature = new Duelist(shotgun, isPlayer: false, at: new Vector3(40f, 0f, 0f));
        // The kind must be set before the step, since the controller's start is what copies it
        // into the shared weapon.
        creature.Weapons.defaultWeaponType = stranger;
        CombatRig.Step();

        Assert.Same(stranger, _rig.Catalog.Weapons[4].weaponType);
    }
}
