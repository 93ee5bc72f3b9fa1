using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>The house rewarded "video": a full-screen countdown that earns its reward only when it
/// runs to the end; closing it earlier pays nothing.</summary>
public sealed class HouseRewardedVideo : IRewardedAd
{
    public static float LengthSeconds { get; private set; } = 5f;
    public const int RewardAmount = 30;

    private readonly HouseAds _ads;
    private readonly HouseLoad _load = new();

    public event Action OnAdLoaded;
    public event Action<string> OnAdFailedToLoad;
    public event Action OnAdOpening;
    public event Action<int> OnAdRewarded;
    public event Action OnAdClosed;

    public HouseRewardedVideo(HouseAds ads) => _ads = ads;

    public void LoadAd(string adUnitId) => _load.Start(_ads, () => OnAdLoaded?.Invoke(), e => OnAdFailedToLoad?.Invoke(e));

    public bool IsLoaded() => _load.loaded;

    public void Show()
    {
        if (!_load.loaded) return;
        _load.loaded = false;
        var panel = _ads.BuildFullScreen(rewarded: true);
        panel.onFinished = () => OnAdRewarded?.Invoke(RewardAmount);
        panel.onClosed = () => OnAdClosed?.Invoke();
        OnAdOpening?.Invoke();
    }
}
