using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Platform;

/// <summary>
/// Room made ahead in the physics library's own collections. Jitter2 (2.13) takes no capacities: its world's
/// arbiter pool and per-step lists, and every body's contact and connection sets, start empty and grow the first
/// time play reaches a new high (a body touching one more thing than ever before, one more contact at once), which
/// allocates in the middle of a fight, long after the level started. The room is made through the library's fields,
/// looked up by name once; a library version without one of them gets no room there and is listed in
/// <see cref="Missing"/> (a test checks the list is empty). Capacity changes nothing the solver does: sets and lists
/// keep their order whatever their room, and a pooled arbiter is the same as a new one.
/// </summary>
internal static class PhysicsReserve
{
    /// <summary>Contacts alive at once in a level's worst moment (the busy level peaks under 20).</summary>
    public const int Arbiters = 128;

    /// <summary>Things one body touches at once: the ground under a pile of coins (the busy level peaks under 10).</summary>
    public const int ContactsPerBody = 16;

    /// <summary>Moving bodies one body is linked to at once (dynamic ones meeting dynamic or kinematic ones).</summary>
    public const int ConnectionsPerBody = 4;

    /// <summary>Bodies in one island: a few coins resting on each other.</summary>
    public const int BodiesPerIsland = 8;

    /// <summary>Shapes whose bounds move in one step: every creature, projectile and coin at once.</summary>
    public const int MovingProxies = 256;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly FieldInfo _arbiterPool = Field(typeof(World), "arbiterPool");
    private static readonly FieldInfo _arbiterShards = Field(typeof(World), "arbiters");
    private static readonly FieldInfo _deferredArbiters = Field(typeof(World), "deferredArbiters");
    private static readonly FieldInfo _brokenArbiters = Field(typeof(World), "brokenArbiters");
    private static readonly FieldInfo _dispatchArbiters = Field(typeof(World), "dispatchArbiters");
    private static readonly FieldInfo _retiredArbiters = Field(typeof(World), "retiredArbiters");
    private static readonly FieldInfo _movedProxies = Field(typeof(DynamicTree), "movedProxies");
    private static readonly FieldInfo _contacts = Field(typeof(RigidBody), "InternalContacts");
    private static readonly FieldInfo _connections = Field(typeof(RigidBody), "InternalConnections");
    private static readonly FieldInfo _islandBodies = Field(typeof(Island), "InternalBodies");
    private static readonly FieldInfo _shards = _arbiterShards == null ? null : Field(_arbiterShards.FieldType, "dictionaries");

    private static readonly List<string> _missing = new();

    /// <summary>The library fields that were not found (empty with the library version the game ships with).</summary>
    public static IReadOnlyList<string> Missing => _missing;

    private static FieldInfo Field(Type type, string name)
    {
        var f = type.GetField(name, Fields);
        if (f == null) _missing.Add(type.Name + "." + name);
        return f;
    }

    /// <summary>A new world's pools and per-step lists, sized for a level's worst moment.</summary>
    public static void Reserve(World world)
    {
        if (_arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            // Contacts that end go back on the pool, so it holds the reserve plus every live one at most.
            pool.EnsureCapacity(2 * Arbiters);
            while (pool.Count < Arbiters) pool.Push(new Arbiter());
        }
        if (_shards?.GetValue(_arbiterShards.GetValue(world)) is Array shards)
        {
            // Keys spread over the shards by hash, so each gets room for several times its even share.
            int each = Math.Max(8, 4 * Arbiters / Math.Max(1, shards.Length));
            foreach (var shard in shards) EnsureCapacity(shard, each);
        }
        EnsureCapacity(_deferredArbiters?.GetValue(world), Arbiters);
        EnsureCapacity(_brokenArbiters?.GetValue(world), Arbiters);
        EnsureCapacity(_dispatchArbiters?.GetValue(world), Arbiters);
        EnsureCapacity(_retiredArbiters?.GetValue(world), Arbiters);
        EnsureCapacity(_movedProxies?.GetValue(world.DynamicTree), MovingProxies);
    }

    /// <summary>A new body's contact and connection sets; for a moving body, its island's set of bodies too.</summary>
    public static void Reserve(RigidBody body, bool moving)
    {
        EnsureCapacity(_contacts?.GetValue(body), ContactsPerBody);
        EnsureCapacity(_connections?.GetValue(body), ConnectionsPerBody);
        if (moving && body.Island != null) EnsureCapacity(_islandBodies?.GetValue(body.Island), BodiesPerIsland);
    }

    // The collections are the runtime's own (List, Stack, HashSet, Dictionary: a public EnsureCapacity) or the
    // library's bag (a private one); the method is looked up per collection type once.
    private static readonly Dictionary<Type, MethodInfo> _ensure = new();
    private static readonly object[] _argument = new object[1];

    private static void EnsureCapacity(object collection, int capacity)
    {
        if (collection == null) return;
        var type = collection.GetType();
        if (!_ensure.TryGetValue(type, out var method))
        {
            method = type.GetMethod("EnsureCapacity", Fields, [typeof(int)]);
            if (method == null) _missing.Add(type.Name + ".EnsureCapacity");
            _ensure[type] = method;
        }
        if (method == null) return;
        _argument[0] = capacity;
        method.Invoke(collection, _argument);
    }
}
