/// <summary>
/// A pooled homing projectile: it flies at its target every frame, aiming at a point offset from it, and deals its
/// damage, truncated to a whole number, on touching a collider of the other side. The floor, the target's death or
/// its disappearance put it back in its pool.
/// </summary>
public class Bullet : Behaviour
{
    private bool playerBullet;
    private bool move;
    private float damage;
#pragma warning disable CS0414 // carried with the projectile, read by nothing
    private bool hit;
    private Transform target;
    private Vector3 vectorY = new(0f, 1f, 0f);
#pragma warning restore CS0414
    private Vector3 direction;
    public Rigidbody rb;
    public float bulletSpeed = 5f;
    private bool first;
    private Vector3 randomPos;

    private DamageHandler _targetHealth;

    /// <summary>In flight.</summary>
    public bool IsMoving => move;

    public Transform Target => target;

    /// <summary>The launch direction, from the projectile toward the target.</summary>
    public Vector3 Direction => direction;

    // One made for the pool has nothing to fly at and is put away at once, as its first Update would: left out until
    // then, the whole pool met itself in one place in the level's first physics step (a thousand trigger contacts).
    public override void Start()
    {
        Invoke(nameof(ResetGameObject), 4f);
        if (target == null) ResetGameObject();
    }

    public void SetBullet(float damage, Transform target, bool isPlayer)
    {
        this.target = target;
        this.damage = damage;
        playerBullet = isPlayer;
        direction = target.position - transform.position;
        move = true;
        _targetHealth = target.GetComponent<DamageHandler>();
    }

    public void PlayerBullet() => playerBullet = true;

    public void ResetGameObject()
    {
        move = false;
        hit = false;
        first = false;
        if (rb != null) rb.velocity = Vector3.Zero;
        gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (move && target != null)
        {
            if (_targetHealth != null && !_targetHealth.IsAlive)
            {
                ResetGameObject();
                return;
            }
            if (!first)
            {
                float x = Random.Range(-0.8f, 0.8f);
                float y = target.position.Y;
                float z = Random.Range(-0.5f, 0.5f);
                randomPos = new Vector3(x, y, z);
                first = true;
            }
            var aim = target.position + randomPos;
            transform.position = VectorEx.MoveTowards(transform.position, aim, bulletSpeed * Time.deltaTime);
        }
        else if (target == null) ResetGameObject();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Ground")) ResetGameObject();
        if (other.CompareTag("Player") && !playerBullet) Strike(other);
        if (other.CompareTag("Enemy") && playerBullet) Strike(other);
    }

    private void Strike(Collider other)
    {
        var victim = other.GetComponent<IDamageable>();
        if (victim == null) return;
        victim.TakeDamage((int)damage);
        hit = true;
        ResetGameObject();
    }
}
