using System.Security.Cryptography;
using System.Text;

/// <summary>
/// A fingerprint of where a run stands: clocks, the save record, the events sent, and every active object of the
/// loaded game scene with its place. Two runs fed the same input must end on the same hash.
/// </summary>
public static class GameStateHash
{
    public static ulong Compute()
    {
        var sb = new StringBuilder(64 * 1024);
        sb.Append("frame ").Append(Time.frameCount)
          .Append(" time ").Append(BitConverter.SingleToInt32Bits(Time.time))
          .Append(" game ").Append(SA.IsGame).Append('\n');
        if (SA.SaveData != null) sb.Append(SaveJson.ToJson(SA.SaveData)).Append('\n');
        foreach (var line in EventFile.Lines) sb.Append(line).Append('\n');
        var roots = SceneManager.GetActiveScene().Roots;
        for (int i = 0; i < roots.Count; i++) Append(sb, roots[i].transform);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return BitConverter.ToUInt64(digest, 0);
    }

    public static string ToText(ulong hash) => hash.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);

    private static void Append(StringBuilder sb, Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var p = t.position;
        var r = t.rotation;
        sb.Append(go.name).Append(' ')
          .Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Z)).Append(' ')
          .Append(BitConverter.SingleToInt32Bits(r.X)).Append(',').Append(BitConverter.SingleToInt32Bits(r.Y)).Append(',')
          .Append(BitConverter.SingleToInt32Bits(r.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(r.W)).Append('\n');
        for (int i = 0; i < t.childCount; i++) Append(sb, t.GetChild(i));
    }
}
