/// <summary>
/// Random steering mixed into the bot's play for soak runs: now and then a burst of a few seconds in a random
/// direction, so the game meets a player who wanders off. It draws from its own random source, never the game's.
/// </summary>
public sealed class BotWander
{
    private readonly System.Random _rng;
    private readonly float _share;
    private float _until, _next;
    private Vector2 _dir;

    /// <param name="share">Rough share of play time spent wandering, 0 to 1.</param>
    public BotWander(int seed, float share)
    {
        _rng = new System.Random(unchecked(seed * 7919 + 17));
        _share = Math.Clamp(share, 0f, 0.9f);
        _next = Pause();
    }

    /// <summary>True while a burst is under way; it has steered the joystick for this frame.</summary>
    public bool Steer(float now)
    {
        if (_share <= 0f) return false;
        if (now < _until)
        {
            BotSteering.Steer(_dir);
            return true;
        }
        if (now < _next) return false;
        float a = (float)(_rng.NextDouble() * Math.PI * 2);
        _dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float burst = 0.5f + (float)_rng.NextDouble() * 2.5f;
        _until = now + burst;
        _next = _until + Pause();
        BotSteering.Steer(_dir);
        return true;
    }

    // Mean burst 1.75 s; pauses long enough to keep to the share.
    private float Pause() => _share <= 0f ? float.MaxValue : (float)(_rng.NextDouble() * 2 * 1.75 * (1 - _share) / _share);
}
