using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>Marks the measured frames in a trace, so allocation events can be matched to the frame they fell in.</summary>
[EventSource(Name = "LifeSpheres-Bench")]
internal sealed class BenchTrace : EventSource
{
    public static readonly BenchTrace Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void Frame(int index) => WriteEvent(1, index);
}
