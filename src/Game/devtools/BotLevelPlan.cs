/// <summary>
/// The autoplay bot inside a level: reads the level's state to choose where to go next (<see cref="BotWorldPlan"/>)
/// and gets there with the joystick direction alone.
/// </summary>
public sealed class BotLevelPlan
{
    private readonly BotSteering _steering = new();
    private readonly BotWorldPlan _world = new();

    /// <summary>Where the bot is headed and why.</summary>
    public BotWorldPlan World => _world;

    public void Update()
    {
        var player = GameObject.FindWithTag("Player");
        if (player == null) return;
        if (!SA.IsGame)
        {
            BotSteering.Stop();
            return;
        }
        var from = player.transform.position;
        _world.Update(from, Time.deltaTime);
        if (_world.Current == BotWorldPlan.Goal.None) BotSteering.Stop();
        else _steering.Toward(from, _world.Target, _world.Arrive);
    }
}
