/// <summary>
/// The floating texts of the interface: an overlay canvas over the panels with the pooled indicator, its text
/// template, curves and colour table, and the anchor where notices rise (the game manager's merge text).
/// </summary>
internal static class FloatingTexts
{
    public const int PoolSize = 10;

    public static readonly Prefab Template = new("Floating Text", BuildText);

    public static DamageIndicator Build(Transform uiCanvas, GameManager gm)
    {
        var canvas = UiKit.Canvas("Floating Text Canvas", 60);
        var indicator = canvas.AddComponent<DamageIndicator>();
        indicator.count = PoolSize;
        indicator.prefText = Template;
        indicator.speed = 1f;
        // The first pair is short (a refusal read at a glance), the second lingers (an unlock worth reading).
        indicator.moveCurve = Curve(0f, 0f, 0.5f, 50f, 1.1f, 80f);
        indicator.scaleCurve = Curve(0f, 0.2f, 0.12f, 1.15f, 0.25f, 1f, 0.9f, 1f, 1.1f, 0f);
        indicator.moveCurve2 = Curve(0f, 0f, 0.6f, 40f, 2.2f, 110f);
        indicator.scaleCurve2 = Curve(0f, 0.2f, 0.15f, 1.25f, 0.3f, 1f, 1.9f, 1f, 2.2f, 0f);
        indicator.colors = new[]
        {
            Row(DamageIndicator.ColorType.White, new Color(1f, 0.98f, 0.92f)),
            Row(DamageIndicator.ColorType.Red, new Color(1f, 0.33f, 0.3f)),
            Row(DamageIndicator.ColorType.Orange, new Color(1f, 0.6f, 0.2f)),
            Row(DamageIndicator.ColorType.Yellow, new Color(1f, 0.9f, 0.3f)),
            Row(DamageIndicator.ColorType.Green, new Color(0.45f, 0.95f, 0.45f)),
            Row(DamageIndicator.ColorType.Blue, new Color(0.4f, 0.75f, 1f)),
            Row(DamageIndicator.ColorType.Purple, new Color(0.75f, 0.5f, 1f)),
        };

        if (gm != null && gm.mergeText == null)
        {
            var anchor = UiKit.Rect("Merge Text", uiCanvas);
            anchor.Set(UiKit.Center, UiKit.Center, new Vector2(0f, 230f), new Vector2(10f, 10f));
            gm.mergeText = anchor.gameObject;
        }
        return indicator;
    }

    private static DamageIndicator.ColorClass Row(DamageIndicator.ColorType type, Color c) => new() { n = type.ToString(), colorType = type, color = c };

    private static AnimationCurve Curve(params float[] timeValue)
    {
        var c = new AnimationCurve();
        for (int i = 0; i + 1 < timeValue.Length; i += 2) c.AddKey(timeValue[i], timeValue[i + 1]);
        return c;
    }

    private static GameObject BuildText()
    {
        var rt = UiKit.Rect("Floating Text", null);
        rt.Set(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(640f, 90f));
        rt.gameObject.AddComponent<DamageTextScript>();
        UiKit.Label("Text", rt, "", 52, UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(640f, 90f));
        return rt.gameObject;
    }
}
