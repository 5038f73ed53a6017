namespace Game.Island;

/// <summary>The rewarded ads the island shows: a money castle bought for an ad.</summary>
public static class IslandAds
{
    public const string Placement = "mini-game";

    /// <summary>Asks for a rewarded ad; <paramref name="onReward"/> runs when the reward is paid.</summary>
    public static void ShowRewardAd(Action onReward)
    {
        // The ad manager arrives with the services; until then no ad is ever ready.
        _ = onReward;
    }
}
