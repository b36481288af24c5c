/// <summary>
/// Moves a creature with its navigation agent: while the player stands inside a life sphere it walks a route of
/// patrol points, waiting at each; while he is outside it turns to him and runs at him until its agent reaches the
/// stopping distance that its weapon's range set. There is no sight test: the sphere flag alone picks the mode.
/// </summary>
public class AIController : Behaviour
{
    public const int RouteLength = 5;

    public NavMeshAgent navMeshAgent;
    public float startWaitTime = 4f;
    private Vector3 m_PlayerPosition;
    private float m_WaitTime;
    private bool m_CaughtPlayer;
    private GameObject robot;
    private AnimationController animationController;
    public GameObject model;
    private bool inSphere;
    public ParticleSystem spawnParticle;
    public Transform[] waypoints = new Transform[RouteLength];
    private int m_CurrentWaypointIndex;

    private Action _onEnter, _onExit;

    /// <summary>The player stands inside a life sphere, as this creature last heard.</summary>
    public bool InSphere => inSphere;

    /// <summary>Index of the route's current patrol destination.</summary>
    public int CurrentWaypoint => m_CurrentWaypointIndex;

    /// <summary>Seconds left of the current wait (below zero once a chase has spent it).</summary>
    public float WaitTime => m_WaitTime;

    // The creature listens for its whole life rather than from enable to disable: joining and leaving a static
    // event allocates, and a pooled creature comes and goes all through a fight. A disabled creature only keeps
    // its flag, and every enable takes the state the player is in right now, so a reused creature patrols while
    // he stands in a sphere.
    public override void Awake()
    {
        _onEnter = OnEnterSphere;
        _onExit = OnExitSphere;
        OxygenHandler.OnEnterSphere += _onEnter;
        OxygenHandler.OnExitSphere += _onExit;
    }

    public override void OnDestroy()
    {
        OxygenHandler.OnEnterSphere -= _onEnter;
        OxygenHandler.OnExitSphere -= _onExit;
    }

    public override void OnEnable()
    {
        inSphere = OxygenHandler.PlayerInSphere;
        ResetGameObject();
    }

    public override void Start()
    {
        var s = model.transform.localScale;
        float x = Random.Range(-0.5f, 3.5f);
        float y = Random.Range(0f, 3f);
        float z = Random.Range(-0.5f, 3.5f);
        model.transform.localScale = s + new Vector3(x, y, z);

        animationController = GetComponent<AnimationController>();
        m_PlayerPosition = Vector3.Zero;
        m_CaughtPlayer = false;
        m_CurrentWaypointIndex = 0;
        m_WaitTime = startWaitTime;

        if (navMeshAgent == null) navMeshAgent = GetComponent<NavMeshAgent>();
        navMeshAgent.isStopped = false;
        robot = GameObject.FindWithTag("Player");

        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = PatrolManager.instance.GetPatrolPoint();
        navMeshAgent.destination = waypoints[0].position;
        Move();
    }

    /// <summary>The model back in its spawn pose, and the spawn effect.</summary>
    public void ResetGameObject()
    {
        if (model != null)
        {
            model.transform.localPosition = new Vector3(0f, -1f, 0f);
            model.transform.localRotation = Quaternion.Identity;
        }
        if (spawnParticle != null) spawnParticle.Play();
    }

    public void OnEnterSphere() => inSphere = true;

    public void OnExitSphere() => inSphere = false;

    public override void Update()
    {
        if (!SA.IsGame) return;
        // Walking its route the creature faces where it goes; chasing, it turns to the player itself.
        navMeshAgent.updateRotation = inSphere;
        if (inSphere) Patroling();
        else Chasing();
    }

    private void Patroling()
    {
        navMeshAgent.destination = waypoints[m_CurrentWaypointIndex].position;
        if (navMeshAgent.remainingDistance > navMeshAgent.stoppingDistance)
        {
            // A creature that stood within reach of the player when he stepped into a sphere walks back to its route.
            if (navMeshAgent.isStopped) Move();
            return;
        }
        if (m_WaitTime <= 0f)
        {
            NextPoint();
            Move();
            m_WaitTime = startWaitTime;
        }
        else
        {
            Stop();
            m_WaitTime -= Time.deltaTime;
        }
    }

    public void NextPoint()
    {
        m_CurrentWaypointIndex = (m_CurrentWaypointIndex + 1) % waypoints.Length;
        navMeshAgent.destination = waypoints[m_CurrentWaypointIndex].position;
    }

    private void Chasing()
    {
        if (robot == null) return;
        m_PlayerPosition = robot.transform.position;
        var self = transform;
        var to = m_PlayerPosition - self.position;
        if (to.LengthSquared() > 1e-8f)
            self.rotation = Quaternion.Slerp(self.rotation, QuaternionEx.LookRotation(to, Vector3.UnitY), Mathf.Clamp01(Time.deltaTime * 8f));

        if (!m_CaughtPlayer)
        {
            Move();
            navMeshAgent.destination = m_PlayerPosition;
        }
        if (navMeshAgent.remainingDistance > navMeshAgent.stoppingDistance) return;

        float distance = Vector3.Distance(self.position, m_PlayerPosition);
        if (m_WaitTime <= 0f && !m_CaughtPlayer && distance >= 6f)
        {
            Move();
            return;
        }
        if (distance >= 0.5f) Stop();
        m_WaitTime -= Time.deltaTime;
    }

    // Offered to animation events; nothing else freezes the approach.
#pragma warning disable IDE0051
    private void CaughtPlayer() => m_CaughtPlayer = true;
#pragma warning restore IDE0051

    private void Move()
    {
        animationController.Move();
        navMeshAgent.isStopped = false;
    }

    private void Stop()
    {
        animationController.MoveStop();
        navMeshAgent.velocity = Vector3.Zero;
        navMeshAgent.isStopped = true;
    }
}
