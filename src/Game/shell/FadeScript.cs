/*
 * Runs a timed colour fade on the overlay image, then a callback. StartFade sets the colours and
 * resets the time; LateUpdate advances it in unscaled time and finishes. Awake registers the
 * instance before starting the opening fade, which would otherwise find no overlay.
 */
namespace StandardAssets;

/// <summary>The full-screen fade overlay of a scene; every scene opens with a fade from black.</summary>
public class FadeScript : Behaviour
{
    public static FadeScript fadeScript;

    public Action action;
    public Color colorFrom;
    public Color colorTo;
    public Image image;
    public bool animate;
    public float time;

    public override void Awake()
    {
        fadeScript = this;
        image = GetComponent<Image>();
        ShellHooks.StartFade = StartFade;
        StartFade(false, null);
    }

    public override void OnDestroy()
    {
        // If another overlay has already registered itself, destroying this one must not clear
        // that one's hook.
        if (!ReferenceEquals(fadeScript, this)) return;
        fadeScript = null;
        ShellHooks.StartFade = null;
    }

    public static void StartFade(bool fadeToBlack, Action action)
    {
        var f = fadeScript;
        if (f == null)
        {
            // No overlay in this scene: the change happens without the fade rather than never.
            action?.Invoke();
            return;
        }
        f.colorFrom = new Color(0, 0, 0, fadeToBlack ? 0f : 1f);
        f.colorTo = new Color(0, 0, 0, fadeToBlack ? 1f : 0f);
        if (f.image != null)
        {
            f.image.color = f.colorFrom;
            // The overlay catches pointer input until the fade ends.
            f.image.raycastTarget = true;
        }
        f.time = 0f;
        f.animate = true;
        f.action = action;
    }

    public override void LateUpdate()
    {
        if (!animate) return;
        time += Time.unscaledDeltaTime;
        float fade = SA.Settings?.otherSettings.fadeTime ?? 0.375f;
        var c = colorFrom + (colorTo - colorFrom) * Mathf.Clamp(time / fade, 0f, 1f);
        if (image != null) image.color = c;
        if (time < fade) return;
        time = 0f;
        animate = false;
        if (image != null) image.raycastTarget = false;
        // The field is cleared before the call, so a callback that starts another fade keeps its
        // new action.
        var done = action;
        action = null;
        done?.Invoke();
    }

    internal static void ClearStatics() => fadeScript = null;
}
