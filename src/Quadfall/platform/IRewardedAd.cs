namespace Quadfall.Platform;

/// <summary>A rewarded video: loaded from an ad unit, shown once; it reports the reward only when
/// watched to the end, and its closing in every case.</summary>
public interface IRewardedAd
{
    event Action OnAdLoaded;
    event Action<string> OnAdFailedToLoad;
    event Action OnAdOpening;
    /// <summary>The reward was earned; the argument is the amount the network states.</summary>
    event Action<int> OnAdRewarded;
    event Action OnAdClosed;
    void LoadAd(string adUnitId);
    bool IsLoaded();
    void Show();
}
