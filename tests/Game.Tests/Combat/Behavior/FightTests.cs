namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class FightTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void PistolKillsTheTargets_OneByOneNearestFirst_WhenThreeStandInRange()
    {
        var player = _rig.Player(3);
        var far = CombatRig.Target(new Vector3(-5.5f, 0f, 2f));
        var near = CombatRig.Target(new Vector3(2.5f, 0f, 1f));
        var mid = CombatRig.Target(new Vector3(0.5f, 0f, -4f));
        var order = new List<DamageHandler>();
        DamageHandler.enemyDied += () =>
        {
            foreach (var t in new[] { far, near, mid })
                if (!t.IsAlive && !order.Contains(t)) order.Add(t);
        };

        Assert.True(CombatRig.StepUntil(() => order.Count == 3, 40f), "targets left: " + (3 - order.Count));

        Assert.Equal(new[] { near, mid, far }, order);
        Assert.Empty(Debug.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }
}
