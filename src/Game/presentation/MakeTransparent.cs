/// <summary>
/// On a tree: turns it half transparent and back. The alpha goes into each renderer's own property overrides,
/// so the tree keeps sharing its materials (and its batch) with the others.
/// </summary>
public class MakeTransparent : Behaviour
{
    public const float TransparentAlpha = 0.5f;

    public MeshRenderer meshRenderer;

    /// <summary>The tree's other parts, made transparent with it.</summary>
    public List<MeshRenderer> parts = new();

    private MaterialPropertyBlock _block;

    public void ChangeToTransparent() => SetAlpha(TransparentAlpha);

    public void ChangeToOpaque() => SetAlpha(1f);

    /// <summary>The colour the renderer draws with now: its override, else its material's.</summary>
    public static Color CurrentColor(Renderer r, MaterialPropertyBlock scratch)
    {
        r.GetPropertyBlock(scratch);
        if (scratch.TryGetVector(Material.ColorId, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        return r.sharedMaterial != null ? r.sharedMaterial.color : Color.white;
    }

    private void SetAlpha(float alpha)
    {
        _block ??= new MaterialPropertyBlock();
        Set(meshRenderer, alpha);
        foreach (var p in parts) Set(p, alpha);
    }

    private void Set(Renderer r, float alpha)
    {
        if (r == null) return;
        var c = CurrentColor(r, _block);
        _block.SetColor(Material.ColorId, new Color(c.r, c.g, c.b, alpha));
        r.SetPropertyBlock(_block);
    }
}
