/// <summary>A replay file that cannot be played: the message says what is wrong with it, in a player's words.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
