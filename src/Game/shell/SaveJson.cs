/*
 * Converts a SaveData to JSON text and back. ToJson writes the fields in a fixed order through
 * small append helpers. TryFromJson parses the text and hands it to TryRead, which fills a fresh
 * record one property at a time; Assign picks the typed reader by key, and each reader returns
 * null on success or an error text. The record reaches the caller only when every property was
 * accepted. A new saved field needs both a line in ToJson and a case in Assign, or it is left out
 * of the output or refused as unknown.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace StandardAssets;

/// <summary>
/// The save record as one JSON object, for inspecting and editing saves by hand. Keys are the field names.
/// Lists are arrays or null. <c>time</c> is the shortest number that reads back to the same 32-bit float
/// (negative zero prints as -0); values no JSON number can hold are strings: "NaN", "Infinity", "-Infinity",
/// and "NaN:0xXXXXXXXX" for a NaN whose bits differ from the default NaN, so every value survives bit for bit.
/// Reading is strict: an unknown or repeated key, or a value of the wrong type, is an error naming the key;
/// a key that is absent keeps the fresh record's value.
/// </summary>
public static class SaveJson
{
    /// <summary>
    /// These texts are shared by FormatSingle and TryParseSpecialSingle, so whatever one writes the
    /// other reads back.
    /// </summary>
    private const string NaNText = "NaN";
    private const string NaNBitsPrefix = "NaN:0x";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    /// <summary>
    /// NaN never compares equal to itself, so FormatSingle compares bit patterns to tell the
    /// default NaN from the others.
    /// </summary>
    private static readonly int DefaultNaNBits = BitConverter.SingleToInt32Bits(float.NaN);

    public static string ToJson(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var sb = new StringBuilder(512);
        sb.Append("{\n");
        Literal(sb, nameof(SaveData.privacyPolicyAccepted), data.privacyPolicyAccepted ? "true" : "false");
        Int(sb, nameof(SaveData.levelStarts), data.levelStarts);
        Int(sb, nameof(SaveData.level), data.level);
        Int(sb, nameof(SaveData.money), data.money);
        Int(sb, nameof(SaveData.gun), data.gun);
        List(sb, nameof(SaveData.MergeSlots), data.MergeSlots);
        List(sb, nameof(SaveData.SphereSlots), data.SphereSlots);
        Int(sb, nameof(SaveData.dragTutorial), data.dragTutorial);
        Int(sb, nameof(SaveData.mergeTutorial), data.mergeTutorial);
        Int(sb, nameof(SaveData.expandTutorial), data.expandTutorial);
        Int(sb, nameof(SaveData.oxygenTutorial), data.oxygenTutorial);
        Int(sb, nameof(SaveData.boughtWeapon), data.boughtWeapon);
        Int(sb, nameof(SaveData.spentMoney), data.spentMoney);
        Int(sb, nameof(SaveData.weaponLimit), data.weaponLimit);
        Int(sb, nameof(SaveData.reachedWeapon), data.reachedWeapon);
        Int(sb, nameof(SaveData.bridge), data.bridge);
        Int(sb, nameof(SaveData.totalSphereBought), data.totalSphereBought);
        // The other helpers end their line with a comma, which the parser refuses before a closing
        // brace. The last field is therefore written by hand without one, and new fields belong
        // above it.
        Key(sb, nameof(SaveData.time)).Append(FormatSingle(data.time)).Append('\n');
        sb.Append('}');
        return sb.ToString();
    }

    public static bool TryFromJson(string json, out SaveData data, out string error)
    {
        data = null;
        if (json is null)
        {
            error = "no JSON given";
            return false;
        }

        JsonDocument doc;
        try
        {
            // A save needs only two levels, the object and its list arrays. Deeper nesting than 8
            // makes Parse throw JsonException, which is reported like any other syntax error.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            error = "invalid JSON: " + e.Message;
            return false;
        }

        // The elements read from the document are valid only until it is disposed, so all reading
        // happens inside this block.
        using (doc)
        {
            try
            {
                // TryRead sets data to null first and to the record only at its end, so data is
                // still null if an exception cuts the reading short.
                return TryRead(doc, out data, out error);
            }
            catch (InvalidOperationException)
            {
                // The parser lets escapes through that no string can hold, such as a lone surrogate ("\ud800").
                error = "invalid JSON: a key or string holds an escape that is not valid Unicode text";
                return false;
            }
        }
    }

    private static bool TryRead(JsonDocument doc, out SaveData data, out string error)
    {
        data = null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            error = $"expected a JSON object, found {Kind(doc.RootElement)}";
            return false;
        }

        var result = new SaveData();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                error = $"{p.Name}: key appears more than once";
                return false;
            }
            // On an error the partly filled result is simply dropped, so the readers may leave any
            // value in the field they failed on.
            error = Assign(result, p.Name, p.Value);
            if (error != null)
                return false;
        }
        data = result;
        error = null;
        return true;
    }

    // Returns an error message naming the key, or null when the value was taken.
    private static string Assign(SaveData d, string key, JsonElement v)
    {
        // Each reader writes straight into the record's field through its out argument. The case
        // labels use nameof, as ToJson does, so renaming a field changes the key on both sides,
        // and text holding the former key is then refused as unknown.
        switch (key)
        {
            case nameof(SaveData.privacyPolicyAccepted):
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return $"{key}: expected true or false, found {Kind(v)}";
                d.privacyPolicyAccepted = v.GetBoolean();
                return null;
            case nameof(SaveData.levelStarts): return Int(v, key, out d.levelStarts);
            case nameof(SaveData.level): return Int(v, key, out d.level);
            case nameof(SaveData.money): return Int(v, key, out d.money);
            case nameof(SaveData.gun): return Int(v, key, out d.gun);
            case nameof(SaveData.MergeSlots): return List(v, key, out d.MergeSlots);
            case nameof(SaveData.SphereSlots): return List(v, key, out d.SphereSlots);
            case nameof(SaveData.dragTutorial): return Int(v, key, out d.dragTutorial);
            case nameof(SaveData.mergeTutorial): return Int(v, key, out d.mergeTutorial);
            case nameof(SaveData.expandTutorial): return Int(v, key, out d.expandTutorial);
            case nameof(SaveData.oxygenTutorial): return Int(v, key, out d.oxygenTutorial);
            case nameof(SaveData.boughtWeapon): return Int(v, key, out d.boughtWeapon);
            case nameof(SaveData.spentMoney): return Int(v, key, out d.spentMoney);
            case nameof(SaveData.weaponLimit): return Int(v, key, out d.weaponLimit);
            case nameof(SaveData.reachedWeapon): return Int(v, key, out d.reachedWeapon);
            case nameof(SaveData.bridge): return Int(v, key, out d.bridge);
            case nameof(SaveData.totalSphereBought): return Int(v, key, out d.totalSphereBought);
            case nameof(SaveData.time): return Single(v, key, out d.time);
            default: return $"{key}: unknown key";
        }
    }

    private static string Int(JsonElement v, string key, out int value)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on
        // anything but a number, and TryFromJson would report that as a bad escape.
        if (v.ValueKind != JsonValueKind.Number)
            return $"{key}: expected an integer, found {Kind(v)}";
        // Fails on overflow and on fractions: 2147483647 is taken, while 2147483648 and 1.5 are
        // refused and quoted in the message as written.
        if (!v.TryGetInt32(out value))
            return $"{key}: {v.GetRawText()} is not a 32-bit integer";
        return null;
    }

    private static string List(JsonElement v, string key, out List<int> value)
    {
        // Null is itself a legal value here, distinct from an empty array, which gives an empty
        // list. Callers tell failure by the returned text, not by a null list.
        value = null;
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.Array)
            return $"{key}: expected an array of integers or null, found {Kind(v)}";
        int count = v.GetArrayLength();
        // Checked before the list is allocated; a count equal to the limit still passes.
        if (count > SaveFile.MaxListLength)
            return $"{key}: {count} entries, at most {SaveFile.MaxListLength} can be saved";
        var list = new List<int>(count);
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // The index becomes part of the key, so a text in the third place is reported as
            // "MergeSlots[2]: expected an integer, found a string".
            string error = Int(e, $"{key}[{i}]", out int entry);
            if (error != null)
                return error;
            list.Add(entry);
            i++;
        }
        value = list;
        return null;
    }

    private static string Single(JsonElement v, string key, out float value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString();
            if (TryParseSpecialSingle(s, out value))
                return null;
            return $"{key}: \"{s}\" is not a number; only \"NaN\", \"Infinity\", \"-Infinity\" or \"NaN:0x\" and 8 hex digits are accepted as strings";
        }
        if (v.ValueKind != JsonValueKind.Number)
            return $"{key}: expected a number, found {Kind(v)}";
        string raw = v.GetRawText();
        // TryParse can succeed with infinity when the number is too large, so 1e39 is stopped by
        // the finite test. Infinity is accepted only in its string spelling. A number too small
        // for a float, such as 1e-60, reads as zero.
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            return $"{key}: {raw} is out of range for a 32-bit float";
        return null;
    }

    private static bool TryParseSpecialSingle(string s, out float value)
    {
        value = 0;
        switch (s)
        {
            case NaNText: value = float.NaN; return true;
            case PositiveInfinityText: value = float.PositiveInfinity; return true;
            case NegativeInfinityText: value = float.NegativeInfinity; return true;
        }
        // The length must be exactly 14: the 6 characters of the prefix and 8 digits. Without that
        // test TryParse would also take fewer digits. Patterns with the top bit set, such as
        // FFC00001, become negative integers, which keeps the bits as they are.
        if (s.Length == NaNBitsPrefix.Length + 8 && s.StartsWith(NaNBitsPrefix, StringComparison.Ordinal)
            && int.TryParse(s.AsSpan(NaNBitsPrefix.Length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits))
        {
            value = BitConverter.Int32BitsToSingle(bits);
            // Bits that do not form a NaN are refused: 3F800000 is 1.0, which has to be written as
            // a plain number.
            return float.IsNaN(value);
        }
        return false;
    }

    private static string FormatSingle(float f)
    {
        // "R" gives the shortest text that reads back to the same float. It may use an exponent,
        // as in 1E+20, which JSON allows.
        if (float.IsFinite(f))
            return f.ToString("R", CultureInfo.InvariantCulture);
        if (float.IsPositiveInfinity(f))
            return Quote(PositiveInfinityText);
        if (float.IsNegativeInfinity(f))
            return Quote(NegativeInfinityText);
        int bits = BitConverter.SingleToInt32Bits(f);
        // X8 pads to eight digits, which the length test in TryParseSpecialSingle relies on. A NaN
        // with bits 7FC00001 becomes "NaN:0x7FC00001".
        return bits == DefaultNaNBits ? Quote(NaNText) : Quote(NaNBitsPrefix + bits.ToString("X8", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Does no escaping, so it suits only text without quotes, backslashes or control characters,
    /// like the fixed words and hex digits FormatSingle passes.
    /// </summary>
    private static string Quote(string s) => "\"" + s + "\"";

    /// <summary>
    /// Describes the value found for error messages; a number is shown as it was written, so the
    /// user can find it in the text.
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Writes the indented key without escaping, which holds because the callers pass C# field
    /// names, and returns the builder so the value can be chained on.
    /// </summary>
    private static StringBuilder Key(StringBuilder sb, string key) => sb.Append("  \"").Append(key).Append("\": ");

    private static void Int(StringBuilder sb, string key, int value) =>
        Key(sb, key).Append(value.ToString(CultureInfo.InvariantCulture)).Append(",\n");

    private static void Literal(StringBuilder sb, string key, string literal) => Key(sb, key).Append(literal).Append(",\n");

    private static void List(StringBuilder sb, string key, List<int> list)
    {
        Key(sb, key);
        // Null and empty stay distinct in the text, as null and [], and List on the reading side
        // restores each as it was.
        if (list is null)
        {
            sb.Append("null,\n");
            return;
        }
        sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        sb.Append("],\n");
    }
}
