/// <summary>The player character placed in the game scene at the level's start.</summary>
internal static class GamePlayer
{
    public static GameObject Build()
    {
        var player = PlayerTemplate.Build();
        player.AddComponent<CollisionHandler>();
        player.AddComponent<StayOnGround>();
        player.AddComponent<PlaceAtLevelStart>();
        return player;
    }
}

/// <summary>Puts the player on the level template's start once the level has been placed.</summary>
public class PlaceAtLevelStart : Behaviour
{
    public override void Start()
    {
        int n = LevelSpawnManager.scr != null ? LevelSpawnManager.scr.levelName : 0;
        var t = GameContent.Levels?.Templates.Find(x => x.Number == n);
        if (t != null) transform.position = t.PlayerStart;
    }
}
