/// <summary>The merge screen's floating notices, shown at the scene's merge-message anchor.</summary>
internal static class MergeNotice
{
    /// <summary>The last notice shown (the screen's tests and hints read it).</summary>
    public static string Last { get; private set; }

    public static void Show(string text)
    {
        Last = text;
        Debug.Log("Merge: " + text);
        // A short rise in the floating texts over the merge screen (the first curve pair: read at a glance).
        var at = GameManager.instance != null ? GameManager.instance.mergeText : null;
        if (DamageIndicator.scr != null && at != null)
            DamageIndicator.scr.Show(at.transform.position, text, DamageIndicator.ColorType.White, true);
    }

    internal static void ClearStatics() => Last = null;
}
