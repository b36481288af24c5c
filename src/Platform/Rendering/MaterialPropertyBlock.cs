using System.Numerics;

namespace Platform;

/// <summary>
/// Per-object overrides of a material's properties ("_Color", "_EmissionColor", "_SeeThroughAmount",
/// "_CullerParams", the main texture). A renderer given a block through <see cref="Renderer.SetPropertyBlock"/>
/// draws its shared material with these values in place of the material's own, so a crowd of objects can share
/// one material (and be drawn together) while each shows its own colour or flash. The renderer copies the block:
/// changing the block afterwards changes nothing until it is set again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private int[] _ids = new int[4];
    private Vector4[] _values = new Vector4[4];
    private int _count;
    private Texture _mainTexture;
    private bool _hasMainTexture;

    /// <summary>True when the block overrides nothing.</summary>
    public bool isEmpty => _count == 0 && !_hasMainTexture;

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value.ToVector4());
    public void SetColor(int id, Color value) => SetVector(id, value.ToVector4());
    public void SetFloat(string name, float value) => SetVector(Shader.PropertyToID(name), new Vector4(value, 0, 0, 0));
    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0, 0, 0));
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        int i = Find(id);
        if (i < 0)
        {
            if (_count == _ids.Length)
            {
                Array.Resize(ref _ids, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }
            i = _count++;
            _ids[i] = id;
        }
        else if (_values[i] == value) return;
        _values[i] = value;
        version++;
    }

    /// <summary>Overrides the main texture ("_MainTex"); null draws the material without its texture.</summary>
    public void SetTexture(string name, Texture value)
    {
        if (name == "_MainTex") SetTexture(Material.MainTexId, value);
    }

    public void SetTexture(int id, Texture value)
    {
        if (id != Material.MainTexId) return;
        _mainTexture = value;
        _hasMainTexture = true;
        version++;
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public float GetFloat(string name) => GetVector(Shader.PropertyToID(name)).X;
    public float GetFloat(int id) => GetVector(id).X;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id)
    {
        int i = Find(id);
        return i < 0 ? default : _values[i];
    }

    public Texture GetTexture(string name) => name == "_MainTex" ? _mainTexture : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => id == Material.MainTexId ? _hasMainTexture : Find(id) >= 0;

    /// <summary>Non-allocating read: false when the block does not override the property.</summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        int i = Find(id);
        value = i < 0 ? default : _values[i];
        return i >= 0;
    }

    /// <summary>False when the block does not override the main texture.</summary>
    public bool TryGetMainTexture(out Texture texture)
    {
        texture = _mainTexture;
        return _hasMainTexture;
    }

    /// <summary>Drops every override.</summary>
    public void Clear()
    {
        if (isEmpty) return;
        _count = 0;
        _mainTexture = null;
        _hasMainTexture = false;
        version++;
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds, reusing its own storage.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        if (source == null)
        {
            Clear();
            return;
        }
        if (_ids.Length < source._count)
        {
            _ids = new int[source._ids.Length];
            _values = new Vector4[source._values.Length];
        }
        Array.Copy(source._ids, _ids, source._count);
        Array.Copy(source._values, _values, source._count);
        _count = source._count;
        _mainTexture = source._mainTexture;
        _hasMainTexture = source._hasMainTexture;
        version++;
    }

    /// <summary>Whether two blocks override the same properties with the same values (the order aside).</summary>
    public bool SameAs(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (other == null) return isEmpty;
        if (_count != other._count || _hasMainTexture != other._hasMainTexture || !ReferenceEquals(_mainTexture, other._mainTexture)) return false;
        for (int i = 0; i < _count; i++)
            if (!other.TryGetVector(_ids[i], out var v) || v != _values[i]) return false;
        return true;
    }

    private int Find(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }
}
