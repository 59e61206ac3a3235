namespace Merla.Platform.Ads;

/// <summary>Told what the advertising service does; events arrive on the main thread, during a frame or inside the call that caused them.</summary>
public interface IAdsListener
{
    void OnAdReady(string placementId);

    void OnAdError(string message);

    void OnAdStarted(string placementId);

    void OnAdFinished(string placementId, ShowResult result);
}
