/// <summary>The level's patrol points; hands out random ones to the creatures' routes.</summary>
public class PatrolManager : Behaviour
{
    public static PatrolManager instance;

    public List<Transform> patrolPoints = new();

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Transform GetPatrolPoint() => patrolPoints[Random.Range(0, patrolPoints.Count)];

    internal static void ClearStatics() => instance = null;
}
