using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>A house full-screen advert (between games or before a continue): a promotion panel
/// whose close button appears after a short countdown.</summary>
public sealed class HouseInterstitial : IFullScreenAd
{
    public static float CloseAfterSeconds { get; private set; } = 3f;

    private readonly HouseAds _ads;
    private readonly HouseLoad _load = new();

    public event Action OnAdLoaded;
    public event Action<string> OnAdFailedToLoad;
    public event Action OnAdOpening;
    public event Action OnAdClosed;

    public HouseInterstitial(HouseAds ads) => _ads = ads;

    public void LoadAd() => _load.Start(_ads, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));

    public bool IsLoaded() => _load.loaded;

    public void Show()
    {
        if (!_load.loaded) return;
        _load.loaded = false;
        var panel = _ads.BuildFullScreen(rewarded: false);
        panel.onClosed = () => OnAdClosed?.Invoke();
        OnAdOpening?.Invoke();
    }
}
