/// <summary>
/// The oxygen meter on the game panel: a bubble badge and a bar under the level plate, a warning under it while
/// oxygen is low, and a pulse (the animator's "Play") while the empty meter is taking health. The pulse's clips
/// switch the player's health bar's own pulse on and off with it, so the health that drains throbs too.
/// </summary>
internal static class OxygenHud
{
    public const string Name = "Oxygen UI";
    public static readonly Color Fill = new(0.35f, 0.88f, 1f);
    public static readonly Color Warning = new(1f, 0.42f, 0.3f);

    /// <summary>
    /// Builds the widgets first, then adds an OxygenManager to managers and hands it the fill, the
    /// warning and the animator. Without a healthBar neither the HpUiAnim nor the clip events are
    /// made, so the badge pulses alone.
    /// </summary>
    public static OxygenManager Build(Transform panel, GameObject managers, Animator healthBar = null)
    {
        var ui = UiKit.Rect(Name, panel);
        ui.Set(UiKit.Top, UiKit.Top, new Vector2(0f, -176f), new Vector2(340f, 70f));
        UiKit.Box("Plate", ui, UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(340f, 64f), 32f).raycastTarget = false;
        var track = UiKit.Image("Track", ui, Sprite.RoundedRect(13f), new Color(0.04f, 0.06f, 0.1f, 0.9f), UiKit.Center, new Vector2(30f, 0f), new Vector2(250f, 28f));
        track.raycastTarget = false;
        // The fill is 242 by 20 inside a 250 by 28 track, which leaves a rim of 4 units on each
        // side. As a filled image it is cropped by fillAmount instead of resized, so it keeps its
        // shape; it starts full.
        var fill = UiKit.Image("Fill", track.transform, Sprite.RoundedRect(10f), Fill, UiKit.Center, Vector2.Zero, new Vector2(242f, 20f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;

        // The clips find this object by the name "Bubble Badge" below the animator's object, so
        // renaming or moving it would stop the throb. The rim, glint and letters are its children
        // and scale with it.
        var badge = UiKit.Image("Bubble Badge", ui, Sprite.Circle, new Color(0.12f, 0.5f, 0.68f), UiKit.Center, new Vector2(-140f, 0f), new Vector2(76f, 76f));
        badge.raycastTarget = false;
        UiKit.Image("Rim", badge.transform, Sprite.Ring(0.14f), new Color(0.75f, 0.97f, 1f), UiKit.Center, Vector2.Zero, new Vector2(76f, 76f)).raycastTarget = false;
        UiKit.Image("Glint", badge.transform, Sprite.Circle, new Color(1f, 1f, 1f, 0.8f), UiKit.Center, new Vector2(-15f, 16f), new Vector2(16f, 16f)).raycastTarget = false;
        UiKit.Label("O2", badge.transform, "O2", 30, UiKit.Cream, UiKit.Center, new Vector2(2f, -2f), new Vector2(60f, 40f));

        var low = UiKit.Label("Low Oxygen Text", panel, "LOW OXYGEN!", 38, Warning, UiKit.Top, new Vector2(0f, -234f), new Vector2(420f, 54f));
        low.gameObject.SetActive(false);

        var animator = ui.gameObject.AddComponent<Animator>();
        animator.controller = PulseController(healthBar != null);
        // Animation events go to components on the animator's own object, so HpUiAnim must sit
        // here and only point at the health bar's animator.
        if (healthBar != null) ui.gameObject.AddComponent<HpUiAnim>().animator = healthBar;

        var oxygen = managers.AddComponent<OxygenManager>();
        oxygen.fillImage = fill;
        oxygen.lowOxygenText = low.gameObject;
        oxygen.animator = animator;
        return oxygen;
    }

    /// <summary>"Play" on: the badge throbs red-hot while each damage tick lands; off: it rests.</summary>
    private static AnimatorController PulseController(bool withHealthBar)
    {
        var c = new AnimatorController("Oxygen");
        c.AddBool("Play");
        // Rest holds the scale at 1 instead of animating nothing, so a badge left in mid-throb
        // returns to its normal size.
        var rest = new AnimationClip("rest", loop: true) { length = 1f };
        rest.SetCurve("Bubble Badge", ClipProperty.LocalScaleX, Flat(1f));
        rest.SetCurve("Bubble Badge", ClipProperty.LocalScaleY, Flat(1f));
        var pulse = new AnimationClip("pulse", loop: true) { length = 0.5f };
        pulse.SetCurve("Bubble Badge", ClipProperty.LocalScaleX, Throb());
        pulse.SetCurve("Bubble Badge", ClipProperty.LocalScaleY, Throb());
        if (withHealthBar)
        {
            // Events at time 0 fire as a clip starts and again on each loop, so the methods they
            // call must bear repeated calls.
            rest.AddEvent(0f, nameof(HpUiAnim.DisableAnim));
            pulse.AddEvent(0f, nameof(HpUiAnim.EnableAnim));
        }
        var idle = c.AddState("Rest", rest);
        var play = c.AddState("Pulse", pulse);
        c.defaultState = idle;
        idle.AddTransition(play).When("Play").WithDuration(0.05f);
        play.AddTransition(idle).When("Play", false).WithDuration(0.2f);
        return c;
    }

    private static AnimationCurve Flat(float v)
    {
        var c = new AnimationCurve();
        c.AddKey(0f, v);
        c.AddKey(1f, v);
        return c;
    }

    /// <summary>
    /// Starts and ends at scale 1, so the loop has no jump; the peak of 1.25 at 0.12 s gives a
    /// quick swell and a slower fall. The last key matches the pulse clip's length of 0.5 s.
    /// </summary>
    private static AnimationCurve Throb()
    {
        var c = new AnimationCurve();
        c.AddKey(0f, 1f);
        c.AddKey(0.12f, 1.25f);
        c.AddKey(0.5f, 1f);
        return c;
    }
}
