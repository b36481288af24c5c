namespace Game.Tests.Combat.Regression;

[Collection("Engine")]
public sealed class PoolStartupTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Pool projectiles live until their first frame; made where the player stood, they hit him with no damage but a
    // flinch and a flash in the very first physics step, which runs before their first Update when a frame is long.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    public void FreshProjectilePool_DoesNotTouchAPlayerStandingAtTheSceneOrigin(float frame)
    {
        var player = _rig.Player(2);
        var animator = player.GetComponent<Animator>();
        var states = new HashSet<string>();

        for (int i = 0; i < 6; i++)
        {
            CombatRig.Step(1, frame);
            states.Add(animator.GetCurrentAnimatorStateInfo(0).stateName);
        }

        Assert.DoesNotContain("Hit", states);
        var flash = new MaterialPropertyBlock();
        player.GetComponent<DamageHandler>().meshRenderer.GetPropertyBlock(flash);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), flash.GetColor("_EmissionColor"));
        Assert.All(_rig.Bullets.bullet1List, b => Assert.False(b.activeSelf));
    }
}
