/// <summary>A scene tool: sends its object's navigation agent after the player every frame.</summary>
public class FollowPlayer : Behaviour
{
    public Transform playerTransform;
    private NavMeshAgent navMeshAgent;

    public override void Start() => navMeshAgent = GetComponent<NavMeshAgent>();

    public override void Update()
    {
        if (playerTransform != null && navMeshAgent != null) navMeshAgent.destination = playerTransform.position;
    }
}
