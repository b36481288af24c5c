/// <summary>
/// Small world-space canvases: flat on the ground (pads) or upright and turned to the camera (signs); nearer scene
/// surfaces hide them.
/// </summary>
internal static class WorldCanvas
{
    /// <summary>Metres per canvas unit.</summary>
    public const float Scale = 0.01f;

    public static RectTransform Flat(string name, Transform parent, Vector3 at, Vector2 size)
    {
        var rt = Make(name, parent, at, size);
        rt.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        return rt;
    }

    public static RectTransform Upright(string name, Transform parent, Vector3 at, Vector2 size, bool faceCamera = true)
    {
        var rt = Make(name, parent, at, size);
        if (faceCamera) rt.gameObject.AddComponent<LookAtCamera>();
        return rt;
    }

    private static RectTransform Make(string name, Transform parent, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.localPosition = at;
        rt.sizeDelta = size;
        rt.localScale = new Vector3(Scale, Scale, Scale);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // Plates and signs are part of the world: a tree or the robot in front of one hides it.
        canvas.occludedByScene = true;
        return rt;
    }
}
