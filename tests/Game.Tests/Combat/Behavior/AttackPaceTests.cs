namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class AttackPaceTests : IDisposable
{
    // A frame and fire rates that are exact in binary, so the pace's sums carry no rounding.
    private const float Frame = 1f / 64f;

    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static int[] Gaps(AttackLog log) => log.Attacks.Zip(log.Attacks.Skip(1), (a, b) => b.frame - a.frame).ToArray();

    // The attack comes before the pace step, so a pace that passes the fire rate in a frame lets the next frame
    // attack: one attack every fire rate plus one frame.
    [Theory]
    [InlineData(0.25f, true, 17)]
    [InlineData(0.25f, false, 17)]
    [InlineData(0.5f, true, 33)]
    [InlineData(0.234375f, true, 16)]   // 15 frames of pace reach exactly the fire rate, which is not enough
    public void AttacksStartOncePerFireRatePlusAFrame_WhileATargetStaysInRange(float fireRate, bool isPlayer, int framesApart)
    {
        var weapon = Duelist.Blade(fireRate: fireRate);
        var user = new Duelist(weapon, isPlayer);
        if (isPlayer) CombatRig.Target(new Vector3(0f, 0f, 2f));
        else
        {
            var body = new GameObject("Player") { tag = "Player", layer = GameLayers.Player };
            body.transform.position = new Vector3(0f, 0f, 2f);
            body.AddComponent<SphereCollider>();
        }

        CombatRig.Step(200, Frame);

        var gaps = Gaps(user.Log);
        Assert.True(gaps.Length >= 5, "attacks: " + user.Log.Attacks.Count);
        Assert.All(gaps, g => Assert.Equal(framesApart, g));
        Assert.All(user.Log.Attacks, a => Assert.Equal(isPlayer ? "meleeSlash" : "Attack", a.state));
    }

    [Fact]
    public void AttackStartsAtOnce_WhenATargetComesIntoRange_AndPaceRunsWithoutTargets()
    {
        var user = new Duelist(Duelist.Blade(fireRate: 0.25f, range: 3f), isPlayer: true);
        var target = CombatRig.Target(new Vector3(0f, 0f, 2f));
        CombatRig.Step(1, Frame);
        Assert.Single(user.Log.Attacks);

        // Out of range for a while: the pace keeps counting, so the next attack is due on return.
        target.transform.position = new Vector3(0f, TrainingTarget.PivotHeight, 6f);
        CombatRig.Step(40, Frame);
        target.transform.position = new Vector3(0f, TrainingTarget.PivotHeight, 2f);
        int back = Time.frameCount + 1;
        CombatRig.Step(1, Frame);

        Assert.Equal(2, user.Log.Attacks.Count);
        Assert.Equal(back, user.Log.Attacks[1].frame);
    }

    [Fact]
    public void WeaponChangeKeepsTheRunningPace_AndTheNewRateAppliesFromTheNextStep()
    {
        var user = new Duelist(Duelist.Blade(fireRate: 0.5f), isPlayer: false);
        var body = new GameObject("Player") { tag = "Player", layer = GameLayers.Player };
        body.transform.position = new Vector3(0f, 0f, 2f);
        body.AddComponent<SphereCollider>();
        CombatRig.Step(1, Frame);
        CombatRig.Step(4, Frame);

        // Five frames of pace are behind; a quarter-second weapon allows the next attack after 17 frames in all.
        user.Weapons.EquipWeapon(Duelist.Blade(fireRate: 0.25f));
        CombatRig.Step(40, Frame);

        Assert.Equal(17, Gaps(user.Log)[0]);
    }
}
