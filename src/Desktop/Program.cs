namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var host = GameHost.StartHeadless(new HostOptions());
        host.Step(10);
        return 0;
    }
}
