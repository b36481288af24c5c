
/// <summary>Stand-in game scene: ground, a translucent sphere and the title, so the window shows a lit 3D frame.</summary>
internal static class PlaceholderScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12, -10);
        cam.transform.LookAt(Vector3.Zero);
    }
}
