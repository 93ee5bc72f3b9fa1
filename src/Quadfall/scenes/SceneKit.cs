using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>Small helpers the scene builders share: the UI root, sprites, labels and buttons.</summary>
public static class SceneKit
{
    /// <summary>The "UI Root" object every scene starts with: 1280 UI units high, and it tells the
    /// scene's layouts when the window changes its size.</summary>
    public static GameObject UIRootObject()
    {
        var root = new GameObject("UI Root");
        var r = root.AddComponent<UIRoot>();
        r.manualHeight = 1280;
        r.minimumHeight = 1280;
        r.maximumHeight = 1280;
        root.AddComponent<ScreenFollower>();
        return root;
    }

    /// <summary>UI units across the widest window laid out (21:9 is 2987 at 1280 high), with room to spare:
    /// the width of a strip or a background that must reach both sides of any window.</summary>
    public const int WidestView = 3200;

    /// <summary>The glossy button without a word (a nine-slice), for buttons whose word is a label.</summary>
    public const string BlankButton = "btn_blank";
    /// <summary>Its usual tint: the indigo of the game's other plain buttons.</summary>
    public static readonly Color BlankButtonTint = new(0.42f, 0.5f, 1f, 1f);

    /// <summary>A glossy button of <paramref name="w"/> × <paramref name="h"/> with a word on it.</summary>
    public static UIButton WordButton(GameObject parent, string name, string word, float x, float y, int w, int h,
        GameObject target, string onClick, int fontSize = 30)
    {
        var b = Button(parent, name, BlankButton, x, y, target, onClick, w, h);
        b.GetComponent<UISprite>().color = BlankButtonTint;
        var l = Label(b.gameObject, "label", word, 0, 2, fontSize, Color.white);
        l.bold = true;
        l.outline = true;
        l.width = w - 16;
        l.height = fontSize + 8;
        return b;
    }

    /// <summary>A sky across the whole window at any shape: the wide picture at its full size, of
    /// which a window shows the middle that fits (an upright one the middle 768 units); a window
    /// wider still than 21:9 gets it evenly enlarged.</summary>
    public static GameObject Backdrop(GameObject parent, string name, string widePicture)
    {
        var o = Sprite(parent, name, widePicture, 0, 0, WidestView, 1280);
        FillScreen.On(o);
        return o;
    }

    /// <summary>A picture at its own pixel size, or at <paramref name="w"/> × <paramref name="h"/> when both are given.</summary>
    public static GameObject Sprite(GameObject parent, string name, string picture, float x, float y, int w = 0, int h = 0)
    {
        var o = new GameObject(name, parent) { localPosition = new Vector3(x, y, 0) };
        var s = o.AddComponent<UISprite>();
        s.spriteName = picture;
        if (w > 0 && h > 0) { s.width = w; s.height = h; }
        else s.MakePixelPerfect();
        return o;
    }

    public static UILabel Label(GameObject parent, string name, string text, float x, float y, int fontSize, Color color)
    {
        var o = new GameObject(name, parent) { localPosition = new Vector3(x, y, 0) };
        var l = o.AddComponent<UILabel>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color;
        return l;
    }

    /// <summary>A see-through sheet over the whole screen that takes every touch under an overlay
    /// (as wide as the screen at every shape; parked with its panel, it is out of sight).</summary>
    public static void Blocker(GameObject panel)
    {
        // Parked aside, the panel is out of sight and out of reach even on a wide window.
        if (panel.GetComponent<ParkedAside>() == null) panel.AddComponent<ParkedAside>();
        var dim = Sprite(panel, "dim", "dim", 0, 0, 1400, 1600);
        dim.GetComponent<UISprite>().color = new Color(0, 0, 0, 0.55f);
        dim.AddComponent<UIButton>();
        FillScreen.On(dim);
    }

    /// <summary>A picture that calls <paramref name="onClick"/> on <paramref name="target"/> when clicked.</summary>
    public static UIButton Button(GameObject parent, string name, string picture, float x, float y, GameObject target, string onClick, int w = 0, int h = 0)
    {
        var o = Sprite(parent, name, picture, x, y, w, h);
        var b = o.AddComponent<UIButton>();
        b.target = target;
        b.onClick = onClick;
        b.pressScale = 0.95f;
        return b;
    }
}
