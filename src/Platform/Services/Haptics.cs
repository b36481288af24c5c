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

    /// <summary>The player's vibration switch; when off, requests are accepted but nothing is felt.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Requests turned away by <see cref="Enabled"/> being off.</summary>
    public static int MutedCount { get; private set; }

    public static void Play(int kind)
    {
        if (!Enabled)
        {
            MutedCount++;
            return;
        }
        PlayedCount++;
        if (_recent.Count == Keep) _recent.Dequeue();
        _recent.Enqueue(new Pulse(kind, Time.realtimeSinceStartup));
    }

    internal static void Reset()
    {
        PlayedCount = 0;
        MutedCount = 0;
        Enabled = true;
        _recent.Clear();
    }
}
