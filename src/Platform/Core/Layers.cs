/*
 * Maps layer numbers to names and packs sets of layers into an int, one bit per layer. LayerMask
 * resolves names through the shared table in Layers, so a mask built by name reflects the names
 * defined at that moment.
 */
namespace Platform;

/// <summary>Names of the 32 object layers.</summary>
public static class Layers
{
    private static readonly string[] _names = new string[32];

    static Layers() => Reset();

    public static void Define(int index, string name) => _names[index] = name;

    internal static void Reset()
    {
        // Clearing first removes names added through Define; slots not set below stay null,
        // meaning unnamed.
        Array.Clear(_names);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public static int NameToLayer(string name)
    {
        // The lowest index wins if two layers share a name.
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";
}

/// <summary>A set of layers as a bit mask.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            // Unknown names are skipped. "Water" and "UI" give 16 | 32 = 48.
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>Every layer but "Ignore Raycast": what a query uses when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    /// <summary>
    /// Tests against zero, not for a positive result, because the bit of layer 31 is the sign bit.
    /// </summary>
    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;
}
