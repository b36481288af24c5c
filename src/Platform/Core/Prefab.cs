using System.Numerics;

namespace Platform;

/// <summary>
/// A template: a named build function that makes a fresh tree each time it is instantiated. Two references to the
/// same template compare equal, which is how pools tell their kinds apart.
/// </summary>
public sealed class Prefab : EngineObject
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal GameObject Build(Transform parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        GameObject root;
        Engine.BeginConstruction();
        try
        {
            root = _build();
            if (root == null) throw new InvalidOperationException("Template '" + name + "' built nothing.");
            root.name = name + "(Clone)";
            if (parent != null) root.transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
        }
        finally
        {
            Engine.EndConstruction();
        }
        return root;
    }
}
