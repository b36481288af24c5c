
/// <summary>Stand-in game scene: an island in the water with a life sphere, a few trees and rocks, seen from behind and above.</summary>
internal static class PlaceholderScene
{
    public static void Build()
    {
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog();
        ScenePieces.Sun();
        ScenePieces.Island(26f);

        var sphereCentre = new Vector3(0f, 0f, 4f);
        ScenePieces.LifeSphere(sphereCentre, 10f);
        ScenePieces.Character("Player", new Vector3(0f, 0f, 1f), new Color(1f, 0.55f, 0.25f));

        ScenePieces.Tree(new Vector3(-9f, 0f, 6f), 1.1f);
        ScenePieces.Tree(new Vector3(-12f, 0f, 12f), 1.3f);
        ScenePieces.Tree(new Vector3(10f, 0f, 13f), 1.2f);
        ScenePieces.Tree(new Vector3(7f, 0f, -4f), 0.9f);
        ScenePieces.Tree(new Vector3(-6f, 0f, 18f), 1f);
        ScenePieces.Rock(new Vector3(5f, 0f, -6f), 1.3f, 1);
        ScenePieces.Rock(new Vector3(-5f, 0f, -3f), 0.9f, 2);
        ScenePieces.Rock(new Vector3(12f, 0f, 4f), 1.6f, 3);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 60f;
        // Behind and above the player, 50° down, as the follow rig frames it.
        var aim = new Vector3(0f, 1f, 3f);
        cam.transform.rotation = QuaternionEx.Euler(50f, 0f, 0f);
        cam.transform.position = aim - cam.transform.forward * 20f;
    }
}
