namespace Quadfall.Platform;

/// <summary>
/// The main advertising network: banner views, full-screen adverts and the one rewarded-video
/// instance. Its callbacks arrive on the frame thread (a network that reports from elsewhere hands
/// them over through <see cref="MainThread.Post"/> first).
/// </summary>
public interface IAdNetwork
{
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IFullScreenAd CreateInterstitial(string adUnitId);
    /// <summary>The network's single rewarded-video instance.</summary>
    IRewardedAd RewardedVideo { get; }
}
