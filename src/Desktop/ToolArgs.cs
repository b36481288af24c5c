using System.Globalization;

namespace Desktop;

/// <summary>The options of the balance and soak commands: a few named whole numbers and a directory.</summary>
internal sealed class ToolArgs
{
    public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    /// <summary>Null with <paramref name="error"/> set when an option is unknown or lacks its value.</summary>
    public static ToolArgs Parse(string[] args, int from, ICollection<string> known, out string error)
    {
        var t = new ToolArgs();
        error = null;
        for (int i = from; i < args.Length; i++)
        {
            if (!known.Contains(args[i])) { error = "unknown option '" + args[i] + "'"; return null; }
            if (i + 1 >= args.Length) { error = args[i] + " needs a value"; return null; }
            t.Values[args[i]] = args[++i];
        }
        return t;
    }

    public bool Int(string name, int fallback, int min, out int value, out string error)
    {
        error = null;
        value = fallback;
        if (!Values.TryGetValue(name, out var s)) return true;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min) return true;
        error = name + " needs a whole number" + (min > int.MinValue ? " of at least " + min : "") + ", not '" + s + "'";
        return false;
    }
}
