namespace Platform;

/// <summary>
/// The haptics facility. A desktop has nothing to vibrate, so requests are recorded (kind and real time) for
/// tests and the developer panel; a phone build would forward them to the device.
/// </summary>
public static class Haptics
{
    /// <summary>Kinds follow the game's haptic enumeration: 0 Selection … 6 HeavyImpact, 7 None.</summary>
    public readonly record struct Pulse(int Kind, float RealTime);

    private const int Keep = 256;
    private static readonly Queue<Pulse> _recent = new(Keep);

    /// <summary>Pulses played since the last reset.</summary>
    public static int PlayedCount { get; private set; }

    public static IEnumerable<Pulse> Recent => _recent;

    public static void Play(int kind)
    {
        PlayedCount++;
        if (_recent.Count == Keep) _recent.Dequeue();
        _recent.Enqueue(new Pulse(kind, Time.realtimeSinceStartup));
    }

    internal static void Reset()
    {
        PlayedCount = 0;
        _recent.Clear();
    }
}
