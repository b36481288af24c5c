using System.Numerics;

namespace Platform;

/// <summary>
/// A copy effect on the graphic of the same object (texts above all): extra copies of the graphic drawn behind
/// it in <see cref="effectColor"/>, offset by <see cref="effectDistance"/> canvas units (x right, y up).
/// <see cref="Behaviour.enabled"/> switches it.
/// </summary>
public abstract class BaseMeshEffect : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    public Vector2 effectDistance = new(1f, -1f);

    /// <summary>The copies' alpha is multiplied by the graphic's.</summary>
    public bool useGraphicAlpha = true;

    /// <summary>The offsets of the copies this effect draws.</summary>
    public abstract int GetOffsets(Span<Vector2> offsets);
}

/// <summary>A drop shadow: one copy at <see cref="BaseMeshEffect.effectDistance"/>.</summary>
public class Shadow : BaseMeshEffect
{
    public override int GetOffsets(Span<Vector2> offsets)
    {
        offsets[0] = effectDistance;
        return 1;
    }
}

/// <summary>An outline: four copies at (±x, ±y) of <see cref="BaseMeshEffect.effectDistance"/>.</summary>
public class Outline : BaseMeshEffect
{
    public override int GetOffsets(Span<Vector2> offsets)
    {
        var d = effectDistance;
        offsets[0] = new Vector2(d.X, d.Y);
        offsets[1] = new Vector2(d.X, -d.Y);
        offsets[2] = new Vector2(-d.X, d.Y);
        offsets[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}
