namespace Platform;

/// <summary>
/// A font asset. Its metrics (advance widths, ascender, descender) come from the TrueType file itself, so text
/// is laid out identically with or without a window. The game's fonts are <see cref="Bold"/> and
/// <see cref="Regular"/>. When the file cannot be found every character advances 0.6 em, so layout still
/// works (and the log says so once).
/// </summary>
public sealed class Font : EngineObject
{
    [KeepAcrossReset("fonts read from disk once")]
    private static readonly Dictionary<string, Font> _fonts = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> _searchDirectories = new();
    private static readonly object _gate = new();
    private static int _searchVersion;

    private TrueTypeMetrics _metrics;
    private int _resolvedVersion = -1;
    private string _path;
    private bool _warned;

    /// <summary>Fallback advance, in ems, when the font file is missing.</summary>
    public const float FallbackAdvance = 0.6f;

    /// <summary>The TrueType file's name ("DejaVuSans-Bold.ttf").</summary>
    public string fileName { get; }

    private Font(string name, string fileName)
    {
        this.name = name;
        this.fileName = fileName;
    }

    public static Font Bold => Get("Bold");
    public static Font Regular => Get("Regular");

    /// <summary>Maps a font name to its TrueType file (looked up in the font directories).</summary>
    public static void Register(string fontName, string fileName)
    {
        lock (_gate)
        {
            EnsureDefaults();
            _fonts[fontName] = new Font(fontName, fileName);
        }
    }

    private static void EnsureDefaults()
    {
        if (_fonts.Count > 0) return;
        _fonts["Bold"] = new Font("Bold", "DejaVuSans-Bold.ttf");
        _fonts["Regular"] = new Font("Regular", "DejaVuSans.ttf");
    }

    /// <summary>The font of that name ("Bold", "Regular" or one registered), or null.</summary>
    public static Font Get(string fontName)
    {
        if (fontName == null) return null;
        lock (_gate)
        {
            EnsureDefaults();
            return _fonts.TryGetValue(fontName, out var f) ? f : null;
        }
    }

    /// <summary>Adds a directory searched for font files before the defaults (content/fonts and fonts beside
    /// the executable). Fonts that were missing are looked for again.</summary>
    public static void AddSearchDirectory(string directory)
    {
        lock (_gate)
        {
            if (string.IsNullOrEmpty(directory) || _searchDirectories.Contains(directory)) return;
            _searchDirectories.Insert(0, directory);
            _searchVersion++;
        }
    }

    /// <summary>The font file's full path, or null when it is not found.</summary>
    public string path
    {
        get { Resolve(); return _path; }
    }

    /// <summary>True when real metrics were read from the file.</summary>
    public bool hasMetrics
    {
        get { Resolve(); return _metrics != null; }
    }

    /// <summary>Height above the baseline, in ems.</summary>
    public float ascent
    {
        get { Resolve(); return _metrics == null ? 0.8f : _metrics.ascender / (float)_metrics.unitsPerEm; }
    }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float descent
    {
        get { Resolve(); return _metrics == null ? 0.2f : -_metrics.descender / (float)_metrics.unitsPerEm; }
    }

    /// <summary>Distance between baselines at line spacing 1, in ems.</summary>
    public float lineHeight
    {
        get
        {
            Resolve();
            return _metrics == null ? 1f : (_metrics.ascender - _metrics.descender + _metrics.lineGap) / (float)_metrics.unitsPerEm;
        }
    }

    /// <summary>Advance width of a character, in ems.</summary>
    public float GetAdvance(int codepoint)
    {
        Resolve();
        return _metrics == null ? FallbackAdvance : _metrics.Advance(codepoint);
    }

    public bool HasCharacter(char c)
    {
        Resolve();
        return _metrics == null || _metrics.HasGlyph(c);
    }

    private void Resolve()
    {
        if (_resolvedVersion == _searchVersion) return;
        lock (_gate)
        {
            if (_resolvedVersion == _searchVersion) return;
            if (_metrics == null)
            {
                _path = Find(fileName);
                if (_path != null)
                {
                    try { _metrics = TrueTypeMetrics.Load(_path); }
                    catch (Exception e)
                    {
                        Debug.LogWarning("Font '" + name + "': " + _path + " unreadable (" + e.Message + "); using fixed advances.");
                        _metrics = null;
                    }
                }
                else if (!_warned)
                {
                    _warned = true;
                    Debug.LogWarning("Font '" + name + "': " + fileName + " not found; using fixed advances.");
                }
            }
            _resolvedVersion = _searchVersion;
        }
    }

    private static string Find(string file)
    {
        foreach (var dir in _searchDirectories)
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        var baseDir = AppContext.BaseDirectory;
        foreach (var sub in new[] { Path.Combine("content", "fonts"), "fonts" })
        {
            var p = Path.Combine(baseDir, sub, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
