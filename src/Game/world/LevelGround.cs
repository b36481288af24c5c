/// <summary>
/// On a level's root: takes the bridge into the level once it is bought, so the player's land (the
/// <see cref="LevelShore"/>) and the creatures' navigation surface both reach across to the finish island.
/// </summary>
public class LevelGround : Behaviour
{
    private BridgeHandler bridge;
    private Vector2[] bridgeDeck;

    /// <summary>The bridge's deck is part of the land.</summary>
    public bool BridgeWalkable { get; private set; }

    /// <summary>Takes the bridge's deck (world x,z) into the land once the bridge opens.</summary>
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
        var shore = GetComponent<LevelShore>();
        if (shore != null && bridgeDeck != null)
        {
            shore.outlines.Add(bridgeDeck);
            shore.Rebuild();
        }
        // The built deck carries its own walkable outline; the surface takes it in at the re-bake.
        GetComponent<NavMeshSurface>()?.BuildNavMesh();
    }
}
