/// <summary>Showcase scene for the visual checks of one engine facility.</summary>
internal static class TweenDemo
{
    public static void Build() { }
}
