using System.Collections;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Services;

/// <summary>
/// The house-advert network's stage and clock: a persistent root object "AdOverlay" that holds the
/// banner strips and the full-screen panels (so they survive scene changes and draw above the
/// scene, kept last among the root objects), and runs the delayed load results on the frame clock.
/// The adverts promote the game's own modes. With the setting "ads.house" off nothing ever fills.
/// </summary>
public sealed class HouseAds : Behaviour
{
    public const string RootName = "AdOverlay";
    public const string FullAdName = "Panel_FullAd";
    /// <summary>Drawing depth of the advert widgets: above anything a screen draws.</summary>
    public const int Depth = 1000;

    public static readonly string[] Promotions =
    {
        "Try Stage mode: 1500 stages!",
        "Battle a friend online",
        "Arcade mode: 30 rounds, how far can you go?",
        "Classic mode: 120 missions to climb",
        "Clear two rows at once for a combo!",
    };

    private static HouseAds _current;

    // Its own generator: advert delays must not disturb the game's seeded pieces.
    private readonly System.Random _rng = new(20261223);
    private int _promotion;

    /// <summary>The live overlay, created on first use.</summary>
    public static HouseAds Get()
    {
        if (_current != null && !_current.dead && _current.gameObject != null && !_current.gameObject.IsDestroyed)
            return _current;
        var root = new GameObject(RootName);
        GameObject.DontDestroyOnLoad(root);
        // Never drawn; its depth puts the whole overlay after the scene's roots when they are drawn.
        var marker = root.AddComponent<UISprite>();
        marker.visible = false;
        marker.width = marker.height = 0;
        marker.depth = Depth;
        _current = root.AddComponent<HouseAds>();
        return _current;
    }

    /// <summary>House adverts are on unless the installation turned them off.</summary>
    public static bool Enabled => Settings.GetBool("ads.house", true);

    /// <summary>A load result arrives 0.5 to 1.5 s after the request, as from a real network.</summary>
    public float NextLoadDelay() => 0.5f + (float)_rng.NextDouble();

    public string NextPromotion()
    {
        var text = Promotions[_promotion % Promotions.Length];
        _promotion++;
        return text;
    }

    /// <summary>Runs the action on the frame clock after the delay.</summary>
    public void After(float seconds, Action action) => StartSequence(Delayed(seconds, action));

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>The banners drawn by this object: each frame they are drawn or put away as their rule says.</summary>
    internal readonly List<HouseBanner> banners = new();

    public override void Update()
    {
        foreach (var b in banners) b.Refresh();
        KeepOnTop();
    }

    /// <summary>A scene loaded while an advert is up adds its objects after ours: move ours back to the end.</summary>
    public void KeepOnTop()
    {
        var roots = Engine.RootObjects;
        if (gameObject.childCount > 0 && roots.Count > 0 && roots[roots.Count - 1] != gameObject)
            gameObject.SetAsLastSibling();
    }

    public override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    /// <summary>What a press on an advert's own button does: nothing beyond a log line.</summary>
    public void HouseAdClicked(GameObject button) => Debug.Log("house advert pressed: " + button?.name);

    public GameObject BuildBanner(string name, bool mediumRectangle) => AdPanels.BuildBanner(this, name, mediumRectangle);

    /// <summary>A full-screen panel: the between-games advert, whose close button appears after its
    /// countdown, or the rewarded video, which can be closed at once but pays only at its end.</summary>
    public HouseAdPanel BuildFullScreen(bool rewarded)
    {
        var p = rewarded
            ? AdPanels.BuildFullScreen(this, "Rewarded video", HouseRewardedVideo.LengthSeconds, closableEarly: true, rewarded: true)
            : AdPanels.BuildFullScreen(this, "Quadfall", HouseInterstitial.CloseAfterSeconds, closableEarly: false, rewarded: false);
        KeepOnTop();
        return p;
    }
}
