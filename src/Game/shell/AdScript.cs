namespace StandardAssets;

/// <summary>
/// The advertisement hooks. Advertisements belong to the publisher SDK in this game, so these stay inert: nothing
/// sets <see cref="adsActive"/> and nothing waits on the callbacks.
/// </summary>
public class AdScript : Behaviour
{
    public static bool adsActive;
    public static bool isRewardReady;
    public static event Action<bool> afterInter;
    public static event Action<bool> onReward;
    private static bool free;

    public static void StartInterstitial(string s) { }

    public static void StartReward(string s)
    {
        if (!free) return;
        onReward?.Invoke(true);
        onReward = null;
    }

    public static void StartBanner() { }
    public static void StopBanner() { }

    /// <summary>What an advertisement integration calls when its interstitial has closed.</summary>
    public static void RaiseAfterInter(bool shown) => afterInter?.Invoke(shown);

    internal static void ClearAfterInter() => afterInter = null;

    internal static bool HasRewardSubscribers => onReward != null;

    internal static void ClearStatics()
    {
        adsActive = false;
        isRewardReady = false;
        afterInter = null;
        onReward = null;
        free = false;
    }
}
