using System.Globalization;
using System.Text;

/// <summary>
/// The balance check: the autoplay bot plays the first levels headless from a fresh save and each level's cost is
/// added up, so content can be tuned against the figures.
/// </summary>
public static class BalanceRun
{
    /// <summary>A level the bot has not won after this much game time is given up.</summary>
    public const float GiveUpSeconds = 30 * 60;

    /// <summary>Plays <paramref name="levels"/> levels in a directory of its own, removed afterwards.</summary>
    public static List<LevelFigures> Play(int levels, int seed, Action<LevelFigures> levelDone = null)
    {
        var dir = Directory.CreateTempSubdirectory("lifespheres-balance-").FullName;
        try
        {
            var probe = new BalanceProbe();
            using var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = seed, Autoplay = true, AutoplayLevels = levels });
            int reported = 0;
            while (!Application.QuitRequested)
            {
                host.Step();
                probe.Sample();
                for (; reported < probe.Levels.Count - 1; reported++) levelDone?.Invoke(probe.Levels[reported]);
                if (probe.Current != null && probe.Current.Seconds > GiveUpSeconds) break;
            }
            // The last level ends the run as it is won: the level has risen, and the probe saw it.
            var result = probe.Levels.Take(levels).ToList();
            for (; reported < result.Count; reported++) levelDone?.Invoke(result[reported]);
            return result;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The figures as a Markdown table, one row per level.</summary>
    public static string Table(IEnumerable<LevelFigures> levels)
    {
        var sb = new StringBuilder();
        sb.Append("| Level | Result | Time | Deaths | Gold earned | Gold spent | Spheres | Stages | Weapon limit | Best weapon | Creatures killed |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var l in levels) sb.Append(Row(l)).Append('\n');
        return sb.ToString();
    }

    public static string Row(LevelFigures l)
    {
        var kills = l.Kills.Count == 0 ? "none" : string.Join(", ", l.Kills.Select(k => k.Key + " " + k.Value));
        return string.Create(CultureInfo.InvariantCulture,
            $"| {l.Level} | {(l.Won ? "won" : "not won")} | {(int)l.Seconds / 60}:{(int)l.Seconds % 60:00} | {l.Deaths} | {l.GoldEarned} | {l.GoldSpent} | {l.Spheres} | {l.Stages} | {l.WeaponLimit} | {l.BestWeapon} | {kills} |");
    }
}
