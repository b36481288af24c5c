namespace Desktop;

/// <summary>Draws the UI canvases over the 3D frame.</summary>
internal static class UiRenderer
{
    public static void Load() { }

    public static void Draw(int screenWidth, int screenHeight) { }

    public static void Unload() { }
}
