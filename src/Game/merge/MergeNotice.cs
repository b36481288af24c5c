/// <summary>The merge screen's floating notices, rising from the scene's merge-message anchor.</summary>
internal static class MergeNotice
{
    public static void Show(string text)
    {
        var anchor = GameManager.instance != null ? GameManager.instance.mergeText : null;
        if (DamageIndicator.scr == null || anchor == null) return;
        DamageIndicator.scr.Show(anchor.transform.position, text, DamageIndicator.ColorType.White, true);
    }
}
