/// <summary>
/// On a level's root: the outline of its land, where the water begins. The player is kept on it
/// (<see cref="StayOnGround"/>); it is the level's own and not the creatures' navigation mesh, so nothing done to
/// that mesh (obstacles cut out, a re-bake) can move the player. A bought bridge adds its outline and rebuilds.
/// </summary>
public class LevelShore : Behaviour
{
    /// <summary>The level being played, or null between levels.</summary>
    public static LevelShore current { get; private set; }

    /// <summary>The land's outlines, world x,z in metres.</summary>
    public List<Vector2[]> outlines = new();

    /// <summary>The usual <see cref="margin"/>, in metres.</summary>
    public const float DefaultMargin = 0.4f;

    /// <summary>How far inside the shore line a walker's centre stays, in metres.</summary>
    public float margin = DefaultMargin;

    private NavMeshData _landMesh;
    private NavMeshBake _landBake;

    // The outline is baked on a worker (a pure computation over copies of the outlines) and taken at its first use,
    // waiting then if need be, so the frame that builds the level does not also pay for it.
    private NavMeshData _land
    {
        get
        {
            if (_landBake != null)
            {
                _landMesh = _landBake.Result;
                _landBake = null;
            }
            return _landMesh;
        }
    }

    public override void OnEnable()
    {
        current = this;
        Rebuild();
    }

    public override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Takes the outlines again (after one was added or changed).</summary>
    public void Rebuild()
    {
        _landMesh = null;
        _landBake = outlines.Count == 0 ? null : NavMeshBake.Start(outlines, Array.Empty<Vector2[]>(), margin);
    }

    /// <summary>Starts baking a level's land ahead of the level (the shore of a level to come, on a worker); the
    /// level's own shore then takes that bake instead of starting one.</summary>
    public static void BakeAhead(List<Vector2[]> outlines, float margin = DefaultMargin)
    {
        if (outlines.Count > 0) NavMeshBake.Start(outlines, Array.Empty<Vector2[]>(), margin);
    }

    /// <summary>The nearest point on land to <paramref name="p"/> (at its height), or p itself when it is on land.</summary>
    public Vector3 Clamp(Vector3 p)
    {
        if (_land == null || _land.IsOnMesh(p)) return p;
        var q = _land.ClampToMesh(p);
        return new Vector3(q.X, p.Y, q.Z);
    }

    public bool OnLand(Vector3 p) => _land == null || _land.IsOnMesh(p);

    internal static void ClearStatics() => current = null;
}
