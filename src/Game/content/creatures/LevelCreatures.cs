using System.Text.Json;

/// <summary>
/// The "creatures" section of a level file: the level's patrol points and its spawners, each with its pace and
/// its spawn points. Points are [x, z] on the level's ground, in metres.
/// </summary>
public sealed class LevelCreatures
{
    public sealed class Spawner
    {
        public float SpawnTime = 3f;
        public int EnemyWave = 10;
        public int CdTime = 5;
        public readonly List<Vector3> SpawnPoints = new();
    }

    public readonly List<Vector3> PatrolPoints = new();
    public readonly List<Spawner> Spawners = new();

    /// <summary>Reads the section, or gives null for a level without one (no creatures come there);
    /// <paramref name="onGround"/> tells whether a point lies on the level's ground.</summary>
    public static LevelCreatures Parse(ContentJson root, Func<Vector3, bool> onGround)
    {
        if (!root.Has("creatures")) return null;
        var section = root.Object("creatures");
        section.OnlyFields("patrolPoints", "spawners");
        var c = new LevelCreatures();
        ReadPoints(section, "patrolPoints", c.PatrolPoints, onGround);
        var spawners = section.Objects("spawners");
        if (spawners.Length == 0) throw section.Error("spawners", "needs at least one spawner");
        foreach (var s in spawners)
        {
            s.OnlyFields("spawnTime", "enemyWave", "cdTime", "spawnPoints");
            var sp = new Spawner
            {
                SpawnTime = s.Float("spawnTime", 3f, 0.1f, 120f),
                EnemyWave = s.Int("enemyWave", 10, 1, 1000),
                CdTime = s.Int("cdTime", 5, 0, 600),
            };
            ReadPoints(s, "spawnPoints", sp.SpawnPoints, onGround);
            c.Spawners.Add(sp);
        }
        return c;
    }

    private static void ReadPoints(ContentJson o, string field, List<Vector3> into, Func<Vector3, bool> onGround)
    {
        if (!o.Element.TryGetProperty(field, out var array)) throw o.Error(field, "missing");
        if (array.ValueKind != JsonValueKind.Array) throw o.Error(field, "must be an array of [x, z] points");
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            string at = field + "[" + i++ + "]";
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2
                || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number)
                throw o.Error(at, "must be a point [x, z]");
            var p = new Vector3(e[0].GetSingle(), 0f, e[1].GetSingle());
            if (!onGround(p)) throw o.Error(at, "is not on the ground");
            into.Add(p);
        }
        if (into.Count == 0) throw o.Error(field, "needs at least one point");
    }
}
