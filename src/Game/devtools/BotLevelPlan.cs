/// <summary>
/// The autoplay bot inside a level: reads the level's state to choose where to go next (<see cref="BotWorldPlan"/>:
/// the pads while it can pay, then the bridge, then the finish) and gets there with the joystick direction alone.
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
        switch (_world.Current)
        {
            case BotWorldPlan.Goal.None:
                BotSteering.Stop();
                break;
            case BotWorldPlan.Goal.Pad:
                // Stand on the pad while it fills.
                _steering.Toward(from, _world.Target, BotWorldPlan.OnPad);
                break;
            case BotWorldPlan.Goal.Finish:
                _steering.Toward(from, _world.Target, 0f);
                break;
            default:
                _steering.Toward(from, _world.Target, 0.3f);
                break;
        }
    }
}
