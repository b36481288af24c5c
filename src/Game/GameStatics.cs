
/// <summary>Clears every process-wide static of the engine and the game, so each host or test starts clean.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        Engine.Reset();
        ShellStatics.Reset();
    }
}
