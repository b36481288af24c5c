/// <summary>
/// The level's walkable ground as the navigation mesh sees it: the islands minus the obstacles, and the bridge
/// once it is bought. Rebuilt when the bridge opens, so walkers (and the player, who keeps to the ground) can
/// cross.
/// </summary>
public class LevelGround : Behaviour
{
    public readonly List<Vector2[]> walkable = new();
    public readonly List<Vector2[]> obstacles = new();
    public Vector2[] bridgeDeck;
    private BridgeHandler bridge;
    public float agentRadius = 0.4f;

    /// <summary>The bridge's deck is part of the walkable ground.</summary>
    public bool BridgeWalkable { get; private set; }

    /// <summary>Takes the bridge's deck into the ground once the bridge opens.</summary>
    public void Watch(BridgeHandler handler, Vector2[] deck)
    {
        if (bridge != null) bridge.Opened -= OnBridgeOpened;
        bridge = handler;
        bridgeDeck = deck;
        if (bridge != null) bridge.Opened += OnBridgeOpened;
    }

    public override void OnDestroy()
    {
        if (bridge != null) bridge.Opened -= OnBridgeOpened;
    }

    private void OnBridgeOpened()
    {
        if (BridgeWalkable) return;
        BridgeWalkable = true;
        Bake();
    }

    public void Bake()
    {
        if (!BridgeWalkable || bridgeDeck == null)
        {
            NavMesh.Bake(walkable, obstacles, agentRadius);
            return;
        }
        var all = new List<Vector2[]>(walkable) { bridgeDeck };
        NavMesh.Bake(all, obstacles, agentRadius);
    }
}
