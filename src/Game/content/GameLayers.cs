/// <summary>The game's own object layers, defined once with the content. Weapon controllers search by them: the
/// player's searches <see cref="Enemy"/>, a creature's searches <see cref="Player"/>.</summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;

    public static int PlayerMask => 1 << Player;
    public static int EnemyMask => 1 << Enemy;

    public static void Define()
    {
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
    }
}
