/// <summary>Holds a transform for scene tools; nothing in the game reads it.</summary>
public class AITrack : Behaviour
{
    public Transform track;

    public Transform GetTrack() => track;
}
