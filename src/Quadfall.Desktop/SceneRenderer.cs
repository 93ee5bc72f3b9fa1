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
///
/// A frame allocates nothing: the sibling lists are reused, a label is laid out (split into lines,
/// wrapped, measured, encoded for the font) only when its text or size changes, and whatever lies
/// wholly outside the view (a panel parked off-screen) is not drawn at all. A sprite whose picture
/// has a border in the manifest is drawn as a nine-slice: corners at their size, edges and middle
/// stretched.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>One draw call as it reached raylib: a part of a picture into a rectangle, or a line
    /// of text (UTF-8, zero-terminated) at a point. The benchmark replays them.</summary>
    public readonly record struct DrawCall(Raylib_cs.Texture2D Texture, Rectangle Source, Rectangle Dest, RColor Tint,
        Font Font, byte[]? Text, Vector2 Position, float Size, float Spacing)
    {
        public bool IsText => Text != null;
    }

    private struct Node
    {
        public GameObject obj;
        public int depth;
    }

    private sealed class LabelLayout
    {
        public string? text;   // null until laid out
        public float px, wrapPx;
        public uint fontId;
        public bool bold;
        public float blockW;
        public readonly List<(byte[] utf8, float width)> lines = new();
        public int lastDrawn;
    }

    private readonly TextureCache _textures;
    private readonly FontBank _fonts;
    private readonly List<List<Node>> _scratch = new();
    private readonly Dictionary<UILabel, LabelLayout> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<UILabel> _stale = new();
    private readonly List<string> _lineScratch = new();
    private ViewMapping _map;
    private float _viewLeft, _viewTop, _viewRight, _viewBottom;
    private int _frame;

    /// <summary>When set, every draw call of the frame is added to it as well.</summary>
    public List<DrawCall>? Recorder;
    /// <summary>Of the last frame: the draw calls made, and the widgets left out as outside the view.</summary>
    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }

    public SceneRenderer(TextureCache textures, FontBank fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(ViewLayout view, int uiHeight)
    {
        _map = new ViewMapping(view, uiHeight);
        _viewLeft = view.X;
        _viewTop = view.Y;
        _viewRight = view.X + view.Width;
        _viewBottom = view.Y + view.Height;
        DrawCalls = Culled = 0;
        _frame++;
        _fonts.NewFrame();
        var roots = Engine.RootObjects;
        var list = Rent(0);
        for (int i = 0; i < roots.Count; i++) list.Add(new Node { obj = roots[i], depth = DepthOf(roots[i]) });
        SortByDepth(list);
        for (int i = 0; i < list.Count; i++) DrawTree(list[i].obj, 1);
        _textures.Sweep();
        SweepLabels();
    }

    private List<Node> Rent(int level)
    {
        while (_scratch.Count <= level) _scratch.Add(new List<Node>());
        var l = _scratch[level];
        l.Clear();
        return l;
    }

    private void DrawTree(GameObject o, int level)
    {
        if (o.IsDestroyed || !o.activeSelf || ParkedAside.IsParked(o)) return;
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
        int n = o.childCount;
        if (n == 0) return;
        var children = Rent(level);
        for (int i = 0; i < n; i++)
        {
            var c = o.GetChild(i);
            children.Add(new Node { obj = c, depth = DepthOf(c) });
        }
        SortByDepth(children);
        // The list of this level is reused by the next sibling at this level only after the loop.
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].obj, level + 1);
    }

    private static int DepthOf(GameObject o) => o.GetComponent<Widget>()?.depth ?? 0;

    /// <summary>Stable (equal depths keep their order), in place; siblings are nearly always in order already.</summary>
    private static void SortByDepth(List<Node> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            if (list[j].depth <= item.depth) continue;
            while (j >= 0 && list[j].depth > item.depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public static RColor Tint(PColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)Math.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    private bool OutsideView(float x, float y, float w, float h)
    {
        if (x < _viewRight && x + w > _viewLeft && y < _viewBottom && y + h > _viewTop) return false;
        Culled++;
        return true;
    }

    // ----- widgets -----

    private void DrawSprite(GameObject o, UISprite s)
    {
        if (string.IsNullOrEmpty(s.spriteName) || s.color.a <= 0) return;
        var tex = _textures.Sprite(s.spriteName);
        var placed = _map.Sprite(o, s, tex?.Width ?? 1, tex?.Height ?? 1);
        if (placed is not var (dest, src)) return;
        if (OutsideView(dest.X, dest.Y, dest.Width, dest.Height)) return;
        var tint = Tint(s.color);
        if (tex is not { } t)
        {
            // A picture that is not there: loud on purpose, so it is noticed.
            Raylib.DrawRectangleRec(dest, new RColor((byte)255, (byte)0, (byte)255, tint.A));
            DrawCalls++;
            return;
        }
        var border = s.filled ? default : Assets.SpriteBorder(s.spriteName);
        if (border != default && src.Width > 0 && src.Height > 0 && t.Width > 0 && t.Height > 0)
        {
            // Border texels are UI units at the object's scale; the picture may be larger or smaller
            // than its manifest size, so texels are first brought to the manifest's.
            var (mw, mh) = Assets.SpriteSize(s.spriteName);
            var scale = o.lossyScale;
            float kx = _map.PixelsPerUnit * Math.Abs(scale.X) * mw / t.Width;
            float ky = _map.PixelsPerUnit * Math.Abs(scale.Y) * mh / t.Height;
            Span<(Rectangle d, Rectangle s)> parts = stackalloc (Rectangle, Rectangle)[9];
            int count = NineSlice(dest, src, ScaleBorder(border, t.Width / (float)mw, t.Height / (float)mh), kx, ky, parts);
            for (int i = 0; i < count; i++) Blit(t, parts[i].s, parts[i].d, tint);
            return;
        }
        Blit(t, src, dest, tint);
    }

    private static (float l, float t, float r, float b) ScaleBorder((int l, int t, int r, int b) b, float sx, float sy) =>
        (b.l * sx, b.t * sy, b.r * sx, b.b * sy);

    /// <summary>The nine parts of a nine-slice picture: corners at the border's size in the window
    /// (<paramref name="kx"/>, <paramref name="ky"/> window pixels a texel), edges stretched one way,
    /// the middle both. A rectangle smaller than its two borders shrinks them to fit. Parts of no size
    /// are left out; returns how many there are.</summary>
    public static int NineSlice(Rectangle dest, Rectangle src, (float l, float t, float r, float b) border,
        float kx, float ky, Span<(Rectangle d, Rectangle s)> parts)
    {
        float dl = border.l * kx, dr = border.r * kx, dt = border.t * ky, db = border.b * ky;
        if (dl + dr > dest.Width && dl + dr > 0) { float f = dest.Width / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > dest.Height && dt + db > 0) { float f = dest.Height / (dt + db); dt *= f; db *= f; }
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height };
        Span<float> sx = stackalloc float[] { src.X, src.X + border.l, src.X + src.Width - border.r, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + border.t, src.Y + src.Height - border.b, src.Y + src.Height };
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                float tw = sx[col + 1] - sx[col], th = sy[row + 1] - sy[row];
                if (w <= 0 || h <= 0 || tw <= 0 || th <= 0) continue;
                parts[n++] = (new Rectangle(dx[col], dy[row], w, h), new Rectangle(sx[col], sy[row], tw, th));
            }
        }
        return n;
    }

    private void Blit(Raylib_cs.Texture2D t, Rectangle src, Rectangle dest, RColor tint)
    {
        Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);
        DrawCalls++;
        Recorder?.Add(new DrawCall(t, src, dest, tint, default, null, default, 0, 0));
    }

    private void DrawTexture(GameObject o, UITexture ut)
    {
        if (ut.mainTexture == null || ut.color.a <= 0) return;
        var (x0, y0, x1, y1, flipX, flipY) = ViewMapping.UIRect(o, ut);
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        var dest = _map.ToScreen(x0, y0, x1, y1);
        if (OutsideView(dest.X, dest.Y, dest.Width, dest.Height)) return;
        var tex = _textures.Runtime(ut.mainTexture);
        if (tex is not { } t) return;
        var src = new Rectangle(0, 0, flipX ? -t.Width : t.Width, flipY ? -t.Height : t.Height);
        Blit(t, src, dest, Tint(ut.color));
    }

    private const float LinePitch = 1.2f;

    private unsafe void DrawLabel(GameObject o, UILabel l)
    {
        if (string.IsNullOrEmpty(l.text) || l.color.a <= 0) return;
        var p = o.position;
        var s = o.lossyScale;
        float sy = Math.Abs(s.Y), sx = Math.Abs(s.X);
        float k = _map.PixelsPerUnit;
        float sizeUi = l.fontSize * sy;          // glyph height in UI units
        float px = sizeUi * k;                  // ... and in pixels
        if (px < 1f) return;
        if (l.shrinkToFit && !l.wrap && l.width > 0)
        {
            px *= ShrinkFactor(l, sizeUi / sy);
            if (px < 1f) return;
        }
        // Whole pixels: the font is rasterised at exactly this size, so the glyphs are drawn 1:1.
        px = FontBank.PixelSize(px);
        var font = _fonts.Get(l.bold, px);
        float spacing = FontBank.Spacing(font, px);
        float wrapPx = l.wrap && l.width > 0 ? l.width * sx * k : 0;
        var layout = Layout(l, font, px, spacing, wrapPx);
        var lines = layout.lines;
        float blockW = layout.blockW;
        float pitch = px * LinePitch;
        float blockH = px + pitch * (lines.Count - 1);

        var (fx, fy) = ViewMapping.PivotFactors(l.pivot);
        float left = _map.CentreX + p.X * k - fx * blockW;
        float top = _map.CentreY - p.Y * k - (1 - fy) * blockH;
        float o1 = Math.Max(1f, px * 0.05f);
        if (OutsideView(left - o1, top - o1, blockW + 2 * o1, blockH + 2 * o1)) return;

        var tint = Tint(l.color);
        var outline = Tint(l.outlineColor);
        outline.A = (byte)(outline.A * l.color.a);
        for (int i = 0; i < lines.Count; i++)
        {
            var (utf8, width) = lines[i];
            if (utf8.Length <= 1) continue; // only the terminating zero: an empty line
            var pos = new Vector2(MathF.Round(left + fx * (blockW - width)), MathF.Round(top + i * pitch));
            fixed (byte* text = utf8)
            {
                if (l.outline)
                {
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0)
                                Text(font, utf8, text, pos + new Vector2(dx * o1, dy * o1), px, spacing, outline);
                }
                Text(font, utf8, text, pos, px, spacing, tint);
            }
        }
    }

    private unsafe void Text(Font font, byte[] utf8, byte* text, Vector2 pos, float px, float spacing, RColor tint)
    {
        Raylib.DrawTextEx(font, (sbyte*)text, pos, px, spacing, tint);
        DrawCalls++;
        Recorder?.Add(new DrawCall(default, default, default, tint, font, utf8, pos, px, spacing));
    }

    private readonly Dictionary<UILabel, (string text, int size, int width, bool bold, float factor)> _shrink = new(ReferenceEqualityComparer.Instance);

    /// <summary>How much smaller a label that must fit its width is drawn: measured in its own units
    /// (the ratio is the same at every scale), again only when its text, size or width changed.</summary>
    private float ShrinkFactor(UILabel l, float size)
    {
        if (_shrink.TryGetValue(l, out var c) && ReferenceEquals(c.text, l.text) && c.size == l.fontSize && c.width == l.width && c.bold == l.bold)
            return c.factor;
        float wide = _fonts.Measure(l.text, size, l.bold);
        float factor = wide > l.width && wide > 0 ? l.width / wide : 1f;
        _shrink[l] = (l.text, l.fontSize, l.width, l.bold, factor);
        return factor;
    }

    /// <summary>The label's lines, laid out again only when its text, size, wrap width or font changed.</summary>
    private LabelLayout Layout(UILabel l, Font font, float px, float spacing, float wrapPx)
    {
        if (!_labels.TryGetValue(l, out var lay))
        {
            lay = new LabelLayout();
            _labels[l] = lay;
        }
        lay.lastDrawn = _frame;
        if (lay.text != null && (ReferenceEquals(lay.text, l.text) || lay.text == l.text) && lay.px == px
            && lay.wrapPx == wrapPx && lay.fontId == font.Texture.Id && lay.bold == l.bold)
            return lay;
        // Only the size changed (a pop-up growing): the same lines, measured again from their bytes.
        if (lay.text != null && wrapPx == 0 && lay.wrapPx == 0 && lay.bold == l.bold
            && (ReferenceEquals(lay.text, l.text) || lay.text == l.text))
        {
            Remeasure(lay, font, px, spacing);
            return lay;
        }
        Relayout(lay, l, font, px, spacing, wrapPx);
        return lay;
    }

    private static unsafe void Remeasure(LabelLayout lay, Font font, float px, float spacing)
    {
        lay.px = px;
        lay.fontId = font.Texture.Id;
        float widest = 0;
        for (int i = 0; i < lay.lines.Count; i++)
        {
            var (utf8, _) = lay.lines[i];
            float w = 0;
            if (utf8.Length > 1)
                fixed (byte* t = utf8) w = Raylib.MeasureTextEx(font, (sbyte*)t, px, spacing).X;
            lay.lines[i] = (utf8, w);
            widest = Math.Max(widest, w);
        }
        lay.blockW = widest;
    }

    // Apart from the check above: its closure would be made on every call, laid out or not.
    private void Relayout(LabelLayout lay, UILabel l, Font font, float px, float spacing, float wrapPx)
    {
        lay.text = l.text;
        lay.px = px;
        lay.wrapPx = wrapPx;
        lay.fontId = font.Texture.Id;
        lay.bold = l.bold;
        lay.lines.Clear();
        _lineScratch.Clear();
        float Measure(string line) => Raylib.MeasureTextEx(font, line, px, spacing).X;
        foreach (var raw in l.text.Replace("\r", "").Split('\n'))
        {
            if (wrapPx > 0) Wrap(raw, wrapPx, Measure, _lineScratch);
            else _lineScratch.Add(raw);
        }
        float widest = 0;
        foreach (var line in _lineScratch)
        {
            float w = line.Length == 0 ? 0 : Measure(line);
            widest = Math.Max(widest, w);
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
            lay.lines.Add((bytes, w));
        }
        lay.blockW = wrapPx > 0 ? wrapPx : widest;
    }

    /// <summary>Once in a while, forgets the layouts of labels that were not drawn for a while.</summary>
    private void SweepLabels()
    {
        if (_frame % 600 != 0) return;
        _stale.Clear();
        foreach (var (label, lay) in _labels)
            if (_frame - lay.lastDrawn > 600) _stale.Add(label);
        foreach (var label in _stale) { _labels.Remove(label); _shrink.Remove(label); }
        _stale.Clear();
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
