/// <summary>The merge screen's tunable numbers (content/merge/merge.json, format version 1).</summary>
public sealed class MergeSettings
{
    public const int FormatVersion = 1;
    public const string FilePath = "merge/merge.json";

    public int WeaponPiecePrice = 25;
    public int WeaponUpgrade = 20;
    public int Columns = 4;
    public int Rows = 3;
    public Color EmptyColor = new(0.11f, 0.15f, 0.25f, 0.69f);

    public int SlotCount => Columns * Rows;

    [KeepAcrossReset("packaged content, read and checked once; nothing changes it")]
    private static MergeSettings _packaged;

    /// <summary>The packaged file, read and checked once per process.</summary>
    public static MergeSettings Packaged => _packaged ??= Parse(ContentJson.Load(FilePath));

    public static MergeSettings Parse(ContentJson root)
    {
        root.OnlyFields("version", "weaponPiecePrice", "weaponUpgrade", "columns", "rows", "emptyColor");
        root.Int("version", 0, FormatVersion, FormatVersion, required: true);
        var s = new MergeSettings
        {
            WeaponPiecePrice = root.Int("weaponPiecePrice", 25, 0, 1_000_000, required: true),
            // The tier divides by it: zero or less would stop every purchase.
            WeaponUpgrade = root.Int("weaponUpgrade", 20, 1, 10_000, required: true),
            Columns = root.Int("columns", 4, 1, 4),
            Rows = root.Int("rows", 3, 1, 3),
        };
        s.EmptyColor = root.Color("emptyColor", s.EmptyColor);
        if (s.SlotCount < 9) throw root.Error("rows", "the grid needs at least 9 slots, has " + s.SlotCount);
        return s;
    }
}
