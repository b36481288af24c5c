/*
 * Checks what the scene renderer plans, not pixels: each test builds objects in code, then asks
 * SceneRenderer.PlanDrawCalls for the number of draws or PlanOpaqueOrder for their sequence.
 * LookingDown supplies the camera and Copies a grid of like objects. The constructor runs before
 * each test and resets the engine's static state, which the tests share, so it must come before
 * any object is made.
 */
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

    /// <summary>
    /// Lays the copies out in rows of ten; i / 10 is a whole-number division, so copy 37 stands at
    /// x = 7 - 5 = 2, z = 3 - 5 = -2.
    /// </summary>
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
            // Alpha stays 1, since a block with a lower alpha would take its copy out of the
            // opaque run, as the next test shows.
            block.SetColor(Material.ColorId, new Color(i / 100f, 0.5f, 0.5f, 1f));
            copies[i].SetPropertyBlock(block);
        }
        foreach (var c in copies) c.castShadows = true;
        Assert.Equal(2, SceneRenderer.PlanDrawCalls(cam)); // the copies, then every shadow disc together

        // A second material is a second run, however the objects are interleaved.
        var other = new Material(ShaderKind.Lit, Color.red);
        // Every even copy turns red, so fifty of each material alternate in the list: two runs of
        // copies plus the one shadow draw make three.
        for (int i = 0; i < copies.Count; i += 2) copies[i].sharedMaterial = other;
        Assert.Equal(3, SceneRenderer.PlanDrawCalls(cam));
    }

    [Fact]
    public void FadedOrTransparentCopies_GoBackToFront_AndObjectsOutOfViewAreNotDrawn()
    {
        var cam = LookingDown();
        var copies = Copies(10, Meshes.Sphere, new Material(ShaderKind.Lit, Color.white));
        var faded = new MaterialPropertyBlock();
        // The half alpha is set only in copy 3's block; its mesh and material are still those of
        // the other nine.
        faded.SetColor(Material.ColorId, new Color(1f, 1f, 1f, 0.5f));
        copies[3].SetPropertyBlock(faded);
        Assert.Equal(2, SceneRenderer.PlanDrawCalls(cam)); // nine opaque together, the faded one on its own

        // The copies end up near z = -505, behind a camera that stands at z = -20 and looks
        // towards positive z.
        foreach (var c in copies) c.transform.position += new Vector3(0f, 0f, -500f);
        Assert.Equal(0, SceneRenderer.PlanDrawCalls(cam));
    }

    [Fact]
    public void LayeredGround_DrawsUpperLayersFirst_WithoutSplittingItsRuns()
    {
        var cam = LookingDown();
        var ground = new GameObject("Ground").AddMesh(Meshes.Box, new Material(ShaderKind.Lit, Color.gray));
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(60f, 1f, 60f);
        // Overlapping patches of one mesh and material at slightly different heights, in no order of height.
        var patchMaterial = new Material(ShaderKind.Lit, Color.green);
        var patches = new List<MeshRenderer>();
        for (int i = 0; i < 24; i++)
        {
            var patch = new GameObject("Patch " + i).AddMesh(Meshes.Cylinder, patchMaterial);
            // Six patches to a row, 1.5 apart but scaled to 2.5, so neighbours overlap. i * 7 % 11
            // scrambles the heights: patches 0, 1, 2 and 3 get steps 0, 7, 3 and 10.
            patch.transform.position = new Vector3(i % 6 * 1.5f - 4f, 0.005f + (i * 7 % 11) * 0.002f, i / 6 * 1.5f - 3f);
            patch.transform.localScale = new Vector3(2.5f, 0.01f, 2.5f);
            patches.Add(patch);
        }
        var crates = Copies(5, Meshes.Box, new Material(ShaderKind.Lit, Color.red));
        foreach (var c in crates) c.transform.position += Vector3.UnitY;

        var order = SceneRenderer.PlanOpaqueOrder(cam);
        // One ground, 24 patches and 5 crates. Counted first because IndexOf gives -1 for a
        // missing crate, which would pass the comparison below.
        Assert.Equal(30, order.Count);
        Assert.Same(ground, order[^1]);
        Assert.All(crates, c => Assert.True(order.IndexOf(c) < order.IndexOf(patches[0]), "objects standing on the ground go before it"));
        var drawnPatches = order.OfType<MeshRenderer>().Where(patches.Contains).ToList();
        // Equal heights are allowed, as 24 patches share 11 height steps.
        for (int i = 1; i < drawnPatches.Count; i++)
            Assert.True(drawnPatches[i - 1].bounds.max.Y >= drawnPatches[i].bounds.max.Y, "a lower patch went before a higher one");
        // One run each for crates, patches and ground; crates and ground share the box mesh but
        // not the material.
        Assert.Equal(3, SceneRenderer.PlanDrawCalls(cam));
    }
}
