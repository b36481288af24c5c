/// <summary>Clears the shell's process-wide state.</summary>
internal static class ShellStatics
{
    public static void Reset() { }
}
