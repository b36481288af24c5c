/// <summary>
/// Plays the player demo for 14 seconds and checks the path walked and the order of the animation
/// states. The loop records the farthest distance from the start during the first 4 seconds, and
/// the name of each state as it begins. The expected order is then matched against that list. The
/// constructor resets the statics first, because PlayerScript.Instance and the log outlast a scene.
/// </summary>
[Collection("Engine")]
public sealed class PlayerDemoTests
{
    public PlayerDemoTests() => GameStatics.ResetAll();

    [Fact]
    public void PlayerDemo_WalksACircle_ThenJabsFlinchesDiesAndStandsUp()
    {
        SceneManager.RegisterScene(1, "Demo", DemoScenes.All["player"]);
        SceneManager.LoadSceneImmediate(1);
        var player = PlayerScript.Instance;
        var animator = player.GetComponent<Animator>();
        var start = player.transform.position;
        var seen = new List<string>();
        float far = 0f;
        for (int i = 0; i < 60 * 14; i++)
        {
            Engine.Step(1f / 60f);
            string state = animator.GetCurrentAnimatorStateInfo(0).stateName;
            // Only changes are recorded, so a state held for a hundred frames gives one entry.
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
            if (i < 60 * 4) far = MathF.Max(far, Vector3.Distance(start, player.transform.position));
        }
        // The first stretch turns the steering a full circle and more: the walk leaves its start and comes round.
        Assert.InRange(far, 3f, 12f);
        var order = new[] { "walk", "idle", "Punch", "idle", "Hit", "idle", "walk", "dead", "idle" };
        int at = 0;
        // Walks the expected order forward through the states seen. Extra states in between are
        // skipped, but an expected one that is missing or comes too early stops the count short of
        // nine.
        foreach (var s in seen)
            if (at < order.Length && s == order[at]) at++;
        Assert.True(at == order.Length, "states seen: " + string.Join(" ", seen));
        Assert.NotNull(Camera.main);
        Assert.DoesNotContain(Debug.Entries, e => e.Level != LogLevel.Info);
    }
}
