using System.Numerics;
using Quadfall.Audio;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>
/// The panel of our other games (scene "More"): a tile per game from the installation setting
/// "more.apps" (package names, this game's own left out), in random order; a tile opens the
/// game's store page in the browser. On the desktop nothing reports which games are installed,
/// so every tile stays active. Back (Escape, the close or back button) returns to the title.
/// </summary>
public sealed class MoreManager : Behaviour, Quadfall.Scenes.ILayoutFollower
{
    public const string AppsSetting = "more.apps";
    public const string ReturnScene = "Title";

    /// <summary>Our other games, newest first; the setting "more.apps" replaces the list.</summary>
    public static readonly string[] DefaultApps =
    {
        "com.quadfall.game", "com.quadfall.stackrush", "com.quadfall.linepop", "com.quadfall.gemdrop",
        "com.quadfall.bubblebay", "com.quadfall.tilequest", "com.quadfall.wordfall", "com.quadfall.hexmerge",
        "com.quadfall.colorflow",
    };

    public string[] apps = DefaultApps;
    public List<string> appname { get; private set; } = new();
    public UISprite[] imgs = Array.Empty<UISprite>();
    public UISprite[] getimgs = Array.Empty<UISprite>();
    public GameObject closeBtn;
    public GameObject bg;
    public GameObject gamePanel, btnPanel;
    /// <summary>Per slot, the title shown under a tile whose picture is missing.</summary>
    public UILabel[] names = Array.Empty<UILabel>();
    public FocusNavigator focus;

    public static string[] ConfiguredApps()
    {
        var v = Settings.Get(AppsSetting, "");
        if (string.IsNullOrWhiteSpace(v)) return DefaultApps;
        return v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The tile's picture: the third part of the package name (a.b.c gives c).</summary>
    public static string PictureOf(string package)
    {
        var parts = (package ?? "").Split('.');
        return parts.Length >= 3 ? parts[2] : parts[^1];
    }

    public override void Awake() => Vars.firstScreenSetup();

    public override void Start()
    {
        if (bg != null)
        {
            var s = bg.GetComponent<UISprite>();
            if (s != null) s.width = Math.Max(s.width, (int)Math.Ceiling(UIInput.UIWidth));
        }
        appname = new List<string>(apps);
        appname.Remove(StoreLinks.ownPackage);
        var newest = appname.FirstOrDefault();
        shuffle(appname);
        for (int i = 0; i < imgs.Length; i++)
        {
            bool used = i < appname.Count;
            imgs[i].gameObject.SetActive(used);
            if (!used) continue;
            var picture = PictureOf(appname[i]);
            bool drawn = Assets.HasSprite(picture);
            imgs[i].spriteName = drawn ? picture : "promo_tile";
            if (i < names.Length && names[i] != null) names[i].text = drawn ? "" : picture;
            if (i < getimgs.Length && getimgs[i] != null) getimgs[i].gameObject.SetActive(false);
            // The "hot" mark is the newest game's: the first of the list after this one.
            imgs[i].gameObject.FindChild("hot")?.SetActive(appname[i] == newest);
        }
        var root = GameObject.Find("UI Root") ?? gameObject;
        focus ??= new FocusNavigator(root, () => root);
        focus.firstFocus[root] = "img_1";
        ApplyLayout(Quadfall.Scenes.ScreenLayout.Current);
    }

    /// <summary>The tiles in rows of three upright, of five on a wide window (laid out again on a resize).</summary>
    public void ApplyLayout(Quadfall.Scenes.ScreenLayout layout)
    {
        int columns = Quadfall.Scenes.MoreScene.ColumnsFor(layout);
        for (int i = 0; i < imgs.Length; i++)
            if (imgs[i] != null) imgs[i].gameObject.localPosition = Quadfall.Scenes.MoreScene.TilePosition(i, imgs.Length, columns);
    }

    /// <summary>As many swaps of two random entries as there are entries.</summary>
    public static void shuffle(List<string> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int p = Platform.Random.Range(0, list.Count), q = Platform.Random.Range(0, list.Count);
            (list[p], list[q]) = (list[q], list[p]);
        }
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.PadFaceRight)) { next(); return; }
        focus?.Update();
    }

    public void next() => SceneManager.LoadScene(ReturnScene);

    /// <summary>A tile, named "img_" and its 1-based slot.</summary>
    public void btnClick(GameObject tile)
    {
        if (tile == null || tile.name.Length <= 4) return;
        if (!int.TryParse(tile.name[4..], out int n) || n < 1 || n > appname.Count) return;
        click();
        StoreLinks.OpenPage(appname[n - 1]);
    }

    public void more()
    {
        click();
        StoreLinks.OpenDeveloperPage();
    }

    /// <summary>The installed packages, where a platform can tell: their tiles go grey, show the
    /// installed badge, lose the "hot" mark and take no touches.</summary>
    public void getGames(string list)
    {
        Debug.Log(list);
        if (string.IsNullOrEmpty(list)) return;
        for (int i = 0; i < imgs.Length && i < appname.Count; i++)
        {
            if (!list.Contains(appname[i], StringComparison.Ordinal)) continue;
            var b = imgs[i].gameObject.GetComponent<UIButton>();
            if (b != null) { b.isEnabled = false; b.pressScale = 1f; }
            imgs[i].color = new Color(0.4f, 0.4f, 0.4f, 1f);
            if (i < getimgs.Length) getimgs[i]?.gameObject.SetActive(true);
            imgs[i].gameObject.FindChild("hot")?.SetActive(false);
        }
    }

    private static void click()
    {
        var player = Singleton<AudioManager>.Instance;
        if (player == null || Vars.soundSource == null) return;
        player.Play(Vars.soundSource.getSnd("snd_btn"), 1.0f);
    }
}
