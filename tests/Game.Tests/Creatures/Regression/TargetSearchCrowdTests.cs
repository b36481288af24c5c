/// <summary>The player's target search considers every creature in range, however large the crowd.</summary>
[Collection("Engine")]
public sealed class TargetSearchCrowdTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Search_FindsTheNearest_AmongMoreThanTheStartingBufferHolds()
    {
        var player = _rig.Player(3);
        var weapons = player.GetComponent<WeaponController>();
        // A ring of 100 targets 5.5 m out, made first, then one nearer, made last.
        for (int i = 0; i < 100; i++)
        {
            float a = i * MathF.Tau / 100f;
            CombatRig.Target(new Vector3(5.5f * MathF.Cos(a), 0f, 5.5f * MathF.Sin(a)));
        }
        var nearest = CombatRig.Target(new Vector3(0f, 0f, 3f));
        CombatRig.Step(3);
        Assert.Equal(101, weapons.hitCount);
        Assert.Same(nearest.gameObject, weapons.Target);

        var grown = weapons.hitColliders;
        CombatRig.Step(30);
        Assert.Same(nearest.gameObject, weapons.Target);
        Assert.Same(grown, weapons.hitColliders); // grown once, then kept
    }
}
