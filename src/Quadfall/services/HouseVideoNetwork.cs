/*
 * Serves full-screen placements and one banner from house adverts and reports their progress to a
 * listener. Initialize starts the first loads; until then Show and ShowBanner do nothing. Show
 * uses up a placement's fill and opens a panel, and closing that panel reports the result and
 * starts the next load.
 */
using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>
/// The desktop stand-in for the fallback video network: placements "banner", "interstitial" and
/// "rewardedVideo" served by house adverts, reported to one listener once initialised. A
/// placement is loaded again after it has been shown.
/// </summary>
public sealed class HouseVideoNetwork : IVideoAdNetwork
{
    private readonly Dictionary<string, HouseLoad> _loads = new();
    private IVideoAdListener _listener;
    private HouseBanner _banner;

    public bool isSupported => true;
    public bool isInitialized { get; private set; }
    public bool isBannerLoaded => _banner != null && _banner.isLoaded;

    private HouseAds ads => HouseAds.Get();

    /// <summary>
    /// Holds one listener: a later call replaces the earlier one.
    /// </summary>
    public void AddListener(IVideoAdListener listener) => _listener = listener;

    public void Initialize(string gameId, bool testMode)
    {
        // A second pass would replace _banner and lose hold of one already drawn.
        if (isInitialized) return;
        isInitialized = true;
        _banner = new HouseBanner(ads, AdSize.Banner);
        _banner.LoadAd();
        Load(AdMobManager.PlacementInterstitial);
        Load(AdMobManager.PlacementRewarded);
    }

    private HouseLoad Slot(string placement)
    {
        if (!_loads.TryGetValue(placement, out var l)) _loads[placement] = l = new HouseLoad();
        return l;
    }

    /// <summary>
    /// The callbacks read _listener when the load ends, so a listener added after Initialize still
    /// hears of a load under way.
    /// </summary>
    private void Load(string placement) =>
        Slot(placement).Start(ads, () => _listener?.OnAdReady(placement), e => _listener?.OnAdError(e));

    public bool IsReady(string placementId) => isInitialized && Slot(placementId).loaded;

    public void Show(string placementId)
    {
        if (!IsReady(placementId)) return;
        // Spent before the panel opens, so another Show of this placement is ignored until a new
        // load fills it.
        Slot(placementId).loaded = false;
        var panel = ads.BuildFullScreen(rewarded: placementId == AdMobManager.PlacementRewarded);
        panel.onClosed = () =>
        {
            _listener?.OnAdFinished(placementId, panel.finished ? ShowResult.Finished : ShowResult.Skipped);
            Load(placementId);
        };
        _listener?.OnAdStarted(placementId);
    }

    public void SetBannerPosition(AdPosition position) { }

    public void ShowBanner(string placementId)
    {
        if (!isInitialized) return;
        _banner?.Show();
    }

    public void HideBanner() => _banner?.Hide();
}
