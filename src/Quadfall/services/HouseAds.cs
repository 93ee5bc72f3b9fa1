using System.Numerics;
using Quadfall.Platform;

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

    private sealed class Pending
    {
        public double at;
        public Action action;
    }

    private readonly List<Pending> _pending = new();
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
    public void After(float seconds, Action action) =>
        _pending.Add(new Pending { at = Time.timeAsDouble + seconds, action = action });

    public override void Update()
    {
        if (_pending.Count > 0)
        {
            var now = Time.timeAsDouble + 1e-7;
            var due = _pending.FindAll(p => p.at <= now);
            _pending.RemoveAll(p => p.at <= now);
            foreach (var p in due) p.action();
        }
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

    // ----- drawing -----

    public static float TopY => UIInput.UIHeight / 2f;

    public static UISprite AddSprite(GameObject o, string sprite, int w, int h, int depthOffset = 0)
    {
        var s = o.AddComponent<UISprite>();
        s.spriteName = sprite;
        s.width = w;
        s.height = h;
        s.depth = Depth + depthOffset;
        return s;
    }

    public static UILabel AddLabel(GameObject parent, string name, string text, int fontSize, Vector3 at, int depthOffset = 2)
    {
        var o = new GameObject(name, parent) { localPosition = at };
        var l = o.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = fontSize;
        l.width = 600;
        l.height = fontSize + 8;
        l.depth = Depth + depthOffset;
        l.outline = true;
        return l;
    }

    /// <summary>A banner strip or medium rectangle at the top of the screen with a promotion and a button.</summary>
    public GameObject BuildBanner(string name, bool mediumRectangle)
    {
        int w = mediumRectangle ? 600 : 640;
        int h = mediumRectangle ? 500 : 100;
        var o = new GameObject(name, gameObject) { localPosition = new Vector3(0, TopY - h / 2f, 0) };
        AddSprite(o, mediumRectangle ? "panel_dialog" : "panel_score", w, h);
        var text = NextPromotion();
        if (mediumRectangle)
        {
            var tile = new GameObject("promo", o) { localPosition = new Vector3(0, 80, 0) };
            AddSprite(tile, "promo_tile", 160, 160, 1);
            AddLabel(o, "text", text, 30, new Vector3(0, -40, 0));
            AddButton(o, "btn_play", "btn_play", 300, 100, new Vector3(0, -160, 0), this, nameof(HouseAdClicked), passSelf: true);
        }
        else
        {
            AddLabel(o, "text", text, 26, new Vector3(-90, 0, 0)).width = 440;
            AddButton(o, "btn_play", "btn_play", 150, 60, new Vector3(230, 0, 0), this, nameof(HouseAdClicked), passSelf: true);
        }
        return o;
    }

    public static UIButton AddButton(GameObject parent, string name, string sprite, int w, int h, Vector3 at,
        Behaviour target, string onClick, bool passSelf = false)
    {
        var o = new GameObject(name, parent) { localPosition = at };
        AddSprite(o, sprite, w, h, 3);
        var b = o.AddComponent<UIButton>();
        b.target = target.gameObject;
        b.onClick = onClick;
        b.passSelf = passSelf;
        b.pressScale = 0.95f;
        return b;
    }

    /// <summary>A full-screen advert panel ("Panel_FullAd") that blocks touches to the screen below.</summary>
    public HouseAdPanel BuildFullScreen(string headline, float countdown, bool closableEarly, bool rewarded)
    {
        var panel = new GameObject(FullAdName, gameObject);
        float uiW = UIInput.UIWidth; int uiH = UIInput.UIHeight;
        AddSprite(panel, "dim", (int)Math.Ceiling(uiW) + 4, uiH + 4).color = new Color(0.03f, 0.04f, 0.1f, 0.94f);
        // The dim sheet is also a button without operations: touches stop here.
        var blocker = panel.AddComponent<UIButton>();
        blocker.target = gameObject;

        var card = new GameObject("card", panel) { localPosition = new Vector3(0, 40, 0) };
        AddSprite(card, "panel_dialog", 640, 760, 1);
        AddLabel(panel, "headline", headline, 40, new Vector3(0, 340, 0));
        var tile = new GameObject("promo", panel) { localPosition = new Vector3(0, 130, 0) };
        AddSprite(tile, "promo_tile", 240, 240, 2);
        AddLabel(panel, "text", NextPromotion(), 32, new Vector3(0, -60, 0));
        AddLabel(panel, "tag", rewarded ? "Watch to the end for your stars" : "Advert", 24, new Vector3(0, -120, 0));

        var p = panel.AddComponent<HouseAdPanel>();
        p.countdownTxt = AddLabel(panel, "countdown", "", 30, new Vector3(0, -220, 0));
        p.closeBtn = AddButton(panel, "btn_adclose", "btn_close", 220, 90, new Vector3(0, -330, 0), p, nameof(HouseAdPanel.Close));
        p.remaining = countdown;
        p.closableEarly = closableEarly;
        p.rewarded = rewarded;
        p.Refresh();
        KeepOnTop();
        return p;
    }
}
