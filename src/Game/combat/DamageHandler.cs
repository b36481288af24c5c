/// <summary>
/// The health of the player and of every creature: takes hits and heals, shows health on a world-space bar with a
/// level label, flashes the player's model when hit, plays hit effects on creatures and carries out death. The
/// player's death loses the level; a creature's death greys and sinks it, plays its effects, raises
/// <see cref="enemyDied"/> and returns it to its pool by deactivating it. Health is whole numbers: amounts are
/// truncated toward zero.
/// </summary>
public class DamageHandler : Behaviour, IDamageable
{
    private static readonly Color FlashOn = new(0.45f, 0.45f, 0.45f, 1f);
    private static readonly Color FlashOff = new(0f, 0f, 0f, 1f);
    private const float FlashSeconds = 0.35f;

    /// <summary>Tweens a creature's death runs at once (it shrinks and sinks until its pool takes it back).</summary>
    public const int DeathTweens = 2;

    public int maxHealth;
    public int currentHealth;
    public GameObject canvas;
    public Text levelText;
    public Image bossImage;
    public Image fillImg;
    public bool IsAlive = true;
    public bool isPlayer;
    private AnimationController animator;
    public static event Action enemyDied;
    private int extraHealth;
    private int level = 1;
    public ParticleSystem billVFX;
    public ParticleSystem flameVFX;
    public Vector3 bloodScale = Vector3.One;

    /// <summary>The model's renderer: it flashes on the player; its material turns grey on a dead creature.</summary>
    public Renderer meshRenderer;
    public Material greyMat;
    public Material baseMat;

    private readonly Queue<float> _flashEnds = new(8);
    private MaterialPropertyBlock _flashBlock;

    /// <summary>The creature's level (1 unless the spawn path set another).</summary>
    public int Level => level;

    public override void Start()
    {
        animator = GetComponent<AnimationController>();
        if (isPlayer) SetFlash(FlashOff);
    }

    public override void OnEnable()
    {
        IsAlive = true;
        if (isPlayer && canvas != null) canvas.SetActive(true);
        SetParts(true);
    }

    public void TakeDamage(float amount)
    {
        if (!IsAlive) return;
        if (isPlayer) PlayPlayerGetHit();
        else
        {
            ParticleManager.scr.PlayParticle(ParticleManager.ParticleType.blood, transform.position, bloodScale);
            if (canvas != null) canvas.SetActive(true);
            if (SA.SaveData.gun == 5 && flameVFX != null) flameVFX.Play();
        }
        currentHealth -= (int)amount;
        if (currentHealth <= 0) ObjectDied();
        UpdateHpBar();
        // The killing hit sets the trigger too, after the death flag.
        if (animator != null) animator.GetHit();
    }

    // Every hit lights the flash and puts it out 0.35 s of game time later, each on its own clock (a later hit does
    // not stretch an earlier one). The clocks are kept in a queue rather than one routine per hit: the player is bitten
    // all through a fight, and a routine allocates.
    private void PlayPlayerGetHit()
    {
        SetFlash(FlashOn);
        _flashEnds.Enqueue(Time.time + FlashSeconds);
    }

    public override void Update()
    {
        while (_flashEnds.Count > 0 && Time.time >= _flashEnds.Peek())
        {
            _flashEnds.Dequeue();
            SetFlash(FlashOff);
        }
    }

    // Like a routine, a pending flash end stops with its object.
    public override void OnDisable() => _flashEnds.Clear();

    // The flash is this renderer's own override: the body's material stays shared with every other part.
    private void SetFlash(Color c)
    {
        if (meshRenderer == null) return;
        _flashBlock ??= new MaterialPropertyBlock();
        meshRenderer.GetPropertyBlock(_flashBlock);
        _flashBlock.SetColor(Material.EmissionColorId, c);
        meshRenderer.SetPropertyBlock(_flashBlock);
    }

    public void Heal(float amount)
    {
        currentHealth = (int)MathF.Min(currentHealth + amount, maxHealth);
        UpdateHpBar();
    }

    public void RestoreHealth()
    {
        if (!IsAlive) return;
        currentHealth = maxHealth;
        UpdateHpBar();
    }

    public void SetMaxHealth(float value)
    {
        maxHealth = extraHealth + (int)value;
        currentHealth = maxHealth;
        UpdateHpBar();
    }

    public void SetExtraHp(int hp, int level)
    {
        extraHealth = hp;
        this.level = level;
        if (meshRenderer != null) meshRenderer.material = baseMat;
        UpdateLevelBar();
    }

    private void UpdateHpBar()
    {
        if (fillImg != null) fillImg.fillAmount = (float)currentHealth / maxHealth;
    }

    public void UpdateLevelBar()
    {
        int weaponLevel = SA.SaveData.gun + 1;
        if (isPlayer)
        {
            if (levelText != null) levelText.text = weaponLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        if (bossImage != null) bossImage.gameObject.SetActive(weaponLevel < level);
        if (levelText != null) levelText.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ObjectDied()
    {
        currentHealth = 0;
        IsAlive = false;
        if (animator != null) animator.Died();
        if (canvas != null) canvas.SetActive(false);
        SetParts(false);

        if (isPlayer)
        {
            if (animator != null) animator.ShootAnimStop();
            SA.EndGame(false, 2, false, true);
        }
        else
        {
            var p = transform.position;
            ParticleManager.scr.PlayParticle(ParticleManager.ParticleType.splash, new Vector3(p.X, 0.2f, p.Z), bloodScale);
            var record = GetComponent<CreatureHandler>()?.creature;
            if (record != null && GoldManager.instance != null) GoldManager.instance.SpawnGold(record.goldDrop * level, transform);
            if (meshRenderer != null) meshRenderer.material = greyMat;
            // Creatures die again and again from their pool; their death tweens (DeathTweens) reuse tween objects.
            transform.DOScale(new Vector3(0.1f, 0.1f, 0.1f), 3f).SetRecyclable();
            transform.DOLocalMoveY(p.Y - 0.3f, 3f).SetRecyclable();
            Invoke(nameof(DustParticle), 1.5f);
            enemyDied?.Invoke();
        }
        Invoke(nameof(DestroySelf), 3f);
    }

    public void DustParticle() =>
        ParticleManager.scr.PlayParticle(ParticleManager.ParticleType.dust, transform.position, bloodScale * 2f);

    public void DestroySelf() => gameObject.SetActive(false);

    // What a dead body must not do: be found, walk, or attack. A missing part is simply skipped.
    private void SetParts(bool on)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.enabled = on;
        var ai = GetComponent<AIController>();
        if (ai != null) ai.enabled = on;
        var agent = GetComponent<NavMeshAgent>();
        if (agent != null) agent.enabled = on;
        var weapon = GetComponent<WeaponController>();
        if (weapon != null) weapon.enabled = on;
    }

    internal static void ClearStatics() => enemyDied = null;
}
