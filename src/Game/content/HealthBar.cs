/// <summary>
/// The world-space health bar over a character: a rounded dark track with the health fill, a round badge with the
/// level label at its left, and (for creatures) a crown marker over the badge for a creature stronger than the
/// player's weapon. 1 canvas unit is 1.2 cm, so the bar (130 units) reads from the game camera's distance.
/// </summary>
internal static class HealthBar
{
    public static readonly Color PlayerFill = new(0.38f, 0.86f, 0.36f);
    public static readonly Color EnemyFill = new(0.95f, 0.3f, 0.26f);

    /// <summary>Metres per canvas unit.</summary>
    public const float Scale = 0.012f;

    public sealed class Parts
    {
        public GameObject canvas;
        public Image fill;
        public Text level;
        public Image boss;
    }

    public static Parts Build(Transform anchor, Color fill, bool withBossMarker)
    {
        var go = new GameObject("HealthBar", typeof(RectTransform));
        go.layer = 5;
        var rt = (RectTransform)go.transform;
        rt.SetParent(anchor, false);
        rt.localPosition = Vector3.Zero;
        rt.sizeDelta = new Vector2(130f, 30f);
        rt.localScale = new Vector3(Scale, Scale, Scale);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.AddComponent<LookAtCamera>();

        var track = UiKit.Image("Track", rt, Sprite.RoundedRect(12f), new Color(0.08f, 0.08f, 0.12f, 0.85f), UiKit.Center, new Vector2(10f, 0f), new Vector2(110f, 22f));
        track.raycastTarget = false;
        var fillImg = UiKit.Image("Fill", track.transform, Sprite.RoundedRect(9f), fill, UiKit.Center, Vector2.Zero, new Vector2(104f, 16f));
        fillImg.type = Image.Type.Filled;
        fillImg.fillMethod = Image.FillMethod.Horizontal;
        fillImg.fillOrigin = 0;
        fillImg.fillAmount = 1f;
        fillImg.raycastTarget = false;

        var badge = UiKit.Image("LevelBadge", rt, Sprite.Circle, new Color(0.1f, 0.12f, 0.2f, 0.95f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(36f, 36f));
        badge.raycastTarget = false;
        var ring = UiKit.Image("Ring", badge.transform, Sprite.Ring(0.16f), UiKit.Accent, UiKit.Center, Vector2.Zero, new Vector2(36f, 36f));
        ring.raycastTarget = false;
        var label = UiKit.Label("Level", badge.transform, "1", 24, UiKit.Cream, UiKit.Center, new Vector2(0f, 1f), new Vector2(30f, 28f));

        Image boss = null;
        if (withBossMarker)
        {
            boss = UiKit.Image("Boss", badge.transform, Sprite.Icon(SpriteIcon.Star), new Color(1f, 0.8f, 0.2f), UiKit.Center, new Vector2(0f, 30f), new Vector2(30f, 30f));
            boss.raycastTarget = false;
            boss.gameObject.SetActive(false);
        }
        return new Parts { canvas = go, fill = fillImg, level = label, boss = boss };
    }

    /// <summary>
    /// The bar's "Play" animation: while on, the track and the badge throb, as the oxygen meter's badge does while
    /// an empty meter takes health; off, they rest at their size.
    /// </summary>
    public static Animator AddPulse(Parts bar)
    {
        var c = new AnimatorController("Health Bar");
        c.AddBool(HpUiAnim.PlayParameter);
        var rest = new AnimationClip("rest", loop: true) { length = 1f };
        var pulse = new AnimationClip("pulse", loop: true) { length = 0.5f };
        foreach (var part in new[] { "Track", "LevelBadge" })
            foreach (var axis in new[] { ClipProperty.LocalScaleX, ClipProperty.LocalScaleY })
            {
                rest.SetCurve(part, axis, Keys((0f, 1f), (1f, 1f)));
                pulse.SetCurve(part, axis, Keys((0f, 1f), (0.12f, 1.3f), (0.5f, 1f)));
            }
        var idle = c.AddState("Rest", rest);
        var play = c.AddState("Pulse", pulse);
        c.defaultState = idle;
        idle.AddTransition(play).When(HpUiAnim.PlayParameter).WithDuration(0.05f);
        play.AddTransition(idle).When(HpUiAnim.PlayParameter, false).WithDuration(0.2f);
        var animator = bar.canvas.AddComponent<Animator>();
        animator.controller = c;
        return animator;
    }

    private static AnimationCurve Keys(params (float time, float value)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (t, v) in keys) curve.AddKey(t, v);
        return curve;
    }
}
