namespace Quadfall.Platform;

/// <summary>
/// The second (fallback) video network: placements by name ("banner", "interstitial",
/// "rewardedVideo"), reports to one registered listener, a banner of its own.
/// </summary>
public interface IVideoAdNetwork
{
    bool isSupported { get; }
    bool isInitialized { get; }
    void AddListener(IVideoAdListener listener);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    void Show(string placementId);
    void SetBannerPosition(AdPosition position);
    void ShowBanner(string placementId);
    void HideBanner();
    /// <summary>The banner has been loaded (it is drawn only while shown).</summary>
    bool isBannerLoaded { get; }
}
