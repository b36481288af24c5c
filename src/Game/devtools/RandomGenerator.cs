using System.Text;

/// <summary>Random keys of letters and digits, for test data.</summary>
public static class RandomGenerator
{
    public const string glyphs = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    public const int keyLength = 16;

    /// <summary><see cref="keyLength"/> characters drawn uniformly and independently from <see cref="glyphs"/>.</summary>
    public static string GenerateRandomKey()
    {
        var sb = new StringBuilder(keyLength);
        for (int i = 0; i < keyLength; i++) sb.Append(glyphs[Random.Range(0, glyphs.Length)]);
        return sb.ToString();
    }
}
