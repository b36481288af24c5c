/// <summary>What sets one creature kind apart in its template: its body and clips, its height, where it bites,
/// where its bar floats and how it burns. Materials are made once per kind and shared by all its instances.</summary>
internal sealed class CreatureLook
{
    public string Name;

    /// <summary>Height of the pivot above the ground, metres (fliers hover higher).</summary>
    public float Hover;

    /// <summary>Builds the visible body under the rig (whose origin is on the ground, +Z forward, metres) and
    /// returns the renderer that turns grey at death.</summary>
    public Func<Transform, Renderer> BuildBody;

    public AnimatorController Controller;
    public Material BaseMat;
    public Material GreyMat;

    /// <summary>Centre of the bite's reach, in the creature's own space.</summary>
    public Vector3 BiteReach;

    /// <summary>Height of the health bar above the pivot.</summary>
    public float BarHeight;

    /// <summary>Centre and radius of the burning effect, in the creature's own space.</summary>
    public Vector3 BurnAt;
    public float BurnRadius = 0.45f;

    /// <summary>Colour of the spawn effect's sparks.</summary>
    public Color SpawnTint;
}
