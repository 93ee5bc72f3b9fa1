using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Screens;

namespace Quadfall.Services;

/// <summary>A house banner: the top strip or the medium rectangle, drawn while shown and loaded,
/// except while a full-screen panel that it would cover is up: the star shop (its top and its
/// buttons) or a replay being watched (the watch's line at the top). The rule is checked every
/// frame, so the banner comes back by itself once the shop closes or the watch ends.</summary>
public sealed class HouseBanner : IBannerAd
{
    private readonly HouseAds _ads;
    private readonly bool _medium;
    private readonly HouseLoad _load = new();
    private GameObject _view;
    private bool _shown;

    public event Action OnAdLoaded;
    public event Action<string> OnAdFailedToLoad;

    public HouseBanner(HouseAds ads, AdSize size)
    {
        _ads = ads;
        _medium = size == AdSize.MediumRectangle;
        ads.banners.Add(this);
    }

    /// <summary>Whether a full-screen panel that the banner must not cover is up now.</summary>
    public static bool Covered => ShopPanel.AnyOpen || ReplayWatch.Watching;

    public bool isShown => _shown;
    public bool isLoaded => _load.loaded;
    /// <summary>The drawn banner, or null while none is on screen.</summary>
    public GameObject view => _view != null && !_view.IsDestroyed ? _view : null;

    /// <summary>
    /// Refresh runs before the event, so a handler of OnAdLoaded finds the banner already built if
    /// it was asked for.
    /// </summary>
    public void LoadAd() => _load.Start(_ads, () => { Refresh(); OnAdLoaded?.Invoke(); }, e => OnAdFailedToLoad?.Invoke(e));

    public void Show()
    {
        _shown = true;
        Refresh();
    }

    public void Hide()
    {
        _shown = false;
        Refresh();
    }

    /// <summary>Draws or removes the banner as the rule says now; called each frame too.</summary>
    internal void Refresh()
    {
        bool want = _shown && _load.loaded && !Covered;
        if (want && view == null) _view = _ads.BuildBanner(_medium ? "Banner_Rect" : "Banner_Top", _medium);
        else if (!want && view != null)
        {
            GameObject.Destroy(_view);
            _view = null;
        }
        if (want) _ads.KeepOnTop();
    }
}
