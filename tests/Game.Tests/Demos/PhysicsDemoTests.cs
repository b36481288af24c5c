/*
 * Runs the physics demo for 12 seconds of 1/60 s frames and checks its triggers, its walker and
 * its falling bodies. The objects are looked up once after loading; each frame then adds what it
 * sees to sets and a running minimum, and the totals are judged after the loop. The walker's
 * height is the exception, checked in every frame. The constructor resets the game's statics
 * first, since the scene and the log are process-wide.
 */
using Platform;
using System.Numerics;

namespace Game.Tests.Demos;

[Collection("Engine")]
public sealed class PhysicsDemoTests
{
    public PhysicsDemoTests() => GameStatics.ResetAll();

    [Fact]
    public void PhysicsDemo_LightsItsTriggers_KeepsTheWalkerOnTheGround_AndLandsItsDrops()
    {
        SceneManager.RegisterScene(1, "Physics demo", DemoScenes.All["physics"]);
        SceneManager.LoadSceneImmediate(1);
        var highlights = GameObject.FindObjectsOfType<TriggerHighlight>();
        var walker = GameObject.Find("Walker");
        var drops = GameObject.FindObjectsOfType<Rigidbody>().Where(r => !r.isKinematic).ToArray();
        var litAtSomePoint = new HashSet<string>();
        var darkAtSomePoint = new HashSet<string>();
        float lowestDrop = float.MaxValue;
        var restedOnGround = new HashSet<Rigidbody>();

        for (int frame = 0; frame < 60 * 12; frame++)
        {
            Engine.Step(1f / 60f);
            // Each frame puts a trigger's name in one of the two sets. A name must end up in both,
            // so a trigger that stays lit, or stays dark, for the whole run fails.
            foreach (var h in highlights)
                (h.highlighted ? litAtSomePoint : darkAtSomePoint).Add(h.name);
            Assert.Equal(0f, walker.transform.position.Y);
            foreach (var d in drops)
            {
                float y = d.transform.position.Y;
                lowestDrop = MathF.Min(lowestDrop, y);
                // Both conditions are needed: a body is also slow just after its release, and it
                // passes through the height band while still falling. A resting centre lies near
                // 0.4.
                if (d.velocity.Length() < 0.05f && y is > 0.35f and < 0.45f) restedOnGround.Add(d);
            }
        }

        Assert.NotNull(Camera.main);
        Assert.Equal(new[] { "Pad", "Ring" }, highlights.Select(h => h.name).OrderBy(n => n));
        Assert.Equal(new[] { "Pad", "Ring" }, litAtSomePoint.OrderBy(n => n));
        Assert.Equal(new[] { "Pad", "Ring" }, darkAtSomePoint.OrderBy(n => n));
        Assert.Equal(3, drops.Length);
        // Each came to rest on the ground (radius 0.4, or half of a 0.8 box) and never sank through it on landing.
        Assert.Equal(3, restedOnGround.Count);
        // This is the height of the centre, so a dip of up to 0.3 m below the resting height is
        // tolerated on impact.
        Assert.True(lowestDrop > 0.1f, $"sank to {lowestDrop}");
        Assert.DoesNotContain(Debug.Entries, e => e.Level >= LogLevel.Warning);
    }
}
