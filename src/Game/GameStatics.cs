using System.Reflection;

/// <summary>Clears every process-wide static of the engine and the game, so each host or test starts clean.</summary>
public static class GameStatics
{
    // Every game class that keeps state in statics clears it in its own `internal static void ClearStatics()`;
    // they are found once, so a new class needs no entry in any list.
    private static readonly Action[] _clearers = FindClearers();

    public static void ResetAll()
    {
        Engine.Reset();
        ShellStatics.Reset();
        foreach (var clear in _clearers) clear();
    }

    private static Action[] FindClearers()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .Select(t => t.GetMethod("ClearStatics", flags, Type.EmptyTypes))
            .Where(m => m != null && m.ReturnType == typeof(void))
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .Select(m => m.CreateDelegate<Action>())
            .ToArray();
    }
}
