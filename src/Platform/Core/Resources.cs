namespace Platform;

/// <summary>Named packaged assets and templates ("SettingsData", "Levels/Level 3"), registered by the game's content.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>Registers an asset made on first load; the same instance is returned afterwards.</summary>
    public static void Register(string name, Func<object> factory)
    {
        _factories[name] = factory;
        _loaded.Remove(name);
    }

    public static void Register(string name, object asset)
    {
        _factories[name] = () => asset;
        _loaded[name] = asset;
    }

    /// <summary>The asset of that name if it exists and is a <typeparamref name="T"/>; otherwise null.</summary>
    public static T Load<T>(string name) where T : class
    {
        if (name == null) return null;
        if (!_loaded.TryGetValue(name, out var asset))
        {
            if (!_factories.TryGetValue(name, out var f)) return null;
            try { asset = f(); }
            catch (Exception e)
            {
                Debug.LogError("Resource '" + name + "' failed to load: " + e.Message);
                asset = null;
            }
            _loaded[name] = asset;
        }
        return asset as T;
    }

    public static bool Exists(string name) => _factories.ContainsKey(name);

    public static IEnumerable<string> Names => _factories.Keys;

    internal static void Reset()
    {
        _factories.Clear();
        _loaded.Clear();
    }
}
