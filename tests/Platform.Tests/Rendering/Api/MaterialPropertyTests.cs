/*
 * Pins down how materials store properties and how renderers share, copy and override them.
 * Reading material gives a renderer its own copy, sharedMaterial hands out the common one, and a
 * MaterialPropertyBlock changes a single renderer without any copy. Further tests cover the global
 * list of active renderers and world bounds. The constructor resets the engine before a test, and
 * no test steps a frame, so the effects must be visible at once.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering.Api;

[Collection("Engine")]
public sealed class MaterialPropertyTests
{
    public MaterialPropertyTests() => Engine.Reset();

    [Fact]
    public void Properties_ReadBackByNameAndById_WhenSetEitherWay()
    {
        var m = new Material(ShaderKind.Lit);
        m.SetColor("_EmissionColor", new Color(0.45f, 0.45f, 0.45f, 1f));
        m.SetFloat(Shader.PropertyToID("_SeeThroughAmount"), 0.5f);
        m.SetVector("_CullerParams", new Vector4(1f, 2f, 3f, 4f));
        // Writes the same property that GetColor("_Color") reads back below.
        m.color = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        Assert.Equal(new Color(0.45f, 0.45f, 0.45f, 1f), m.GetColor(Material.EmissionColorId));
        Assert.Equal(0.5f, m.GetFloat("_SeeThroughAmount"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), m.GetVector(Material.CullerParamsId));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.GetColor("_Color"));
        Assert.True(m.HasProperty("_CullerParams"));
        Assert.False(m.HasProperty("_Glossiness"));
        // Reading a property that was never set yields zero instead of throwing; HasProperty is
        // the way to tell it from a stored zero.
        Assert.Equal(Vector4.Zero, m.GetVector("_Glossiness"));
    }

    /// <summary>
    /// Lit turns transparent once alpha drops below 1, while the two Transparent kinds and
    /// SphereFresnel are so even at alpha 1.
    /// </summary>
    [Theory]
    [InlineData(ShaderKind.Lit, 1f, false)]
    [InlineData(ShaderKind.Lit, 0.5f, true)]
    [InlineData(ShaderKind.LitTransparent, 1f, true)]
    [InlineData(ShaderKind.SphereFresnel, 1f, true)]
    [InlineData(ShaderKind.Unlit, 1f, false)]
    [InlineData(ShaderKind.UnlitTransparent, 1f, true)]
    public void IsTransparent_FollowsTheShaderKindAndTheColoursAlpha(ShaderKind kind, float alpha, bool transparent)
    {
        var m = new Material(kind, new Color(1f, 1f, 1f, alpha));

        Assert.Equal(transparent, m.isTransparent);
    }

    [Fact]
    public void Material_CopiesTheSharedMaterialOnFirstAccessOnly()
    {
        var shared = new Material(ShaderKind.Lit, Color.green) { name = "Tree" };
        var a = new GameObject("A").AddMesh(Meshes.Box, shared);
        var b = new GameObject("B").AddMesh(Meshes.Box, shared);

        // This read makes the copy and also installs it as the renderer's sharedMaterial, which is
        // why both properties return the same object afterwards.
        var own = a.material;
        own.color = own.color.WithAlpha(0.5f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(1f, shared.color.a);
        Assert.Same(shared, b.sharedMaterial);
        // Reading b.material here is itself the first access that copies, so the check that B
        // still shares has to come before it and the check that it no longer does after it.
        Assert.Equal(1f, b.material.color.a);
        Assert.NotSame(shared, b.sharedMaterial);
    }

    [Fact]
    public void SharedMaterial_ChangesShowOnEveryRendererThatSharesIt()
    {
        var shared = new Material(ShaderKind.Lit);
        var a = new GameObject("A").AddMesh(Meshes.Box, shared);
        var b = new GameObject("B").AddMesh(Meshes.Box, shared);

        // Goes through sharedMaterial on purpose: going through material would copy first, and B
        // would not see the change.
        a.sharedMaterial.SetVector("_CullerParams", new Vector4(0f, 1f, 0f, 3f));

        Assert.Equal(3f, b.sharedMaterial.GetVector("_CullerParams").W);
    }

    [Fact]
    public void AssigningMaterial_SharesTheAssignedMaterialUntilTheNextCopy()
    {
        var grey = new Material(ShaderKind.Lit, Color.gray);
        var r = new GameObject("Creature").AddMesh(Meshes.Sphere, new Material());

        // Assigning stores the given object without copying it, which the next check proves by
        // identity.
        r.material = grey;
        Assert.Same(grey, r.sharedMaterial);

        // Reading the per-object material after an assignment copies it, so the shared asset stays untouched.
        r.material.color = Color.red;
        Assert.Equal(Color.gray, grey.color);
    }

    [Fact]
    public void MaterialSlots_ReadIndependently_WhenARendererHasSeveral()
    {
        var body = new Material(ShaderKind.Lit);
        var glow = new Material(ShaderKind.Lit);
        var r = new GameObject("Player").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = Meshes.Capsule;
        r.sharedMaterials = new[] { body, glow };

        // The array elements are references, so this edits glow itself; body, in slot 0, must not
        // gain the property.
        r.sharedMaterials[1].SetColor("_EmissionColor", new Color(0.45f, 0.45f, 0.45f, 1f));

        Assert.Equal(0.45f, glow.GetColor("_EmissionColor").r);
        Assert.False(body.HasProperty("_EmissionColor"));
        Assert.Equal(2, r.materialCount);
    }

    [Fact]
    public void ActiveRenderers_TrackActivationAndEnabling()
    {
        var go = new GameObject("Piece");
        var r = go.AddMesh(Meshes.Box, new Material());
        Assert.Contains(r, Renderer.Active);

        // The renderer's own flag and its object's active state are tested one at a time, since
        // either alone must take it off the list.
        r.enabled = false;
        Assert.DoesNotContain(r, Renderer.Active);
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, Renderer.Active);
        go.SetActive(true);
        Assert.Contains(r, Renderer.Active);
        // The immediate form is needed because no frame runs here in which a deferred destruction
        // could take place.
        EngineObject.DestroyImmediate(go);
        Assert.DoesNotContain(r, Renderer.Active);
    }

    [Fact]
    public void Bounds_FollowTheTransform_WhenTheObjectMoves()
    {
        var go = new GameObject("Box");
        var r = go.AddMesh(Meshes.Box, new Material());
        go.transform.localScale = new Vector3(2f, 4f, 2f);
        go.transform.position = new Vector3(5f, 2f, 0f);

        Assert.Equal(new Vector3(5f, 2f, 0f), r.bounds.center);
        // Extents are half sizes: a unit box scaled by (2, 4, 2) reaches 1, 2 and 1 from its
        // centre.
        Assert.Equal(new Vector3(1f, 2f, 1f), r.bounds.extents);

        // A quarter turn about Z swaps the X and Y extents of the axis-aligned bounds, from 1 and
        // 2 to 2 and 1. The comparison allows for the rounding that the rotation brings in.
        go.transform.rotation = QuaternionEx.Euler(0f, 0f, 90f);
        Assert.Equal(2f, r.bounds.extents.X, 4);
        Assert.Equal(1f, r.bounds.extents.Y, 4);
    }

    [Fact]
    public void PropertyBlock_OverridesOneRendererOnly_AndLeavesTheMaterialShared()
    {
        var shared = new Material(ShaderKind.Lit, Color.green);
        var a = new GameObject("A").AddMesh(Meshes.Box, shared);
        var b = new GameObject("B").AddMesh(Meshes.Box, shared);
        var block = new MaterialPropertyBlock();
        block.SetColor("_EmissionColor", new Color(0.45f, 0.45f, 0.45f, 1f));
        block.SetFloat(Material.SeeThroughAmountId, 0.5f);

        a.SetPropertyBlock(block);
        // The renderer keeps a copy: later changes to the caller's block do not reach it.
        block.SetFloat(Material.SeeThroughAmountId, 0.9f);

        // Setting a block must not trigger the per-object copy that reading material does, so both
        // renderers keep the same material.
        Assert.Same(shared, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.False(shared.HasProperty("_EmissionColor"));
        Assert.True(a.HasPropertyBlock());
        Assert.False(b.HasPropertyBlock());
        Assert.Null(b.propertyBlock);
        Assert.Equal(0.45f, a.propertyBlock.GetColor(Material.EmissionColorId).r);
        Assert.Equal(0.5f, a.propertyBlock.GetFloat("_SeeThroughAmount"));

        // GetPropertyBlock fills an object owned by the caller. Passing the same one for B, which
        // has no block, must also wipe the values left from A.
        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.True(read.SameAs(a.propertyBlock));
        b.GetPropertyBlock(read);
        Assert.True(read.isEmpty);

        // Null removes the override altogether, so the renderer is back to the plain material.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock());
    }

    [Fact]
    public void PropertyBlock_OverridesTheMainTexture_EvenWithNone()
    {
        var tex = new ProceduralTexture(ProceduralPattern.Grass, Color.green, Color.white);
        var block = new MaterialPropertyBlock();
        // The Try form separates a texture that was never set from one explicitly set to null: the
        // first returns false, the second true with a null result.
        Assert.False(block.TryGetMainTexture(out _));

        block.SetTexture("_MainTex", null);
        Assert.True(block.TryGetMainTexture(out var none));
        Assert.Null(none);
        block.SetTexture("_MainTex", tex);
        Assert.Same(tex, block.GetTexture("_MainTex"));
        block.Clear();
        Assert.True(block.isEmpty);
    }
}
