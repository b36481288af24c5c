using Desktop;

namespace Game.Tests.Api;

/// <summary>Where the X library keeps its compiled compose table: the game's cache, unless the player has a place for it.</summary>
public sealed class ComposeCacheTests
{
    [Theory]
    [InlineData(null, false, "/c/lifespheres/compose")]
    [InlineData("", false, "/c/lifespheres/compose")]
    [InlineData("/elsewhere", false, null)]
    [InlineData(null, true, null)]
    public void ThePlayersOwnPlaceWins(string current, bool homeCacheExists, string expected)
    {
        string chosen = ComposeCache.Choose(current, "/home/p", "/c/lifespheres", dir => homeCacheExists && dir == "/home/p/.compose-cache");

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void WithoutACacheDirectory_NothingIsSet()
    {
        Assert.Null(ComposeCache.Choose(null, null, null, _ => false));
    }
}
