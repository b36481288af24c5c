/// <summary>
/// The game scene (build index 1): cameras and rigs, light and fog, the managers, the level placed by the level
/// selection, and the interface.
/// </summary>
internal static class GameScene
{
    public static void Build()
    {
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog(28f, 110f);
        ScenePieces.Sun();

        var managers = new GameObject("Managers");
        var gm = managers.AddComponent<GameManager>();
        var spawn = managers.AddComponent<LevelSpawnManager>();
        var catalog = GameContent.Levels;
        spawn.levelCount = catalog.LevelCount;
        spawn.tutorialLevels = (int[])catalog.TutorialLevels.Clone(); // the scene may change its copy, never the catalogue
        managers.AddComponent<TimeManager>();
        managers.AddComponent<SettingsScript>();
        CombatContent.AddManagers(WeaponCatalog.Packaged);
        CreatureContent.AddManagers();

        var player = GamePlayer.Build();
        gm.player = player;
        gm.playerSphere = player.transform.Find("Bubble")?.gameObject;

        BuildCameras(gm, player.transform);
        SeeThroughContent.Build(GameObject.Find("Main Camera").GetComponent<Camera>(), player.transform);
        GameUi.Build(gm);
    }

    private static void BuildCameras(GameManager gm, Transform player)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
        cam.AddComponent<CameraBrain>();

        var follow = new GameObject("Follow Cam");
        var rig = follow.AddComponent<VirtualCamera>();
        rig.rig = CameraRig.FollowBehind;
        rig.Follow = player;
        rig.priority = 10;
        rig.distance = 19f;
        rig.pitch = 50f;
        // Any window shape keeps the design frame's view; the window may change shape at any time.
        follow.AddComponent<FOVScaler>().updateInEditor = true;

        var top = new GameObject("TopDown Cam");
        var topRig = top.AddComponent<VirtualCamera>();
        topRig.rig = CameraRig.TopDown;
        topRig.Follow = player;
        topRig.priority = 20;
        topRig.distance = 30f;
        top.AddComponent<FOVScaler>().updateInEditor = true;
        top.SetActive(false);
        gm.playerTopDownCam = top;

        var face = new GameObject("Face Cam");
        var faceRig = face.AddComponent<VirtualCamera>();
        faceRig.rig = CameraRig.FaceCloseUp;
        faceRig.Follow = player;
        faceRig.LookAt = player;
        faceRig.priority = 30;
        // A close view from in front at waist height: the robot's head sits in the upper part of the screen, above
        // the merge screen's board that this camera is used with.
        faceRig.distance = 2.7f;
        faceRig.offset = new Vector3(0f, 0.9f, 0f);
        faceRig.fieldOfView = 50f;
        face.SetActive(false);
        gm.faceCam = face;

        // The interface camera draws only the UI layer over the world; the face close-up replaces it.
        var ui = new GameObject("UI Camera");
        var uiCam = ui.AddComponent<Camera>();
        uiCam.clearFlags = CameraClearFlags.Depth;
        uiCam.cullingMask = 1 << 5;
        uiCam.depth = 1f;
        var match = ui.AddComponent<uicamera>();
        match.cam = uiCam;
        match.refCamera = camera;
        gm.UIcam = ui;
    }
}
