/// <summary>The game's own object layers, defined once with the content. Weapon controllers search by them: the
/// player's searches <see cref="Enemy"/>, a creature's searches <see cref="Player"/>.</summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;

    /// <summary>The small triggers of ground tiles and sphere pieces: they only meet the life spheres.</summary>
    public const int WorldProbe = 20;

    /// <summary>The life spheres' bodies.</summary>
    public const int LifeSphere = 21;

    public static int PlayerMask => 1 << Player;
    public static int EnemyMask => 1 << Enemy;

    public static void Define()
    {
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(WorldProbe, "WorldProbe");
        Layers.Define(LifeSphere, "LifeSphere");
        // Hundreds of probes lie on the ground; walkers, projectiles and each other never need to hear of them.
        for (int layer = 0; layer < 32; layer++)
            if (layer != LifeSphere) Physics.IgnoreLayerCollision(WorldProbe, layer);
    }
}
