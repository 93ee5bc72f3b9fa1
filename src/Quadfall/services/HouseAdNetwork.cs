using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// The desktop's main advert network: house adverts drawn by the game itself, promoting its own
/// modes, with load results after a short delay on the frame clock.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private HouseRewardedVideo _rewarded;

    public HouseAds ads => HouseAds.Get();

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(ads, size);

    public IFullScreenAd CreateInterstitial(string adUnitId) => new HouseInterstitial(ads);

    public IRewardedAd RewardedVideo => _rewarded ??= new HouseRewardedVideo(ads);
}
