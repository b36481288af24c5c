/// <summary>
/// One coin of a gold drop: it bursts out sideways when shown, flies straight at the player a second later, and
/// pays its value into the money when it touches him.
/// </summary>
public class GoldFollow : Behaviour
{
    public int gold;
    public Transform target;
    public float speed = 5f;
    public GoldObject goldObject;
    private bool follow;
    private Rigidbody _body;

    /// <summary>Flying to the player.</summary>
    public bool Following => follow;

    public override void Awake() => _body = GetComponent<Rigidbody>();

    public override void OnEnable()
    {
        var gm = GameManager.instance;
        target = gm != null && gm.player != null ? gm.player.transform : null;
        // A coin picked up while still bursting must not inherit its old flight when it is shown again.
        follow = false;
        CancelInvoke(nameof(StartFollow));
        if (_body != null)
        {
            _body.isKinematic = false;
            float x = Random.Range(-2f, 2f);
            float z = Random.Range(-2f, 2f);
            _body.AddForce(new Vector3(x, 0f, z), ForceMode.Impulse);
        }
        Invoke(nameof(StartFollow), 1f);
    }

    // The flight is a straight line to the player: physics lets go of the coin for it.
    public void StartFollow()
    {
        follow = true;
        if (_body != null) _body.isKinematic = true;
    }

    public override void Update()
    {
        if (!follow || target == null) return;
        transform.position = VectorEx.MoveTowards(transform.position, target.position, speed * Time.deltaTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        GameManager.instance?.EarnMoney(gold);
        gameObject.SetActive(false);
        if (goldObject != null) goldObject.DIsableSelf();
        follow = false;
    }
}
