/// <summary>Marks the button that Enter, Space or the gamepad's A press on its panel (PLAY, NEXT, RETRY).</summary>
public class MainButton : Behaviour
{
}
