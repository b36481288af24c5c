/// <summary>
/// The autoplay bot inside a level: reads the level's state to choose where to go next and gets there with the
/// joystick direction alone.
/// </summary>
public sealed class BotLevelPlan
{
    private readonly BotSteering _steering = new();

    public void Update()
    {
        var player = GameObject.FindWithTag("Player");
        var finish = GameObject.FindWithTag("End");
        if (player == null || finish == null) return;
        _steering.Toward(player.transform.position, finish.transform.position, 0f);
    }
}
