/*
 * Checks how damage, healing, death and re-enabling change a DamageHandler, read through its
 * health, label, fill bar, renderer and the particle pools. Each test works in the scene that
 * CombatRig builds, spawns a creature or the template's player, acts on it, and reads the result
 * at once or after stepping a set number of 1/60 s frames. The tests share static state such as
 * SA.SaveData.gun, DamageHandler.enemyDied and ParticleManager.scr, so the rig resets the game's
 * statics before each one, and the "Engine" collection keeps them from running in parallel.
 */
namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class HealthTests : IDisposable
{
    private readonly CombatRig _rig = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the rig's managers already exist here
    /// and this frame lets them start before a test asks for particles.
    /// </summary>
    public HealthTests() => CombatRig.Step();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The frame between spawning and SetMaxHealth lets the components start first, so the health
    /// given here is the one that stands. SetMaxHealth also fills currentHealth, which the tests
    /// count down from.
    /// </summary>
    private static DamageHandler Creature(int health = 10)
    {
        var t = CombatRig.Target(new Vector3(0f, 0f, 5f));
        CombatRig.Step();
        t.SetMaxHealth(health);
        return t;
    }

    /// <summary>
    /// The damage is truncated, not the remainder: 9.9 counts as 9 and leaves 1, where truncating
    /// 10 - 9.9 would leave 0 and kill. A hit of 0.5 counts as 0 and leaves all 10.
    /// </summary>
    [Theory]
    [InlineData(10, 9.9f, 1, true)]
    [InlineData(10, 10f, 0, false)]
    [InlineData(10, 7.9f, 3, true)]
    [InlineData(10, 25f, 0, false)]   // a killing hit leaves 0, never below
    [InlineData(10, 0.5f, 10, true)]
    public void DamageIsTruncatedToWholeHealth(int health, float damage, int left, bool alive)
    {
        var t = Creature(health);

        t.TakeDamage(damage);

        Assert.Equal(left, t.currentHealth);
        Assert.Equal(alive, t.IsAlive);
        // The cast keeps this from being an integer division, in which 1 / 10 would give 0. The 5
        // is the number of decimal places compared.
        Assert.Equal(left / (float)health, t.fillImg.fillAmount, 5);
    }

    [Fact]
    public void KillingHitPlaysBlood_ThenSetsDead_ThenTheHitTrigger()
    {
        var t = Creature();
        var animator = t.GetComponent<Animator>();
        // The pool is looked up by the enum's numeric value, so the packaged pool array has to
        // keep the enum's order.
        var blood = ParticleManager.scr.particleClasses[(int)ParticleManager.ParticleType.blood].particles;
        (bool blood, bool dead, bool hit)? atDeath = null;
        // Takes a snapshot at the moment the event is raised. Blood playing and "dead" set, with
        // "Hit" still unset, is what proves the order; looking only after the call would show all
        // three set.
        DamageHandler.enemyDied += () => atDeath = (blood.Any(p => p.isPlaying), animator.GetBool("dead"), animator.GetTrigger("Hit"));

        t.TakeDamage(10f);

        // If the event were never raised, atDeath would still be null and this would fail too.
        Assert.Equal((true, true, false), atDeath);
        Assert.True(animator.GetTrigger("Hit"));
    }

    [Fact]
    public void DeadCreatureTakesNoFurtherHits_AndShowsNoFurtherBlood()
    {
        var t = Creature();
        var died = 0;
        DamageHandler.enemyDied += () => died++;
        t.TakeDamage(10f);
        var blood = ParticleManager.scr.particleClasses[(int)ParticleManager.ParticleType.blood].particles;
        // Stops the blood of the killing hit, so any that plays afterwards can only come from the
        // second hit.
        foreach (var p in blood) p.Stop(true);

        t.TakeDamage(5f);

        Assert.Equal(0, t.currentHealth);
        Assert.Equal(1, died);
        Assert.DoesNotContain(blood, p => p.isPlaying);
    }

    [Fact]
    public void HealIsCapped_AndDoesNotRevive_WhileRestoreIgnoresTheDead()
    {
        var t = Creature(20);
        // 20 - 5 leaves 15, the heal of 2.5 gives 17 in whole health, and the heal of 100 stops at
        // the maximum of 20.
        t.TakeDamage(5f);
        t.Heal(2.5f);
        Assert.Equal(17, t.currentHealth);
        t.Heal(100f);
        Assert.Equal(20, t.currentHealth);

        t.TakeDamage(30f);
        // RestoreHealth leaves a dead creature at 0, while Heal still adds its 4. IsAlive stays
        // false even so: it does not follow from health above zero. The bar shows 4 / 20 = 0.2.
        t.RestoreHealth();
        Assert.Equal(0, t.currentHealth);
        t.Heal(4f);
        Assert.Equal(4, t.currentHealth);
        Assert.False(t.IsAlive);
        Assert.Equal(0.2f, t.fillImg.fillAmount, 5);
    }

    [Fact]
    public void CreatureDeath_GreysSinksAndPutsItAway_ThenItComesBackAliveWhenEnabled()
    {
        var t = Creature();
        var go = t.gameObject;
        var renderer = (MeshRenderer)t.meshRenderer;
        var splash = ParticleManager.scr.particleClasses[(int)ParticleManager.ParticleType.splash].particles;
        var dust = ParticleManager.scr.particleClasses[(int)ParticleManager.ParticleType.dust].particles;
        // A hit that leaves 7 health shows the canvas first, so finding it hidden later is the
        // work of the death.
        t.TakeDamage(3f);
        Assert.True(t.canvas.activeSelf);

        t.TakeDamage(20f);

        Assert.False(t.canvas.activeSelf);
        Assert.False(go.GetComponent<CapsuleCollider>().enabled);
        Assert.Same(t.greyMat, renderer.sharedMaterial);
        // On the ground under it (0.2 up), moved by the pool's small offset.
        Assert.InRange(splash.Single(p => p.isPlaying).transform.position.Y, 0.2f, 1.2f);
        Assert.DoesNotContain(dust, p => p.isPlaying);

        // After 95 frames (about 1.6 s) the dust has started and the body is still active; after
        // 185 (about 3.1 s) it has been put away, shrunk to under a fifth of its scale.
        CombatRig.Step(95);
        Assert.Contains(dust, p => p.isPlaying);
        Assert.True(go.activeSelf);
        CombatRig.Step(90);
        Assert.False(go.activeSelf);
        Assert.True(go.transform.localScale.X < 0.2f);

        go.SetActive(true);
        Assert.True(t.IsAlive);
        Assert.True(go.GetComponent<CapsuleCollider>().enabled);
        // Health is the spawn path's to set again.
        Assert.Equal(0, t.currentHealth);
    }

    // Label: the player shows the weapon index plus one; a creature its level, with the marker when it is stronger
    // than the player's weapon.
    [Theory]
    [InlineData(0, 1, "1", false)]
    [InlineData(0, 2, "2", true)]
    [InlineData(3, 4, "4", false)]
    [InlineData(3, 5, "5", true)]
    [InlineData(6, 3, "3", false)]
    public void CreatureLabelShowsItsLevel_AndTheMarkerAboveThePlayersWeapon(int gun, int level, string label, bool boss)
    {
        // Set before the label is written, because the marker depends on it: gun 3 is shown as
        // weapon 4, so level 4 gets no marker and level 5 does.
        SA.SaveData.gun = gun;
        var t = Creature();

        // The extra health is given first so that SetMaxHealth can add it: level 3 gives 50 + 40 =
        // 90. The 10 health set by Creature is replaced, not added to.
        t.SetExtraHp(20 * (level - 1), level);
        t.SetMaxHealth(50f);

        Assert.Equal(label, t.levelText.text);
        Assert.Equal(boss, t.bossImage.gameObject.activeSelf);
        Assert.Equal(50 + 20 * (level - 1), t.currentHealth);
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(3, "4")]
    [InlineData(6, "7")]
    public void PlayerLabelShowsTheWeaponIndexPlusOne(int weapon, string label)
    {
        var player = _rig.Player(weapon);
        CombatRig.Step();

        Assert.Equal(label, player.GetComponent<DamageHandler>().levelText.text);
    }

    [Fact]
    public void FlamethrowerHitsSetTheCreatureOnFire()
    {
        var t = Creature(100);
        SA.SaveData.gun = 3;
        t.TakeDamage(1f);
        Assert.False(t.flameVFX.isPlaying);

        // Same creature and same damage as before; only the saved weapon index differs, and it is
        // read at the time of the hit.
        SA.SaveData.gun = WeaponCatalog.FlamethrowerIndex;
        t.TakeDamage(1f);
        Assert.True(t.flameVFX.isPlaying);
    }

    [Fact]
    public void PlayerHitFlashesTheBody_ForAThirdOfASecond_WithoutTouchingTheSharedMaterial()
    {
        var player = _rig.Player(3).GetComponent<DamageHandler>();
        CombatRig.Step();
        var body = player.meshRenderer;
        var shared = body.sharedMaterial;
        var block = new MaterialPropertyBlock();
        // The flash lives in the renderer's property block, not in its material, so it has to be
        // read back from there. Each call refills the same block.
        Color Flash()
        {
            body.GetPropertyBlock(block);
            return block.GetColor("_EmissionColor");
        }
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Flash());

        player.TakeDamage(5f);
        Assert.Equal(new Color(0.45f, 0.45f, 0.45f, 1f), Flash());
        // The default colour has alpha 0 while both flash colours have alpha 1, so writing either
        // of them into the shared material would show here.
        Assert.Equal(default, shared.GetColor("_EmissionColor"));
        Assert.Same(shared, body.sharedMaterial);
        Assert.Equal(1, body.materialCount);
        // 18 frames are 0.3 s, still lit; 5 more make about 0.38 s, dark again. Together they
        // bracket the third of a second.
        CombatRig.Step(18);
        Assert.Equal(new Color(0.45f, 0.45f, 0.45f, 1f), Flash());
        CombatRig.Step(5);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Flash());
        Assert.Equal(PlayerCombat.Health - 5, player.currentHealth);
    }

    [Fact]
    public void PlayersDeathLosesTheLevel_WithTheResultTwoRealSecondsLater()
    {
        var player = _rig.Player(3).GetComponent<DamageHandler>();
        CombatRig.Step();
        SA.StartGame(false);
        bool? result = null;
        int losePanels = 0, winPanels = 0;
        SA.onEnd += win => result = win;
        ShellHooks.OpenLosePanel = () => losePanels++;
        ShellHooks.OpenWinPanel = () => winPanels++;
        // Game time runs at half speed: the delay counts real seconds.
        Time.timeScale = 0.5f;

        player.TakeDamage(PlayerCombat.Health);

        Assert.False(SA.IsGame);
        // A null result, meaning that onEnd was never raised, fails here as well.
        Assert.False(result);
        Assert.False(player.GetComponent<WeaponController>().enabled);
        // 114 frames are 1.9 real seconds and 122 are about 2.03. Counted in game time at half
        // speed, 122 frames would be only about 1 s and no panel would have opened yet.
        CombatRig.Step(114);
        Assert.Equal(0, losePanels);
        CombatRig.Step(8);
        Assert.Equal((1, 0), (losePanels, winPanels));
    }
}
