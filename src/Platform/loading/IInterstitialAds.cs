namespace Merla.Platform.Loading;

/// <summary>The scene's ads component, as the loading screen sees it: something that can put an interstitial on screen.</summary>
public interface IInterstitialAds
{
    void ShowInterstitialAd();
}
