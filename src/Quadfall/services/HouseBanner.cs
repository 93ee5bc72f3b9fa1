/*
 * Keeps at most one banner object on screen, present when the slot is filled and Show was called
 * more recently than Hide. Show, Hide and a completed load all end in Refresh, so LoadAd and Show
 * may come in either order.
 */
using Quadfall.Platform;

namespace Quadfall.Services;

/// <summary>A house banner: the top strip or the medium rectangle, drawn while shown and loaded.</summary>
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
    }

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

    private void Refresh()
    {
        bool want = _shown && _load.loaded;
        // Tests view rather than _view, so a banner destroyed elsewhere counts as absent and is
        // built again.
        if (want && view == null) _view = _ads.BuildBanner(_medium ? "Banner_Rect" : "Banner_Top", _medium);
        else if (!want && view != null)
        {
            GameObject.Destroy(_view);
            _view = null;
        }
        if (want) _ads.KeepOnTop();
    }
}
