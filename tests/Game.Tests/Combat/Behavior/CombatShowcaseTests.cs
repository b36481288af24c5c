/*
 * Runs the combat demo headless for 720 steps and checks that both robots keep fighting. The host
 * builds the scene, the test finds its director, and each step is followed by a look at bullets,
 * targets and health. What was seen is gathered in flags and counters, which are judged after the
 * loop.
 */
namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class CombatShowcaseTests : IDisposable
{
    private readonly TestDataDir _dir = new("showcase");

    public CombatShowcaseTests() => GameStatics.ResetAll();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Showcase_BothRobotsFightTheirOwnTargets_AndFallenTargetsStandUpAgain()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Demo = "combat" });
        var director = EngineObject.FindObjectOfType<CombatDemoDirector>();
        // The first three targets belong to the gunner and the fourth to the fencer.
        var gunnerTargets = director.targets.Take(3).Select(t => t.GetComponent<DamageHandler>()).ToArray();
        var sparring = director.targets[3].GetComponent<DamageHandler>();
        int deaths = 0;
        DamageHandler.enemyDied += () => deaths++;
        bool bulletsFlew = false, fell = false, stoodUp = false;
        int sparringHits = 0, lastSparring = TrainingTarget.Health;

        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            // These states pass quickly, so each flag stays set once seen. Standing up counts only
            // after a fall and with full health.
            bulletsFlew |= BulletManager.instance.bullet1List.Any(b => b.activeSelf);
            fell |= !gunnerTargets[0].gameObject.activeSelf;
            stoodUp |= fell && gunnerTargets[0].gameObject.activeSelf && gunnerTargets[0].currentHealth == TrainingTarget.Health;
            // Only a drop counts as a hit, so health restored when the target stands up adds
            // nothing.
            if (sparring.currentHealth < lastSparring) sparringHits++;
            lastSparring = sparring.currentHealth;
        }

        Assert.Same(director.gunner.weapons[CombatDemo.PistolIndex], director.gunner.controller.currentWeapon);
        Assert.Same(director.fencer.weapons[CombatDemo.KatanaIndex], director.fencer.controller.currentWeapon);
        Assert.True(bulletsFlew);
        Assert.True(stoodUp, "the first target did not stand up again");
        Assert.True(sparringHits >= 3, "katana hits: " + sparringHits);
        Assert.True(deaths >= 3, "deaths: " + deaths);
        Assert.DoesNotContain(Debug.Entries, e => e.Level != LogLevel.Info);
    }
}
