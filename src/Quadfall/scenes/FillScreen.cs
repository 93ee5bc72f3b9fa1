using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>
/// A full-screen sheet (a dim behind a panel, a backdrop): at least as large as the screen at every
/// shape, grown evenly from its built size so a picture keeps its proportions.
/// </summary>
public sealed class FillScreen : Behaviour, ILayoutFollower
{
    private int _w, _h;

    public static void On(GameObject o)
    {
        var f = o.AddComponent<FillScreen>();
        var s = o.GetComponent<UISprite>();
        if (s != null) (f._w, f._h) = (s.width, s.height);
    }

    public override void Start()
    {
        // A copy of a template may come without the built size: the picture still has it then.
        var s = gameObject.GetComponent<UISprite>();
        if (_w <= 0 && s != null) (_w, _h) = (s.width, s.height);
        ApplyLayout(ScreenLayout.Current);
    }

    public void ApplyLayout(ScreenLayout layout)
    {
        var s = gameObject.GetComponent<UISprite>();
        if (s == null || _w <= 0 || _h <= 0) return;
        float k = Math.Max(1f, Math.Max((layout.UIWidth + 8f) / _w, (ScreenLayout.UIHeight + 8f) / _h));
        s.width = (int)Math.Ceiling(_w * k);
        s.height = (int)Math.Ceiling(_h * k);
    }
}
