using Merla.Platform.Ads;

/// <summary>Our ad account: the game identifier the network issued and the two placements the game shows.</summary>
public static class AdsDeployment
{
    public const string GameId = "3967214";

    public static readonly AdvertisingOptions Options = new()
    {
        GameId = GameId,
        Placements =
        [
            new AdPlacement("rewardedVideo", AdFormat.RewardedVideo, 6f),
            new AdPlacement("LevelStart", AdFormat.Interstitial, 3f),
        ],
    };
}
