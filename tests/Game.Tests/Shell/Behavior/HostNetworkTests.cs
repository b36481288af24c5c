/// <summary>Headless hosts see the network they are told, never the machine's, so a run is the same everywhere.</summary>
[Collection("Engine")]
public sealed class HostNetworkTests : IDisposable
{
    private readonly TestDataDir _dir = new("network");

    public void Dispose()
    {
        GameStatics.ResetAll();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheOfflineNotice_FollowsHostOptionsOnline_AfterItsHalfMinute(bool online, bool noticeShown)
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Online = online });

        host.RunFor(40f); // boot, then more than the 30 s the notice waits for

        Assert.Equal(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, Application.internetReachability);
        var notice = GameObject.Find("Offline Notice");
        Assert.Equal(noticeShown, notice != null && notice.activeInHierarchy);
    }
}
