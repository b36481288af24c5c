/*
 * Steps a player and one target through 150 frames and prints the player's animator state, one
 * blade's collider and the target's health, followed by the logged entries. Nothing is asserted,
 * so the run only fails if something throws; the output is there to be read.
 */
namespace Game.Tests.Combat;
[Collection("Engine")]
public sealed class Scratch : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public Scratch(Xunit.Abstractions.ITestOutputHelper o) => _out = o;
    public void Dispose() => _rig.Dispose();
    [Fact]
    public void Probe()
    {
        var player = _rig.Player(2);
        // The DZ environment variable sets the target's distance along z, 1.3 when unset.
        var target = CombatRig.Target(new Vector3(0f, 0f, float.Parse(Environment.GetEnvironmentVariable("DZ") ?? "1.3")));
        var blade = player.GetComponentsInChildren<MeleeStrikeWindow>(true).Select(w => w).ToArray();
        var anim = player.GetComponent<Animator>();
        for (int f = 0; f < 150; f++)
        {
            CombatRig.Step();
            var w = blade[2];
            var box = (BoxCollider)w.blade;
            var info = anim.GetCurrentAnimatorStateInfo(0);
            // Every sixth frame prints, which gives 25 lines.
            if (f % 6 == 0) _out.WriteLine($"t={Time.time:F2} st={info.stateName} nt={info.normalizedTime:F2} en={box.enabled} act={w.gameObject.activeInHierarchy} pos={w.transform.position} hp={target.currentHealth} b={box.bounds.center}/{box.bounds.size}");
        }
        foreach (var e in Debug.Entries) _out.WriteLine(e.Level + " " + e.Text + " @" + e.Context);
    }
}
