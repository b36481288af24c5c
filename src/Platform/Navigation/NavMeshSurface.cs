using System.Numerics;

namespace Platform;

/// <summary>
/// A navigation mesh owned by a scene object (typically a level's root). When enabled it bakes from the outlines
/// below it: every active <see cref="NavMeshModifier"/> in its tree adds walkable ground or cuts out an obstacle,
/// plus the outlines in <see cref="walkable"/> and <see cref="obstacles"/>. <see cref="BuildNavMesh"/> bakes again
/// (after a bridge appears or an obstacle moves); disabling or destroying the surface removes its mesh. The
/// scene's active mesh (<see cref="NavMesh.Active"/>) is the union of every enabled surface, so several may exist
/// at once; agents move over to each new mesh where they stand.
/// </summary>
public class NavMeshSurface : Behaviour
{
    private static readonly List<NavMeshSurface> _enabled = new();
    private readonly List<NavMeshModifier> _modifiers = new(32);
    private readonly List<Vector2[]> _walkableNow = new(16), _obstaclesNow = new(32);

    /// <summary>Clearance from walls and obstacles kept by an agent's centre, in metres.</summary>
    public float agentRadius = 0.4f;

    /// <summary>Height of the walkable ground (y), in metres.</summary>
    public float groundHeight;

    /// <summary>Extra walkable outlines, world x,z in metres (in either winding).</summary>
    public List<Vector2[]> walkable = new();

    /// <summary>Extra outlines cut out of the ground, world x,z in metres.</summary>
    public List<Vector2[]> obstacles = new();

    private NavMeshData _data;
    private NavMeshBake _bake;

    /// <summary>This surface's own mesh from its last bake (waiting for a bake still under way), or null while disabled.</summary>
    public NavMeshData navMeshData
    {
        get
        {
            if (_bake != null)
            {
                var bake = _bake;
                _bake = null;
                _data = bake.Result;
            }
            return _data;
        }
    }

    /// <summary>True while this surface's last bake has not been brought in yet (it may have finished on its worker).</summary>
    public bool bakePending => _bake != null;

    /// <summary>The enabled surfaces, in the order they were enabled.</summary>
    public static IReadOnlyList<NavMeshSurface> activeSurfaces => _enabled;

    public override void OnEnable()
    {
        _enabled.Add(this);
        BuildNavMesh();
    }

    public override void OnDisable()
    {
        _enabled.Remove(this);
        _bake = null;
        _data = null;
        NavMesh.RefreshSurfaces();
    }

    /// <summary>
    /// Bakes the mesh again from the current outlines and makes the scene's mesh follow. Does nothing while the
    /// surface is disabled. The bake runs on a worker from the outlines as they are now; the mesh is brought in
    /// when anything first reads it (the scene's mesh, a sample, an agent), waiting then if the worker is not
    /// done, so every read sees what a bake on the spot would have given. With agents on the mesh already it is
    /// brought in at once: they move over to the new mesh where they stand, as before.
    /// </summary>
    public void BuildNavMesh()
    {
        if (!_enabled.Contains(this)) return;
        long start = FrameProfile.Now();
        Gather(_walkableNow, _obstaclesNow);
        var bake = NavMeshBake.Start(_walkableNow, _obstaclesNow, agentRadius, groundHeight);
        _bake = bake;
        if (NavMesh.Agents.Count > 0) NavMesh.RefreshSurfaces();
        else NavMesh.MarkPending();
        FrameProfile.EndWork(typeof(NavMeshSurface), "bake", start);
    }

    /// <summary>The outlines a bake uses now: the lists above and the active modifiers in this object's tree.</summary>
    internal void Gather(List<Vector2[]> walk, List<Vector2[]> cut)
    {
        walk.Clear();
        cut.Clear();
        walk.AddRange(walkable);
        cut.AddRange(obstacles);
        _modifiers.Clear();
        // Inactive ones included, then judged by their own flags: while this object is being switched on, its
        // children are not yet marked active.
        gameObject.GetComponentsInChildren(true, _modifiers);
        foreach (var m in _modifiers)
        {
            if (!ActiveBelow(m.gameObject)) continue;
            var outline = m.WorldOutline();
            if (outline == null) continue;
            (m.area == NavMeshArea.NotWalkable ? cut : walk).Add(outline);
        }
    }

    private bool ActiveBelow(GameObject go)
    {
        for (var t = go.transform; t != null && !ReferenceEquals(t, transform); t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    internal static void ResetAll() => _enabled.Clear();
}

/// <summary>What a <see cref="NavMeshModifier"/> makes of its footprint.</summary>
public enum NavMeshArea
{
    Walkable,
    NotWalkable,
}

/// <summary>
/// Marks an object under a <see cref="NavMeshSurface"/> as walkable ground or as an obstacle cut out of it. Its
/// footprint is <see cref="outline"/> (object-local x,z) when set, else the ground-plane footprint of the collider
/// on its object (a box's rectangle, a sphere's or capsule's circle). Inactive objects take no part.
/// </summary>
public sealed class NavMeshModifier : Component
{
    public NavMeshArea area = NavMeshArea.Walkable;

    /// <summary>The footprint in the object's local x,z, in metres; null uses the collider's.</summary>
    public Vector2[] outline;

    /// <summary>The footprint in world x,z, or null when there is none.</summary>
    public Vector2[] WorldOutline()
    {
        var t = transform;
        var m = t.localToWorldMatrix;
        if (outline != null && outline.Length >= 3)
        {
            var w = new Vector2[outline.Length];
            for (int i = 0; i < w.Length; i++)
            {
                var p = Vector3.Transform(new Vector3(outline[i].X, 0f, outline[i].Y), m);
                w[i] = new Vector2(p.X, p.Z);
            }
            return w;
        }
        switch (GetComponent<Collider>())
        {
            case BoxCollider box:
            {
                var c = box.center;
                var h = box.size * 0.5f;
                var w = new Vector2[4];
                ReadOnlySpan<Vector2> corners = stackalloc Vector2[] { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
                for (int i = 0; i < 4; i++)
                {
                    var p = Vector3.Transform(c + new Vector3(h.X * corners[i].X, 0f, h.Z * corners[i].Y), m);
                    w[i] = new Vector2(p.X, p.Z);
                }
                return w;
            }
            case SphereCollider sphere:
                return Circle(Vector3.Transform(sphere.center, m), sphere.radius * MaxFlatScale(t));
            case CapsuleCollider capsule:
                return Circle(Vector3.Transform(capsule.center, m), capsule.radius * MaxFlatScale(t));
            default:
                return null;
        }
    }

    private static float MaxFlatScale(Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    private static Vector2[] Circle(Vector3 centre, float radius) =>
        radius > 0f ? NavMeshBuilder.Circle(new Vector2(centre.X, centre.Z), radius, 16) : null;
}
