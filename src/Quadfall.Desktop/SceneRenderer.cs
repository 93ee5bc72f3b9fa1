using System.Numerics;
using Raylib_cs;
using Quadfall.Platform;
using RColor = Raylib_cs.Color;
using PColor = Quadfall.Platform.Color;

namespace Quadfall.Desktop;

/// <summary>
/// Draws the scene graph into the view: objects in tree order (a parent before its children,
/// siblings in order, a widget's depth breaking ties among siblings), each widget at its object's
/// UI position and lossy scale, with its pivot, tint and alpha. UI space is y up with 0 at the
/// centre; one UI unit is view height / UI height pixels.
/// </summary>
public sealed class SceneRenderer
{
    private readonly TextureCache _textures;
    private readonly FontBank _fonts;
    private readonly List<List<GameObject>> _scratch = new();
    private ViewMapping _map;

    public SceneRenderer(TextureCache textures, FontBank fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(ViewLayout view, int uiHeight)
    {
        _map = new ViewMapping(view, uiHeight);
        var roots = Engine.RootObjects;
        var list = Rent(0);
        list.AddRange(roots);
        SortByDepth(list);
        foreach (var r in list) DrawTree(r, 1);
        _textures.Sweep();
    }

    private List<GameObject> Rent(int level)
    {
        while (_scratch.Count <= level) _scratch.Add(new List<GameObject>());
        var l = _scratch[level];
        l.Clear();
        return l;
    }

    private void DrawTree(GameObject o, int level)
    {
        if (o.IsDestroyed || !o.activeSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.visible) continue;
            switch (w)
            {
                case UISprite s: DrawSprite(o, s); break;
                case UILabel l: DrawLabel(o, l); break;
                case UITexture t: DrawTexture(o, t); break;
            }
        }
        if (o.childCount == 0) return;
        var children = Rent(level);
        for (int i = 0; i < o.childCount; i++) children.Add(o.GetChild(i));
        SortByDepth(children);
        // The list of this level is reused by the next sibling at this level only after the loop.
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], level + 1);
    }

    private static int DepthOf(GameObject o) => o.GetComponent<Widget>()?.depth ?? 0;

    private static void SortByDepth(List<GameObject> list)
    {
        bool any = false;
        foreach (var o in list) if (DepthOf(o) != 0) { any = true; break; }
        if (!any) return;
        // Stable: equal depths keep their order.
        var ordered = list.Select((o, i) => (o, i)).OrderBy(p => DepthOf(p.o)).ThenBy(p => p.i).Select(p => p.o).ToList();
        list.Clear();
        list.AddRange(ordered);
    }

    public static RColor Tint(PColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)Math.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    // ----- widgets -----

    private void DrawSprite(GameObject o, UISprite s)
    {
        if (string.IsNullOrEmpty(s.spriteName) || s.color.a <= 0) return;
        var tex = _textures.Sprite(s.spriteName);
        var placed = _map.Sprite(o, s, tex?.Width ?? 1, tex?.Height ?? 1);
        if (placed is not var (dest, src)) return;
        var tint = Tint(s.color);
        if (tex is not { } t)
        {
            // A picture that is not there: loud on purpose, so it is noticed.
            Raylib.DrawRectangleRec(dest, new RColor((byte)255, (byte)0, (byte)255, tint.A));
            return;
        }
        Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);
    }

    private void DrawTexture(GameObject o, UITexture ut)
    {
        if (ut.mainTexture == null || ut.color.a <= 0) return;
        var tex = _textures.Runtime(ut.mainTexture);
        if (tex is not { } t) return;
        var (x0, y0, x1, y1, flipX, flipY) = ViewMapping.UIRect(o, ut);
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        var src = new Rectangle(0, 0, flipX ? -t.Width : t.Width, flipY ? -t.Height : t.Height);
        Raylib.DrawTexturePro(t, src, _map.ToScreen(x0, y0, x1, y1), Vector2.Zero, 0, Tint(ut.color));
    }

    private const float LinePitch = 1.2f;

    private void DrawLabel(GameObject o, UILabel l)
    {
        if (string.IsNullOrEmpty(l.text) || l.color.a <= 0) return;
        var p = o.position;
        var s = o.lossyScale;
        float sy = Math.Abs(s.Y), sx = Math.Abs(s.X);
        float k = _map.PixelsPerUnit;
        float sizeUi = l.fontSize * sy;          // glyph height in UI units
        float px = sizeUi * k;                  // ... and in pixels
        if (px < 1f) return;
        var font = _fonts.Get(l.bold, px);
        float spacing = FontBank.Spacing(font, px);

        float MeasurePx(string line) => Raylib.MeasureTextEx(font, line, px, spacing).X;

        var lines = new List<string>();
        float wrapPx = l.wrap && l.width > 0 ? l.width * sx * k : 0;
        foreach (var raw in l.text.Replace("\r", "").Split('\n'))
        {
            if (wrapPx > 0) Wrap(raw, wrapPx, MeasurePx, lines);
            else lines.Add(raw);
        }
        var widths = lines.Select(MeasurePx).ToArray();
        float blockW = wrapPx > 0 ? wrapPx : widths.Max();
        float pitch = px * LinePitch;
        float blockH = px + pitch * (lines.Count - 1);

        var (fx, fy) = ViewMapping.PivotFactors(l.pivot);
        float left = _map.CentreX + p.X * k - fx * blockW;
        float top = _map.CentreY - p.Y * k - (1 - fy) * blockH;

        var tint = Tint(l.color);
        var outline = Tint(l.outlineColor);
        outline.A = (byte)(outline.A * l.color.a);
        float o1 = Math.Max(1f, px * 0.05f);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var pos = new Vector2(left + fx * (blockW - widths[i]), top + i * pitch);
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            if (l.outline)
            {
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0)
                            Raylib.DrawTextEx(font, lines[i], pos + new Vector2(dx * o1, dy * o1), px, spacing, outline);
            }
            Raylib.DrawTextEx(font, lines[i], pos, px, spacing, tint);
        }
    }

    /// <summary>Breaks a line into lines no wider than <paramref name="maxWidth"/>, at spaces
    /// where possible and inside a word that is too long by itself.</summary>
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> output)
    {
        var words = text.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= maxWidth || candidate.Length == 0) { line = candidate; continue; }
            if (line.Length > 0) output.Add(line);
            line = word;
            while (line.Length > 1 && measure(line) > maxWidth)
            {
                int cut = line.Length - 1;
                while (cut > 1 && measure(line[..cut]) > maxWidth) cut--;
                output.Add(line[..cut]);
                line = line[cut..];
            }
        }
        output.Add(line);
    }
}
