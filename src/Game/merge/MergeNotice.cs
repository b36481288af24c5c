/// <summary>The merge screen's floating notices, shown at the scene's merge-message anchor.</summary>
internal static class MergeNotice
{
    /// <summary>The last notice shown (the screen's tests and hints read it).</summary>
    public static string Last { get; private set; }

    public static void Show(string text)
    {
        Last = text;
        Debug.Log("Merge: " + text);
    }

    internal static void ClearStatics() => Last = null;
}
