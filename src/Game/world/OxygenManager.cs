/// <summary>
/// The oxygen meter. Outside every sphere it counts down and the player's own bubble shrinks with it; once it is
/// empty the player loses health at a fixed pace. Inside a sphere it refills faster than it drained and the
/// player heals a little every frame.
/// </summary>
public class OxygenManager : Behaviour
{
    public float oxygenTime = 10f;
    private float maxTime;
    private bool timerIsRuning;
    public float oxygenFillMultiplier = 2f;
    public Image fillImage;
    public GameObject lowOxygenText;
    private GameObject player;
    private GameObject playerSphere;
    public Animator animator;
    private Vector3 initialScale;
    private float dealTime = 1f;
    private float dealMaxTime;
    private float damage = 2f;

    private const float LowShare = 0.3f;

    /// <summary>Oxygen left as a share of the capacity (may stray just outside 0..1 for a frame).</summary>
    public float Share => maxTime > 0f ? oxygenTime / maxTime : 0f;

    /// <summary>The countdown runs: the player is outside every sphere.</summary>
    public bool IsDraining => timerIsRuning;

    public override void Awake()
    {
        OxygenHandler.OnEnterSphere += HandleOnEnter;
        OxygenHandler.OnExitSphere += HandleOnExit;
    }

    // The events outlive the scene; a destroyed meter must never hear them again.
    public override void OnDestroy()
    {
        OxygenHandler.OnEnterSphere -= HandleOnEnter;
        OxygenHandler.OnExitSphere -= HandleOnExit;
    }

    public override void Start()
    {
        maxTime = oxygenTime;
        dealMaxTime = dealTime;
        player = GameManager.instance?.player;
        playerSphere = GameManager.instance?.playerSphere;
        if (playerSphere != null) initialScale = playerSphere.transform.localScale;
    }

    private void HandleOnEnter() => timerIsRuning = false;

    private void HandleOnExit() => timerIsRuning = true;

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (timerIsRuning)
        {
            if (oxygenTime > 0f)
            {
                oxygenTime -= dt;
                ScaleBubble();
                UpdateUI();
            }
            else
            {
                oxygenTime = 0f;
                UpdateUI();
                dealTime -= dt;
                if (dealTime < 0f)
                {
                    if (animator != null) animator.SetBool("Play", true);
                    Damageable()?.TakeDamage(damage);
                    dealTime = dealMaxTime;
                }
            }
            return;
        }

        dealTime = dealMaxTime;
        if (oxygenTime < maxTime)
        {
            oxygenTime += dt * oxygenFillMultiplier;
            ScaleBubble();
            Damageable()?.Heal(1f);
            if (animator != null) animator.SetBool("Play", false);
        }
        else oxygenTime = maxTime;
        UpdateUI();
    }

    private IDamageable Damageable() => player != null ? player.GetComponent<IDamageable>() : null;

    private void ScaleBubble()
    {
        if (playerSphere == null) return;
        playerSphere.transform.localScale = initialScale * Math.Clamp(oxygenTime / maxTime, 0f, 1f);
    }

    private void UpdateUI()
    {
        float r = oxygenTime / maxTime;
        if (fillImage != null && fillImage.fillAmount != r) fillImage.fillAmount = r;
        if (lowOxygenText != null)
        {
            bool low = r < LowShare;
            if (lowOxygenText.activeSelf != low) lowOxygenText.SetActive(low);
        }
    }
}
