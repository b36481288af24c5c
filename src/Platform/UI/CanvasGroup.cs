namespace Platform;

/// <summary>
/// Controls a whole UI branch: its alpha multiplies the colour alpha of every graphic below it, and it can
/// make the branch ignore the pointer (<see cref="blocksRaycasts"/>) or refuse interaction
/// (<see cref="interactable"/>). Nested groups combine unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    public bool interactable = true;

    /// <summary>False lets the pointer pass through the branch to whatever lies below.</summary>
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;

    /// <summary>Whether selectables at <paramref name="t"/> may be used, as the groups above it decide.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
