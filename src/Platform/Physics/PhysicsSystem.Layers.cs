namespace Platform;

// The layer collision matrix: for each layer, the layers whose colliders it meets. Contacts of every kind
// (triggers, character movers against solids, dynamic bodies in the solver) pass through it; so do the queries
// that ask for a layer's mask. The matrix is symmetric and starts with every pair meeting.
internal sealed partial class PhysicsSystem
{
    private static readonly int[] _layerMasks = NewMatrix();

    private static int[] NewMatrix()
    {
        var m = new int[32];
        Array.Fill(m, LayerMask.AllLayers);
        return m;
    }

    internal static void SetIgnore(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
    }

    internal static bool GetIgnore(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1 << b)) == 0;
    }

    internal static int MaskOf(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    internal static bool LayersMeet(Collider a, Collider b) =>
        (_layerMasks[a._gameObject.layer] & (1 << b._gameObject.layer)) != 0;

    private static void ResetMatrix() => Array.Fill(_layerMasks, LayerMask.AllLayers);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }
}
