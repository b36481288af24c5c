using System.Numerics;

namespace Platform;

/// <summary>
/// Queries of the 3D scene. They see the colliders of active objects whose collider component is enabled, triggers
/// included, as their Transforms are at the moment of the call (also from Update).
/// </summary>
public static class Physics
{
    /// <summary>
    /// Gives the rigid bodies and colliders on and under an inactive object their physics bodies and shapes now,
    /// put away as after a first use: a pool that stores its objects inactive calls this as it fills, so that an
    /// object's first show builds nothing. An active object is left alone.
    /// </summary>
    public static void Prepare(GameObject root) => PhysicsSystem.Instance.Prepare(root);

    /// <summary>
    /// Starts making the physics world on a worker thread, so the first scene with colliders takes it ready rather
    /// than making it in its first frame. Nothing else changes: an empty world made ahead is one made on the spot.
    /// </summary>
    public static void PrepareWorld() => PhysicsSystem.Instance.PrepareWorld();

    /// <summary>The colliders whose shapes reach into the sphere, in the order the colliders were created.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerMask.AllLayers)
    {
        var hits = PhysicsSystem.Instance.OverlapSphere(position, radius, layerMask);
        if (hits.Count == 0) return Array.Empty<Collider>();
        var result = new Collider[hits.Count];
        hits.CopyTo(result);
        return result;
    }

    /// <summary>Non-allocating form: fills <paramref name="results"/> (as many as fit) and returns how many it stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = LayerMask.AllLayers)
    {
        var hits = PhysicsSystem.Instance.OverlapSphere(position, radius, layerMask);
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>. A ray that starts inside a collider
    /// passes out of it without hitting it. The default mask leaves out the "Ignore Raycast" layer.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        PhysicsSystem.Instance.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Makes colliders on <paramref name="layer1"/> and <paramref name="layer2"/> ignore each other (or meet again
    /// with <paramref name="ignore"/> false): no trigger or collision contacts between them, no pushing in the
    /// solver, and character movers on one walk through solids on the other. Contacts already going end with an
    /// exit at the next physics step. A layer may ignore itself. The matrix lasts until the engine is reset.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsSystem.SetIgnore(layer1, layer2, ignore);

    /// <summary>True when the matrix keeps the two layers apart.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsSystem.GetIgnore(layer1, layer2);

    /// <summary>The layers that colliders on <paramref name="layer"/> meet: the mask for a query made on its behalf.</summary>
    public static int GetLayerCollisionMask(int layer) => PhysicsSystem.MaskOf(layer);
}
