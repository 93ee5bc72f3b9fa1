namespace Quadfall.Services;

/// <summary>One advert slot's load state at the house network: asked, filled, or neither.</summary>
public sealed class HouseLoad
{
    public bool loading;
    private bool _loaded;

    /// <summary>Filled and still wanted: switching house adverts off on the settings panel takes
    /// back what was filled before.</summary>
    public bool loaded
    {
        get => _loaded && HouseAds.Enabled;
        set => _loaded = value;
    }

    /// <summary>Starts a load unless one is under way; the result comes after the network's delay:
    /// a fill when house adverts are on, otherwise "no fill".</summary>
    public void Start(HouseAds ads, Action filled, Action<string> failed)
    {
        if (loading) return;
        loading = true;
        ads.After(ads.NextLoadDelay(), () =>
        {
            loading = false;
            if (HouseAds.Enabled)
            {
                loaded = true;
                filled?.Invoke();
            }
            else
            {
                loaded = false;
                failed?.Invoke("no fill");
            }
        });
    }
}
