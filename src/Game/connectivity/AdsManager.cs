using Merla.Platform.Ads;
using Merla.Platform.Core;
using Merla.Platform.Loading;

/// <summary>
/// The one component that talks to the advertising service: initialises it, listens to it, and shows
/// a rewarded video or an interstitial on request. Lives on "Admanager", which survives scene loads.
/// </summary>
public sealed class AdsManager : Behaviour, IAdsListener, IInterstitialAds
{
    public const string ObjectName = "Admanager";
    public const string RewardedNotReady = "Rewarded video is not ready at the moment! Please try again later!";
    public const string InterstitialNotReady = "Interstitial ad not ready at the moment! Please try again later!";
    public const string FailedWarning = "The ad did not finish due to an error.";

    /// <summary>The identifier of the application at the ad network, taken from the ad account the engine was set up with.</summary>
    public string gameId { get; private set; } = "";

    public string rewardedVideoId = "rewardedVideo";
    public string interstitialVideoID = "LevelStart";
    public bool rewarded;
    public bool rewardedReady;

    /// <summary>Our service serves test advertisements only.</summary>
    public readonly bool testMode = true;

    private AdvertisingService Ads => Engine.Ads;

    protected override void Awake() => gameId = Ads.Options.GameId;

    protected override void Start()
    {
        Scenes.KeepAcrossLoads(SceneObject);
        Ads.AddListener(this);
        Ads.Initialize(gameId, testMode);
    }

    protected override void OnDestroy() => Ads.RemoveListener(this);

    public void ShowRewardedVideo() => ShowIfReady(rewardedVideoId, RewardedNotReady);

    public void ShowInterstitialAd() => ShowIfReady(interstitialVideoID, InterstitialNotReady);

    public void OnAdReady(string placementId)
    {
        if (placementId == rewardedVideoId) rewardedReady = true;
    }

    public void OnAdError(string message) { }

    public void OnAdStarted(string placementId) { }

    public void OnAdFinished(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed) Log.Warning(FailedWarning);
        else if (result == ShowResult.Finished && placementId == rewardedVideoId) rewarded = true;
    }

    private void ShowIfReady(string placementId, string notReady)
    {
        if (Ads.IsReady(placementId)) Ads.Show(placementId);
        else Log.Info(notReady);
    }
}
