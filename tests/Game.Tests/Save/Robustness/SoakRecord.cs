using StandardAssets;

/// <summary>The records the save soak process writes: each one is a function of its sequence number.</summary>
internal static class SoakRecord
{
    public const string ReadyLine = "saving";

    public static SaveData Make(int n)
    {
        var d = new SaveData
        {
            level = n,
            money = ~n,
            gun = n % 7,
            weaponLimit = n % 11,
            time = n * 0.25f,
            MergeSlots = new List<int>(),
            SphereSlots = new List<int>(),
        };
        int spheres = SphereCount(n);
        for (int i = 0; i < spheres; i++)
            d.SphereSlots.Add(n ^ i);
        for (int i = 0; i < 12; i++)
            d.MergeSlots.Add(n + i);
        return d;
    }

    /// <summary>Null when <paramref name="d"/> is exactly record <c>d.level</c>, otherwise what differs.</summary>
    public static string Check(SaveData d)
    {
        int n = d.level;
        if (d.money != ~n || d.gun != n % 7 || d.weaponLimit != n % 11 || d.time != n * 0.25f)
            return $"record {n}: scalar fields do not belong to it";
        if (d.SphereSlots is null || d.SphereSlots.Count != SphereCount(n))
            return $"record {n}: SphereSlots has {d.SphereSlots?.Count} entries, expected {SphereCount(n)}";
        for (int i = 0; i < d.SphereSlots.Count; i++)
            if (d.SphereSlots[i] != (n ^ i))
                return $"record {n}: SphereSlots[{i}] = {d.SphereSlots[i]}";
        if (d.MergeSlots is null || d.MergeSlots.Count != 12)
            return $"record {n}: MergeSlots has {d.MergeSlots?.Count} entries";
        for (int i = 0; i < 12; i++)
            if (d.MergeSlots[i] != n + i)
                return $"record {n}: MergeSlots[{i}] = {d.MergeSlots[i]}";
        return null;
    }

    // Large and varying, so writes take long enough to be interrupted and files change length.
    private static int SphereCount(int n) => 1000 + (n * 7919) % 30000;
}
