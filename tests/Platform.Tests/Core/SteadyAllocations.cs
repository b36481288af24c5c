/// <summary>
/// Bytes a steady-state loop allocates on this thread. The runtime itself now and then allocates on a thread that
/// runs hot code (methods promoted by the tiered compiler while a loaded machine delays the promotion), so one
/// window can show a few kilobytes nobody's code asked for. A real per-frame allocation shows in every window;
/// the smallest of a few windows is the loop's own figure.
/// </summary>
internal static class SteadyAllocations
{
    public static long Least(int frames, Action frame, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least != 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
