namespace Merla.Platform.Ads;

/// <summary>An interstitial is shown between screens; a rewarded video earns the viewer something when watched to its end.</summary>
public enum AdFormat { Interstitial, RewardedVideo }
