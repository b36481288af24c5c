/// <summary>
/// The first-run tutorial through the real boot, played the way a player does: walk, grow the first bubble, step
/// out, fight, merge at the stand. A second run with every step done shows no hint.
/// </summary>
[Collection("Engine")]
public sealed class TutorialScenarioTests : IDisposable
{
    private readonly TestDataDir _dir = new("tutorial");

    /// <summary>
    /// The test disposes its hosts itself through using blocks, so only the statics and the folder
    /// are left to clear here.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        _dir.Dispose();
    }

    /// <summary>
    /// Null counts as not active, so a hint object that does not exist passes the checks for hidden
    /// hints and fails those for shown ones.
    /// </summary>
    private static bool Active(GameObject go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// The order is drag, expand, oxygen, merge. The tuple's text form, such as (1, 0, 0, 0), is
    /// also what the step log below is compared with.
    /// </summary>
    private static (int, int, int, int) Flags() =>
        (SA.SaveData.dragTutorial, SA.SaveData.expandTutorial, SA.SaveData.oxygenTutorial, SA.SaveData.mergeTutorial);

    /// <summary>
    /// Each call boots from the same folder, so a second call continues from the save the first run
    /// left. The caller owns the host and must dispose it before booting again.
    /// </summary>
    private GameHost BootToPlay()
    {
        var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 3 });
        Assert.True(host.RunUntil(() => PanelManager.manager != null && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 10f));
        host.Click("Start Button");
        Assert.True(SA.IsGame);
        return host;
    }

    /// <summary>
    /// Only X and Z are taken from the target; the player keeps their own height, so a raised
    /// marker does not lift them off the ground.
    /// </summary>
    private static void Teleport(Vector3 to)
    {
        var player = GameObject.FindWithTag("Player").transform;
        player.position = new Vector3(to.X, player.position.Y, to.Z);
    }

    [Fact]
    public void FreshSave_PlaysTheFourStepsInOrder_AndASecondRunShowsNoHint()
    {
        // Each step adds its name and the flags at that moment, so one comparison at the end
        // proves both the order and that no step set a later flag early.
        var order = new List<string>();
        using (var host = BootToPlay())
        {
            var t = TutorialManager.instance;
            Assert.Equal((0, 0, 0, 0), Flags());
            Assert.True(Active(t.dragTutorial) && Active(t.blocker));
            Assert.False(Active(t.expandTutorial));

            // Move: the hint goes after its time and the expand step follows.
            host.RunFor(t.dragTutorialTime + 0.1f);
            order.Add("drag " + Flags());
            Assert.False(Active(t.dragTutorial));
            Assert.True(Active(t.expandTutorial) && Active(t.expandHand) && Active(t.expandCube) && Active(t.blocker));
            // Transform.Find looks by name among the blocker's direct children.
            var cube = t.blocker.transform.Find("Tutorial Cube");
            Assert.True(cube != null && Active(cube.gameObject), "no cube over the pad");
            Assert.Same(t.expandCube.transform, t.expandHand.GetComponent<HintPointer>().worldTarget);

            // Expand: the free first stage of the starting sphere, bought on its pad.
            Teleport(t.expandCube.transform.position);
            // The pad takes time to fill while the player stands on it, so this waits for the
            // saved flag with 20 s as the limit.
            Assert.True(host.RunUntil(() => SA.SaveData.expandTutorial == 1, 20f), "the pad never bought the stage");
            order.Add("expand " + Flags());
            // The blocker has to go with this step, since the next one needs the player to walk
            // out of the sphere.
            Assert.False(Active(t.expandTutorial) || Active(t.expandHand) || Active(t.blocker));
            Assert.True(Active(t.oxygenTutorial1));

            // Oxygen: once the bubble has grown, out of it towards the next sphere, and a little further.
            host.RunFor(3f);
            var spheres = SphereManager.Instance.sphereList;
            var from = spheres[0].transform.position;
            var to = spheres[1].transform.position;
            // The stick works relative to the camera, so the world direction to the next sphere is
            // split into its share along the camera's right (stick X) and forward (stick Y).
            // Heights are dropped and the vectors normalised first, or the camera's tilt would
            // shorten the forward share. If the sphere lies straight along the camera's forward,
            // the stick gets (0, 1); straight to its right, (1, 0).
            var way = Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
            var camForward = Camera.main.transform.forward;
            var camRight = Camera.main.transform.right;
            var flatF = Vector2.Normalize(new Vector2(camForward.X, camForward.Z));
            var flatR = Vector2.Normalize(new Vector2(camRight.X, camRight.Z));
            host.Steer(new Vector2(Vector2.Dot(new Vector2(way.X, way.Z), flatR), Vector2.Dot(new Vector2(way.X, way.Z), flatF)));
            Assert.True(host.RunUntil(() => !OxygenHandler.PlayerInSphere, 20f), "the player never left the sphere");
            host.RunFor(0.8f);
            // Steering holds until it is changed, so without this the player would keep walking
            // through the waits that follow.
            host.Steer(Vector2.Zero);
            Assert.True(Active(t.oxygenTutorial2));
            Assert.False(Active(t.oxygenTutorial1));
            // The second oxygen hint goes away on its own after a while, and only then is the step
            // logged.
            host.RunFor(2.1f);
            order.Add("oxygen " + Flags());
            Assert.False(Active(t.oxygenTutorial2));

            // Merge: the next creature death reveals the stand.
            Assert.False(Active(t.weaponStand));
            // The test gives no attack input: the player stands outside the sphere and a creature
            // has to die in the ordinary course of play, hence the long limit. The message reports
            // the state needed to tell a dead player from missing enemies.
            Assert.True(host.RunUntil(() => Active(t.weaponStand), 90f), "no creature died; game " + SA.IsGame + ", enemies "
                + GameObject.FindObjectsOfType<DamageHandler>(false).Count(d => d.CompareTag("Enemy")) + ", in sphere " + OxygenHandler.PlayerInSphere
                + " at " + GameObject.FindWithTag("Player").transform.position + " t " + Time.time);
            Assert.True(Active(t.mergeTutorial));
            // A stand without a marker passes; only a marker that is present but disabled fails.
            Assert.True(t.weaponStand.GetComponent<WaypointMarker>()?.enabled ?? true);

            // Inactive children are searched too, and Single requires exactly one stand pad among
            // them.
            var standPad = t.weaponStand.GetComponentsInChildren<FillAndDo>(true).Single(p => p.isWeaponStand);
            Teleport(standPad.transform.position);
            Assert.True(host.RunUntil(() => Active(t.mergeTutorialHand), 20f), "the stand's pad never opened the merge screen");
            Assert.False(Active(t.mergeTutorialExit));
            // Gold for the purchases is granted up front, so the step cannot stall on an empty
            // wallet.
            GameManager.instance.EarnMoney(1000);
            host.Click("Buy Button"); // the first purchase: one upgrade, and the second hand takes over
            Assert.True(Active(t.mergeTutorialHand2));
            Assert.False(Active(t.mergeTutorialHand));
            // One purchase is not enough to finish the merge step; its flag is set by the second.
            Assert.Equal(0, SA.SaveData.mergeTutorial);
            host.Click("Buy Button");
            order.Add("merge " + Flags());
            Assert.False(Active(t.mergeTutorialHand2));
            Assert.True(Active(t.mergeTutorialExit));
        }
        Assert.Equal(new[] { "drag (1, 0, 0, 0)", "expand (1, 1, 0, 0)", "oxygen (1, 1, 1, 0)", "merge (1, 1, 1, 1)" }, order);
        // The host has been disposed by now, so this reads what the finished run left on disk.
        var saved = SaveFile.Load(_dir.File("save.data")).Data;
        Assert.Equal((1, 1, 1, 1), (saved.dragTutorial, saved.expandTutorial, saved.oxygenTutorial, saved.mergeTutorial));

        using (var host = BootToPlay())
        {
            var t = TutorialManager.instance;
            host.RunFor(3f);
            var hints = new[]
            {
                t.blocker, t.dragTutorial, t.expandTutorial, t.expandHand, t.oxygenTutorial1, t.oxygenTutorial2,
                t.mergeTutorial, t.mergeTutorialHand, t.mergeTutorialHand2, t.mergeTutorialExit,
            };
            // The hint's name goes into the message, as the list alone would not show which one
            // appeared.
            Assert.All(hints, h => Assert.False(Active(h), h?.name + " is showing"));
            Assert.Equal((1, 1, 1, 1), Flags());
        }
    }
}
