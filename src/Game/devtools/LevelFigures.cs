/// <summary>What one level cost the autoplay bot, summed over every attempt at it.</summary>
public sealed class LevelFigures
{
    /// <summary>The level as the player sees it (1 is the first).</summary>
    public int Level;
    public bool Won;
    /// <summary>Scaled game seconds spent playing the level, every attempt included.</summary>
    public float Seconds;
    public int Deaths;
    public int GoldEarned, GoldSpent;
    /// <summary>Spheres with at least one stage, and all stages bought, when the level was left.</summary>
    public int Spheres, Stages;
    public int WeaponLimit;
    /// <summary>The highest weapon index the player carried.</summary>
    public int BestWeapon;
    public readonly SortedDictionary<string, int> Kills = new(StringComparer.Ordinal);

    public int TotalKills => Kills.Values.Sum();
}
