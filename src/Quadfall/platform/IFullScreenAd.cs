namespace Quadfall.Platform;

/// <summary>A full-screen advert: load, ask whether it is loaded, show; it reports load results,
/// its opening and its closing.</summary>
public interface IFullScreenAd
{
    event Action OnAdLoaded;
    event Action<string> OnAdFailedToLoad;
    event Action OnAdOpening;
    event Action OnAdClosed;
    void LoadAd();
    bool IsLoaded();
    void Show();
}
