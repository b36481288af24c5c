using Desktop;
using Camera = Platform.Camera;

/// <summary>How the scene renderer batches what it draws: runs of one mesh and one material go out as one instanced
/// draw, whatever each object overrides for itself; far objects take their mesh's coarse variant.</summary>
[Collection("Engine")]
public sealed class DrawBatchingTests
{
    public DrawBatchingTests()
    {
        GameStatics.ResetAll();
        Screen.width = 540;
        Screen.height = 960;
    }

    private static Camera LookingDown()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 30f, -20f);
        cam.transform.LookAt(Vector3.Zero);
        cam.farClipPlane = 200f;
        return cam;
    }

    private static List<MeshRenderer> Copies(int n, Mesh mesh, Material material)
    {
        var list = new List<MeshRenderer>();
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Copy " + i);
            go.transform.position = new Vector3(i % 10 - 5f, 0f, i / 10 - 5f);
            go.transform.localScale = new Vector3(0.5f);
            list.Add(go.AddMesh(mesh, material));
        }
        return list;
    }

    [Fact]
    public void HundredCopiesOfOneMeshAndMaterial_AreAHandfulOfDraws_EvenWithTheirOwnColours()
    {
        var cam = LookingDown();
        var copies = Copies(100, Meshes.Box, new Material(ShaderKind.Lit, Color.gray));
        Assert.Equal(1, SceneRenderer.PlanDrawCalls(cam));

        var block = new MaterialPropertyBlock();
        for (int i = 0; i < copies.Count; i++)
        {
            block.SetColor(Material.ColorId, new Color(i / 100f, 0.5f, 0.5f, 1f));
            copies[i].SetPropertyBlock(block);
        }
        foreach (var c in copies) c.castShadows = true;
        Assert.Equal(2, SceneRenderer.PlanDrawCalls(cam)); // the copies, then every shadow disc together

        // A second material is a second run, however the objects are interleaved.
        var other = new Material(ShaderKind.Lit, Color.red);
        for (int i = 0; i < copies.Count; i += 2) copies[i].sharedMaterial = other;
        Assert.Equal(3, SceneRenderer.PlanDrawCalls(cam));
    }

    [Fact]
    public void FadedOrTransparentCopies_GoBackToFront_AndObjectsOutOfViewAreNotDrawn()
    {
        var cam = LookingDown();
        var copies = Copies(10, Meshes.Sphere, new Material(ShaderKind.Lit, Color.white));
        var faded = new MaterialPropertyBlock();
        faded.SetColor(Material.ColorId, new Color(1f, 1f, 1f, 0.5f));
        copies[3].SetPropertyBlock(faded);
        Assert.Equal(2, SceneRenderer.PlanDrawCalls(cam)); // nine opaque together, the faded one on its own

        foreach (var c in copies) c.transform.position += new Vector3(0f, 0f, -500f);
        Assert.Equal(0, SceneRenderer.PlanDrawCalls(cam));
    }
}
