/*
 * Wraps a JSON object from a content file in a small read-only cursor that hands out checked
 * values and knows its own place in the file. Load reads the text and passes it to Parse, which
 * checks the root and returns the first cursor; Object and Objects return child cursors with a
 * longer path. A getter looks a field up by name, checks kind and range, and returns the value, a
 * fallback or a ContentException made by Error. Unknown fields are refused when the caller runs
 * OnlyFields, which covers one object and not its children.
 */
using System.Text.Json;

/// <summary>A content file that is wrong: which file, which field, what is wrong with it.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Problem { get; }

    public ContentException(string file, string field, string problem)
        : base(file + ": " + (string.IsNullOrEmpty(field) ? "" : field + ": ") + problem)
    {
        File = file;
        Field = field;
        Problem = problem;
    }
}

/// <summary>
/// Strict reading of the JSON data files under content/: every field is checked for presence (where required),
/// type and range, unknown fields are refused, and the first problem aborts the whole file.
/// </summary>
public readonly struct ContentJson
{
    public readonly string File;
    public readonly string Path;
    public readonly JsonElement Element;

    /// <summary>
    /// Parse, Object and Objects check that the element is a JSON object before coming here. The
    /// getters rely on that, since TryGetProperty and EnumerateObject throw
    /// InvalidOperationException on any other kind.
    /// </summary>
    private ContentJson(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    /// <summary>The directory that holds the packaged content files.</summary>
    public static string ContentDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public static ContentJson Parse(string file, string json)
    {
        try
        {
            // Comments and trailing commas are accepted. Nesting deeper than 32 raises a
            // JsonException, which ends up as a ContentException below.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
            // The document is disposed when this block ends, so the root is cloned; without that,
            // later reads through the cursor or its children would hit a disposed document.
            var root = doc.RootElement.Clone();
            // This exception is not a JsonException, so it passes the catch below unchanged.
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "the file must hold one JSON object");
            return new ContentJson(file, "", root);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", "not valid JSON (" + e.Message + ")");
        }
    }

    public static ContentJson Load(string relativePath)
    {
        // System.IO is spelled out because Path and File alone mean this struct's own fields here.
        string full = System.IO.Path.Combine(ContentDirectory, relativePath);
        string text;
        try { text = System.IO.File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder also lands here, as both are IOExceptions. Other exception
            // types pass through untranslated.
            throw new ContentException(relativePath, "", "cannot be read (" + e.Message + ")");
        }
        return Parse(relativePath, text);
    }

    /// <summary>
    /// Builds the dotted path used in messages: "size" at the root stays "size", while inside
    /// "items[2]" it becomes "items[2].size".
    /// </summary>
    private string Sub(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and the
    /// compiler knows the path ends there. A null field blames the object itself.
    /// </summary>
    public ContentException Error(string field, string problem) => new(File, field == null ? Path : Sub(field), problem);

    /// <summary>Refuses any field not in the list, so a typo never passes silently.</summary>
    public void OnlyFields(params string[] allowed)
    {
        // Names are compared exactly, including case, and the first stranger in file order is the
        // one reported.
        foreach (var p in Element.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw Error(p.Name, "unknown field");
    }

    /// <summary>
    /// A field holding JSON null counts as present; the typed getters then refuse it for its kind
    /// instead of using their fallback.
    /// </summary>
    public bool Has(string name) => Element.TryGetProperty(name, out _);

    private JsonElement Get(string name)
    {
        if (!Element.TryGetProperty(name, out var v)) throw Error(name, "missing");
        return v;
    }

    public ContentJson Object(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Object) throw Error(name, "must be an object");
        return new ContentJson(File, Sub(name), v);
    }

    public ContentJson[] Objects(string name)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(name, "must be an array");
        var list = new List<ContentJson>();
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Error adds the parent path itself, so it gets the bare name with the index; the
            // child cursor below needs Sub for the same result.
            if (e.ValueKind != JsonValueKind.Object) throw Error(name + "[" + i + "]", "must be an object");
            list.Add(new ContentJson(File, Sub(name) + "[" + i + "]", e));
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// With required set, a missing field throws and the fallback is ignored. An empty string is
    /// accepted as a value.
    /// </summary>
    public string String(string name, string fallback = null, bool required = false)
    {
        if (!Element.TryGetProperty(name, out var v))
        {
            if (required) throw Error(name, "missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.String) throw Error(name, "must be a string");
        return v.GetString();
    }

    public bool Bool(string name, bool fallback)
    {
        if (!Element.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(name, "must be true or false"),
        };
    }

    /// <summary>
    /// The range applies to values from the file; a fallback is returned unchecked.
    /// </summary>
    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue, bool required = false)
    {
        if (!Element.TryGetProperty(name, out var v))
        {
            if (required) throw Error(name, "missing");
            return fallback;
        }
        // The kind is tested first because TryGetDouble throws on anything that is not a number.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d))
            throw Error(name, "must be a number");
        // Compared as a double before narrowing, so with the default limits 1e39 is refused here
        // instead of turning into a float infinity.
        if (d < min || d > max) throw Error(name, $"must be between {min} and {max}, is {d}");
        return (float)d;
    }

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue, bool required = false)
    {
        if (!Element.TryGetProperty(name, out var v))
        {
            if (required) throw Error(name, "missing");
            return fallback;
        }
        // TryGetInt32 fails on fractions such as 1.5 and on numbers beyond the int range such as
        // 3000000000, so both get this message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error(name, "must be a whole number");
        if (i < min || i > max) throw Error(name, $"must be between {min} and {max}, is {i}");
        return i;
    }

    public T Enum<T>(string name, T fallback) where T : struct, System.Enum
    {
        var s = String(name);
        if (s == null) return fallback;
        // TryParse alone would also take number text such as "1" and values without a name; the
        // two further tests refuse those. Case must match.
        if (System.Enum.TryParse<T>(s, false, out var value) && System.Enum.IsDefined(value) && !int.TryParse(s, out _)) return value;
        throw Error(name, "must be one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a] with channels 0..1, or "#RRGGBB[AA]".</summary>
    public Color Color(string name, Color fallback)
    {
        if (!Element.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            // The length test runs first, so an empty string never reaches s[0]. Lengths 7 and 9
            // are the # plus six or eight hex digits.
            if (s.Length is 7 or 9 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit)) return Platform.Color.Hex(s);
            throw Error(name, "must be \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        // Three numbers give an opaque colour, as alpha then becomes 1.
        var c = Floats(name, 3, 4, 0f, 1f);
        return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
    }

    /// <summary>
    /// Without a fallback the field is required.
    /// </summary>
    public Vector3 Vector3(string name, Vector3? fallback = null)
    {
        if (!Element.TryGetProperty(name, out _))
        {
            if (fallback.HasValue) return fallback.Value;
            throw Error(name, "missing");
        }
        var f = Floats(name, 3, 3, -100000f, 100000f);
        return new Vector3(f[0], f[1], f[2]);
    }

    public float[] Floats(string name, int minCount, int maxCount, float min, float max)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(name, "must be an array of numbers");
        var list = new List<float>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || double.IsNaN(d)) throw Error(name, "must hold numbers only");
            if (d < min || d > max) throw Error(name, $"values must be between {min} and {max}");
            list.Add((float)d);
        }
        // Counted after the loop, so a bad value is reported before a wrong count: [2, 0] for a
        // colour complains about the range, not the length.
        if (list.Count < minCount || list.Count > maxCount)
            throw Error(name, minCount == maxCount ? $"must hold {minCount} numbers" : $"must hold {minCount} to {maxCount} numbers");
        return list.ToArray();
    }

    /// <summary>
    /// The field is required, but an empty array is accepted, as there is no count limit.
    /// </summary>
    public int[] Ints(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(name, "must be an array of whole numbers");
        var list = new List<int>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) throw Error(name, "must hold whole numbers only");
            if (i < min || i > max) throw Error(name, $"values must be between {min} and {max}");
            list.Add(i);
        }
        return list.ToArray();
    }
}
