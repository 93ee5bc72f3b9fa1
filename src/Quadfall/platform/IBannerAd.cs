namespace Quadfall.Platform;

/// <summary>A banner view: loads into its slot and is shown or hidden as the screens ask.</summary>
public interface IBannerAd
{
    event Action OnAdLoaded;
    event Action<string> OnAdFailedToLoad;
    void LoadAd();
    void Show();
    void Hide();
    bool isShown { get; }
}
