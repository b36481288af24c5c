/// <summary>
/// The stress showcase (--demo crowd): a level of content with four life spheres and its trees, a robot walking
/// round the middle, 13 creature stand-ins chasing it on the level's navigation mesh with health bars over them,
/// 40 projectiles in flight, 5 bursts of gold coins, about 2,000 particles and 20 floating labels, seen from the
/// game camera. Everything is built once and reused, as the game's pools do; the creatures share their materials
/// and each shows its own hue through a property block.
/// </summary>
internal static class CrowdDemo
{
    public const int Creatures = 13, Projectiles = 40, CoinBursts = 5, CoinsPerBurst = 10, Labels = 20;

    /// <summary>Live particles the emitters hold once they have filled (about 2,000).</summary>
    public const int ParticleTarget = 2000;

    public static void Build()
    {
        Application.targetFrameRate = 60;
        CombatContent.ShowcaseShell();
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog(28f, 110f);
        ScenePieces.Sun();

        var catalog = GameContent.Levels ?? LevelCatalog.LoadPackaged();
        var template = catalog.Templates[Math.Min(2, catalog.Templates.Count - 1)];
        var level = LevelBuilder.Build(template);
        var g = template.Ground[0];
        var centre = new Vector3(g.Center.X, 0f, g.Center.Y);

        var director = new GameObject("Crowd Director").AddComponent<CrowdDirector>();
        director.centre = centre;
        director.template = template;
        AddSpheres(template, centre, level.transform);

        var robot = Object.Instantiate(PlayerTemplate.Template, centre + new Vector3(6f, 0f, 0f), Quaternion.Identity);
        robot.GetComponent<WeaponController>().enabled = false;
        director.robot = robot.transform;

        CrowdStandIns.Build(director, Creatures);
        CrowdStandIns.Projectiles(director, Projectiles);
        CrowdStandIns.Coins(director, CoinBursts, CoinsPerBurst);
        CrowdStandIns.Labels(director, Labels);
        CrowdStandIns.Emitters(director, ParticleTarget);

        // Creatures do not report touching each other: the layer matrix keeps the crowd's triggers quiet.
        Physics.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
        cam.AddComponent<CameraBrain>();
        var follow = new GameObject("Follow Cam").AddComponent<VirtualCamera>();
        follow.rig = CameraRig.FollowBehind;
        follow.Follow = robot.transform;
        follow.priority = 10;
        follow.distance = 19f;
        follow.pitch = 50f;
    }

    /// <summary>The start sphere and three more on the level's ground around the middle, on their green discs.</summary>
    private static void AddSpheres(LevelTemplate t, Vector3 centre, Transform parent)
    {
        var spots = new[] { new Vector3(11f, 0f, -10f), new Vector3(10f, 0f, 12f), new Vector3(-9f, 0f, 16f) };
        float[] sizes = { 8f, 8f, 7f };
        for (int i = 0; i < spots.Length; i++)
        {
            var at = centre + spots[i];
            if (!t.OnGround(at)) continue;
            ScenePieces.LifeSphere(at, sizes[i]).transform.SetParent(parent, true);
        }
    }
}
