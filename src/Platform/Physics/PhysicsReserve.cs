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

    /// <summary>Things one body touches at once: the ground under a burst of coins (in the busy level more than 7).</summary>
    public const int ContactsPerBody = 16;

    /// <summary>Moving bodies one body is linked to at once (dynamic ones meeting dynamic or kinematic ones).</summary>
    public const int ConnectionsPerBody = 4;

    /// <summary>Bodies in one island: a few coins resting on each other.</summary>
    public const int BodiesPerIsland = 8;

    /// <summary>Shapes whose bounds move in one step: every creature, projectile and coin at once.</summary>
    public const int MovingProxies = 256;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // First: the field lookups below add to it.
    [KeepAcrossReset("what the loaded library lacks does not change")]
    private static readonly List<string> _missing = new();

    private static readonly FieldInfo _arbiterPool = Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo _arbiterShards = Field(typeof(World), "arbiters");
    private static readonly FieldInfo _deferredArbiters = Field(typeof(World), "deferredArbiters");
    private static readonly FieldInfo _brokenArbiters = Field(typeof(World), "brokenArbiters");
    private static readonly FieldInfo _dispatchArbiters = Field(typeof(World), "dispatchArbiters", typeof(List<Arbiter>));
    private static readonly FieldInfo _retiredArbiters = Field(typeof(World), "retiredArbiters", typeof(List<Arbiter>));
    private static readonly FieldInfo _movedProxies = Field(typeof(DynamicTree), "movedProxies");
    private static readonly FieldInfo _contacts = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo _connections = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo _islandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo _shards = _arbiterShards == null ? null : Field(_arbiterShards.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));

    /// <summary>The library fields that were not found (empty with the library version the game ships with).</summary>
    public static IReadOnlyList<string> Missing => _missing;

    private static FieldInfo Field(Type type, string name, Type holds = null)
    {
        var f = type.GetField(name, Fields);
        if (f != null && (holds == null || f.FieldType == holds)) return f;
        _missing.Add(type.Name + "." + name);
        return null;
    }

    /// <summary>A new world's pools and per-step lists, sized for a level's worst moment.</summary>
    public static void Reserve(World world)
    {
        if (_arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            // Contacts that end go back on the pool, so it holds the reserve plus every live one at most.
            _room[0] = pool.EnsureCapacity(2 * Arbiters);
            while (pool.Count < Arbiters) pool.Push(new Arbiter());
        }
        if (Shards(world) is { } shards)
        {
            // Keys spread over the shards by hash, so each gets room for several times its even share.
            int each = Math.Max(8, 4 * Arbiters / Math.Max(1, shards.Length));
            foreach (var shard in shards) _room[1] = shard.EnsureCapacity(each);
        }
        (_dispatchArbiters?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(Arbiters);
        (_retiredArbiters?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(Arbiters);
        EnsureBag(_deferredArbiters?.GetValue(world), Arbiters);
        EnsureBag(_brokenArbiters?.GetValue(world), Arbiters);
        EnsureBag(_movedProxies?.GetValue(world.DynamicTree), MovingProxies);
    }

    /// <summary>A new body's contact and connection sets; for a moving body, its island's set of bodies too.</summary>
    public static void Reserve(RigidBody body, bool moving)
    {
        if (_contacts?.GetValue(body) is HashSet<Arbiter> contacts) _room[2] = contacts.EnsureCapacity(ContactsPerBody);
        if (_connections?.GetValue(body) is List<RigidBody> links) _room[3] = links.EnsureCapacity(ConnectionsPerBody);
        if (moving && body.Island != null)
            (_islandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
    }

    // The capacities the reserves came out at: arbiter pool, arbiter shard, body contacts, body links.
    [KeepAcrossReset("what the runtime makes of the fixed reserves")]
    private static readonly int[] _room = new int[4];

    private static Dictionary<ArbiterKey, Arbiter>[] Shards(World world) =>
        _arbiterShards == null ? null : _shards?.GetValue(_arbiterShards.GetValue(world)) as Dictionary<ArbiterKey, Arbiter>[];

    /// <summary>
    /// What play has grown past its reserve in <paramref name="world"/> (each such growth allocated once, in the
    /// middle of play): empty while a level stays within the room made for it. For the bench's report.
    /// </summary>
    public static List<string> Outgrown(World world)
    {
        var outgrown = new List<string>();
        if (_arbiterPool?.GetValue(world) is Stack<Arbiter> pool && pool.Capacity > _room[0]) outgrown.Add("arbiter pool " + pool.Capacity);
        int shard = 0;
        foreach (var d in Shards(world) ?? []) shard = Math.Max(shard, d.Capacity);
        if (shard > _room[1]) outgrown.Add("arbiter shard " + shard);
        int contacts = 0, links = 0;
        foreach (var body in world.RigidBodies)
        {
            if (_contacts?.GetValue(body) is HashSet<Arbiter> c) contacts = Math.Max(contacts, c.Capacity);
            if (_connections?.GetValue(body) is List<RigidBody> l) links = Math.Max(links, l.Capacity);
        }
        if (contacts > _room[2]) outgrown.Add("a body's contacts " + contacts);
        if (links > _room[3]) outgrown.Add("a body's links " + links);
        return outgrown;
    }

    /// <summary>The library's own bag type is not public; its private EnsureCapacity is called through a delegate.</summary>
    private static void EnsureBag(object bag, int capacity)
    {
        if (bag == null) return;
        var method = bag.GetType().GetMethod("EnsureCapacity", Fields, [typeof(int)]);
        if (method == null)
        {
            string name = bag.GetType().Name + ".EnsureCapacity";
            if (!_missing.Contains(name)) _missing.Add(name);
            return;
        }
        method.CreateDelegate<Action<int>>(bag)(capacity);
    }
}
