using Desktop;
using Raylib_cs;
using Image = Platform.Image;
using Material = Platform.Material;
using RColor = Raylib_cs.Color;

/// <summary>
/// World-space labels against the 3D frame, drawn in a real window: a label that belongs to the world is hidden
/// where a nearer object stands in front of it, even with an interface camera that clears depth after the scene;
/// one meant to stay on top (a health bar) is drawn over the object.
/// </summary>
[Collection("Engine")]
public sealed class WorldLabelDepthWindowedTests
{
    public WorldLabelDepthWindowedTests() => GameStatics.ResetAll();

    private const int W = 400, H = 300;

    /// <summary>A white square label 1.6 m across, 10 m ahead.</summary>
    private static void Label(string name, float x, bool occluded)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.occludedByScene = occluded;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(160, 160);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(x, 0f, 10f);
        var face = RectTransform.Create("Face", rt);
        face.Stretch();
        face.gameObject.AddComponent<Image>().color = Color.white;
    }

    [SkippableFact]
    public void WorldLabel_MarkedAsPartOfTheWorld_IsHiddenBehindANearerObject_AndAHealthBarIsNot()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") == null, "no display");
        Screen.width = W;
        Screen.height = H;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "label depth test");
        try
        {
            SceneRenderer.Load();
            UiRenderer.Load();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // As in the game scene: an interface camera after the main one that clears only depth.
            var ui = new GameObject("UI Camera").AddComponent<Camera>();
            ui.clearFlags = CameraClearFlags.Depth;
            ui.cullingMask = 1 << 5;
            ui.depth = 1f;
            // A small green block halfway to each label, covering its middle only.
            var green = new Material(ShaderKind.Unlit, new Color(0f, 1f, 0f));
            foreach (float x in new[] { -1.2f, 1.2f })
            {
                var block = new GameObject("Block");
                block.transform.position = new Vector3(x / 2f, 0f, 5f);
                block.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
                block.AddMesh(Meshes.Box, green);
            }
            Label("Plate", -1.2f, occluded: true);
            Label("Health Bar", 1.2f, occluded: false);
            Engine.Step(1f / 60f);

            Raylib_cs.Image shot = default;
            // Sprites and meshes reach the GPU over the first frames.
            for (int i = 0; i < 4; i++)
            {
                Raylib.BeginDrawing();
                SceneRenderer.DrawCameras(W, H);
                UiRenderer.Draw(W, H);
                Rlgl.DrawRenderBatchActive();
                if (i == 3) shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
            }
            Raylib.ExportImage(shot, Path.Combine(Game.Tests.Windowed.ExecutableRunner.ScreenshotDirectory, "label-depth.png"));
            RColor At(Vector3 world)
            {
                var s = cam.WorldToScreenPoint(world);
                return Raylib.GetImageColor(shot, (int)s.X, (int)s.Y);
            }
            static bool White(RColor c) => c.R > 230 && c.G > 230 && c.B > 230;
            static bool Green(RColor c) => c.G > 200 && c.R < 60 && c.B < 60;

            var plateMiddle = At(new Vector3(-1.2f, 0f, 10f));
            var plateCorner = At(new Vector3(-1.2f - 0.65f, 0.65f, 10f));
            var barMiddle = At(new Vector3(1.2f, 0f, 10f));
            Raylib.UnloadImage(shot);
            Assert.True(Green(plateMiddle), "the plate shows through the block: " + plateMiddle);
            Assert.True(White(plateCorner), "the plate is not drawn where nothing hides it: " + plateCorner);
            Assert.True(White(barMiddle), "the health bar is hidden by the block: " + barMiddle);
        }
        finally
        {
            UiRenderer.Unload();
            SceneRenderer.Unload();
            Raylib.CloseWindow();
            GameStatics.ResetAll();
        }
    }
}
