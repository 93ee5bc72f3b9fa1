using System.Numerics;
using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.scenes;

/// <summary>
/// A play scene as the player has it on a window of a given size, headless, with the geometry of
/// what it shows: the rectangles of sprites, labels and buttons in UI units, as the renderer and the
/// pointer see them.
/// </summary>
public sealed class PlayScreenAtSize
{
    public readonly HeadlessHost host;
    public readonly string scene;
    public PlayFieldController c;
    public PlayScreenLayout layout => PlayFieldLayout.Layout(host.Find("UI Root"));
    /// <summary>The screen in UI units as the game has it now (a very narrow portrait screen's play
    /// scenes are 1400 units high).</summary>
    public LayoutBox screen => new(-UIInput.UIWidth / 2, -UIInput.UIHeight / 2f, UIInput.UIWidth / 2, UIInput.UIHeight / 2f);

    public static readonly (int w, int h)[] Sizes =
    {
        (800, 600), (1280, 720), (1366, 768), (1920, 1080), (2560, 1080), (2560, 1440), (3840, 2160), (1080, 1920),
    };
    public static readonly string[] Scenes = { "Main2", "Level2", "Arcade2", "Multi" };

    public static TheoryData<string, int, int> All()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var s in Scenes)
            foreach (var (w, h) in Sizes) d.Add(s, w, h);
        return d;
    }

    public PlayScreenAtSize(string scene, int w, int h, TouchControlsMode pad = TouchControlsMode.Always, int hand = 0, int stars = 0)
    {
        this.scene = scene;
        Settings.Clear();
        Settings.Set("ads.house", "off");
        host = new HeadlessHost(w, h, seed: 3);
        host.Prefs.SetInt(PrefKeys.touchControls, (int)pad);
        host.Prefs.SetInt(PrefKeys.hand, hand);
        host.Prefs.SetInt(PrefKeys.star, stars);
        SceneManager.Register("Main2", 901, Main2Scene.Build);
        SceneManager.Register("Level2", 903, Level2Scene.Build);
        SceneManager.Register("Arcade2", 904, Arcade2Scene.Build);
        SceneManager.Register("Multi", 905, MultiScene.Build);
        if (!SceneManager.Has("Title")) SceneManager.Register("Title", 900, () => new GameObject("TitleStandIn"));
        if (scene == "Multi") Multiplayer.Service = new LoopbackMultiplayerService(new LoopbackRoomServer());
        host.LoadScene(scene);
        host.Step(2);
        c = host.Find<PlayFieldController>(scene switch
        {
            "Main2" => "GameManager", "Level2" => "LevelManager", "Arcade2" => "AcadeManager", _ => BattleManager.ObjectName,
        });
        if (c is BattleManager bm)
        {
            bm.playEasy();
            var end = Time.timeAsDouble + 10;
            while (!bm.isStart) { Assert.True(Time.timeAsDouble < end, "the match did not start"); host.Step(); }
        }
        host.Run(0.5f);
    }

    public bool battle => scene == "Multi";

    // ----- geometry -----

    public static (float fx, float fy) Pivots(Pivot p) => p switch
    {
        Pivot.Left => (0f, 0.5f), Pivot.Right => (1f, 0.5f), Pivot.Top => (0.5f, 1f), Pivot.Bottom => (0.5f, 0f),
        Pivot.TopLeft => (0f, 1f), Pivot.TopRight => (1f, 1f), Pivot.BottomLeft => (0f, 0f), Pivot.BottomRight => (1f, 0f),
        _ => (0.5f, 0.5f),
    };

    public static LayoutBox Box(Widget wd)
    {
        var o = wd.gameObject;
        var p = o.position;
        var s = o.lossyScale;
        float w = wd.width * Math.Abs(s.X), h = wd.height * Math.Abs(s.Y);
        var (fx, fy) = Pivots(wd.pivot);
        return new LayoutBox(p.X - fx * w, p.Y - fy * h, p.X - fx * w + w, p.Y - fy * h + h);
    }

    public static LayoutBox Box(GameObject o) => Box(o.GetComponent<Widget>());

    public static LayoutBox TouchBox(UIButton b)
    {
        var p = b.gameObject.position;
        var (w, h) = b.TouchSize;
        return LayoutBox.Around(p.X, p.Y, w, h);
    }

    /// <summary>Drawn: active, visible and not under a parked panel.</summary>
    public static bool Shown(GameObject o)
    {
        if (!o.activeInHierarchy) return false;
        for (var p = o; p != null; p = p.parent)
            if (ParkedAside.IsParked(p)) return false;
        return true;
    }

    /// <summary>The union of the sprites drawn under an object.</summary>
    public static LayoutBox? SpritesOf(GameObject o)
    {
        LayoutBox? box = null;
        foreach (var s in o.GetComponentsInChildren<UISprite>())
        {
            if (!s.visible || !Shown(s.gameObject) || s.width <= 0) continue;
            var b = Box(s);
            box = box is { } u ? u.Union(b) : b;
        }
        return box;
    }

    public IEnumerable<T> Everything<T>() where T : class
    {
        foreach (var r in Engine.RootObjects)
            if (!r.IsDestroyed)
                foreach (var t in r.GetComponentsInChildren<T>()) yield return t;
    }

    /// <summary>The board's frame, and in a battle the opponent's.</summary>
    public LayoutBox Frame => Box(host.Find("boardFrame"));
    public LayoutBox? GuestFrame
    {
        get
        {
            var wide = host.Find("guestBoardFrame");
            if (wide != null && wide.activeInHierarchy) return Box(wide);
            var small = host.Find("guestFrame");
            return small != null && small.activeInHierarchy ? Box(small) : null;
        }
    }

    /// <summary>The cell pitch of a board on screen, from two neighbouring cells.</summary>
    public static float Pitch(Block_BG[,] cells) => cells[0, 1].gameObject.position.X - cells[0, 0].gameObject.position.X;

    /// <summary>What stands on the play screen and must not overlap: the boards, each thing
    /// beside them, the player cards and the shown pad and buttons, each with its name.</summary>
    public List<(string name, LayoutBox box)> Blocks()
    {
        var list = new List<(string, LayoutBox)> { ("board", Frame) };
        if (GuestFrame is { } g) list.Add(("guest board", g));
        foreach (var i in layout.figures.Concat(layout.side))
            if (i.obj.activeInHierarchy && SpritesOf(i.obj) is { } b) list.Add((i.obj.name, b));
        if (c is BattleManager bm)
            foreach (var card in new[] { bm.myObj, bm.guestObj })
                if (card != null && card.activeInHierarchy && card.FindChild("back") is { } back) list.Add((card.name, Box(back)));
        // The pad's arrows and drop button are one cluster around the pad (they touch by design).
        LayoutBox? pad = null;
        foreach (var o in new[] { c.l_btn, c.r_btn, c.d_btn, c.fastDownBtn })
            if (o != null && o.activeInHierarchy) pad = pad is { } u ? u.Union(Box(o)) : Box(o);
        if (pad is { } p) list.Add(("pad", p));
        if (c.lotBtn != null && c.lotBtn.activeInHierarchy) list.Add(("lotBtn", TouchBox(c.lotBtn.GetComponent<UIButton>())));
        return list;
    }

    /// <summary>Text width headless, close to DejaVu Sans (the font the game finds): narrow spaces and
    /// stops, wide capitals.</summary>
    public static float Measure(string text, int size, bool bold = false)
    {
        float em = 0;
        foreach (var ch in text)
            em += ch switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.58f,
            };
        return em * size * (bold ? 1.08f : 1f);
    }

    /// <summary>Every block on the screen, and no two of them overlapping.</summary>
    public void AssertApartAndOnScreen()
    {
        var blocks = Blocks();
        for (int i = 0; i < blocks.Count; i++)
        {
            Assert.True(screen.Contains(blocks[i].box, 1f), $"{blocks[i].name} {blocks[i].box} off the screen {screen}");
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(blocks[i].box.Overlaps(blocks[j].box, 1f), $"{blocks[i].name} {blocks[i].box} overlaps {blocks[j].name} {blocks[j].box}");
        }
    }

    /// <summary>Headless text width, wrapped into lines as the renderer does (by words).</summary>
    public static int Lines(UILabel l)
    {
        int lines = 0;
        foreach (var para in l.text.Split('\n'))
        {
            lines++;
            float line = 0;
            foreach (var word in para.Split(' '))
            {
                float w = Measure(word + " ", l.fontSize, l.bold);
                if (line > 0 && line + w > l.width) { lines++; line = 0; }
                line += w;
            }
        }
        return lines;
    }

    /// <summary>Labels whose text does not fit their box, or whose box is off the screen.</summary>
    public List<string> TextsOutsideTheirBoxes(GameObject under = null)
    {
        var bad = new List<string>();
        var labels = under != null ? under.GetComponentsInChildren<UILabel>() : Everything<UILabel>().ToList();
        foreach (var l in labels)
        {
            if (!l.visible || string.IsNullOrEmpty(l.text) || !Shown(l.gameObject) || l.color.a <= 0) continue;
            if (Math.Abs(l.gameObject.position.X) > 3000) continue; // the computer's side stands far off screen
            var box = Box(l);
            if (!l.wrap)
            {
                // Where the text itself is drawn: its measured width at the label's pivot.
                float tw = Measure(l.text.Split('\n').OrderByDescending(x => x.Length).First(), l.fontSize, l.bold) * Math.Abs(l.gameObject.lossyScale.X);
                var (fx, _) = Pivots(l.pivot);
                float left = l.gameObject.position.X - fx * tw;
                box = box with { Left = left, Right = left + tw };
            }
            if (!screen.Contains(box, 1f)) bad.Add($"{l.gameObject.name} \"{l.text}\" box {box} off the screen {screen}");
            if (l.wrap)
            {
                float tall = Lines(l) * l.fontSize * 1.15f;
                if (tall > l.height + l.fontSize * 0.3f) bad.Add($"{l.gameObject.name} \"{l.text}\": {Lines(l)} lines in {l.height}");
            }
            else if (!l.shrinkToFit)
            {
                var w = Measure(l.text.Split('\n').OrderByDescending(x => x.Length).First(), l.fontSize, l.bold);
                if (w > l.width + 1) bad.Add($"{l.gameObject.name} \"{l.text}\": {w:0} wide in {l.width}");
            }
        }
        return bad;
    }

    /// <summary>Buttons that can be pressed now but stand (partly) off the screen. Full-screen sheets
    /// are larger than the screen on purpose.</summary>
    public List<string> ButtonsOffScreen()
    {
        var bad = new List<string>();
        foreach (var b in Everything<UIButton>())
        {
            if (!b.isEnabled || !Shown(b.gameObject) || b.gameObject.GetComponent<FillScreen>() != null) continue;
            if (Math.Abs(b.gameObject.position.X) > 3000) continue;
            var box = TouchBox(b);
            if (box.Width <= 0 || box.Width >= screen.Width) continue;
            if (!screen.Contains(box, 2f)) bad.Add($"{b.gameObject.name} {box} off the screen {screen}");
        }
        return bad;
    }
}
