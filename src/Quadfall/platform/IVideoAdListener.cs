namespace Quadfall.Platform;

/// <summary>What the second video network reports, per placement.</summary>
public interface IVideoAdListener
{
    void OnAdReady(string placementId);
    void OnAdStarted(string placementId);
    void OnAdFinished(string placementId, ShowResult result);
    void OnAdError(string message);
}
