using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Tests.scenes;

namespace Quadfall.Tests.screens;

/// <summary>
/// What a player sees of a part of the screen, checked the way a player would notice it: every
/// button on screen, no two buttons covering each other, every text inside its own box and inside
/// the button it is written on. Sheets that take the touches of the whole screen under a panel
/// (as large as the screen or more) are left out.
/// </summary>
public static class ScreenCheck
{
    /// <summary>The screen's sizes worth checking: 4:3 to 21:9 landscape monitors and an upright one.</summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 }, { 1280, 720 }, { 1366, 768 }, { 1920, 1080 }, { 2560, 1080 }, { 2560, 1440 }, { 3840, 2160 }, { 1080, 1920 },
    };

    private static readonly int UnsetWidth = new UILabel().width;

    public static LayoutBox Box(GameObject o, Widget w) => PlayScreenAtSize.Box(w);

    public static LayoutBox TouchBox(UIButton b) => PlayScreenAtSize.TouchBox(b);

    /// <summary>The printed text's rectangle: its measured width (or the wrapping width) by its box's
    /// height, placed by its pivot (a label's text starts at its box's left edge when pivoted left).</summary>
    public static LayoutBox TextBox(UILabel l)
    {
        var box = Box(l.gameObject, l);
        float w = l.wrap ? box.Width : DrawnWidth(l) * Math.Abs(l.gameObject.lossyScale.X);
        float x = l.gameObject.position.X;
        float left = l.pivot switch
        {
            Pivot.Left or Pivot.TopLeft or Pivot.BottomLeft => x,
            Pivot.Right or Pivot.TopRight or Pivot.BottomRight => x - w,
            _ => x - w / 2,
        };
        return new LayoutBox(left, box.Bottom, left + w, box.Top);
    }

    /// <summary>How wide the line is drawn: a label that shrinks to fit is drawn no wider than its box.</summary>
    private static float DrawnWidth(UILabel l) =>
        l.shrinkToFit && l.width != UnsetWidth ? Math.Min(l.printedWidth, l.width) : l.printedWidth;

    /// <summary>A line shrunk to under this share of its size is no longer read at a glance.</summary>
    private const float SmallestShrink = 0.6f;

    private static bool Shown(GameObject o) => !o.IsDestroyed && PlayScreenAtSize.Shown(o);

    /// <summary>The buttons a player can press under <paramref name="root"/>, blockers left out.</summary>
    public static List<UIButton> Buttons(GameObject root, LayoutBox screen)
    {
        var all = root.GetComponentsInChildren<UIButton>();
        return all.Where(b => Shown(b.gameObject) && b.isEnabled
                && (b.gameObject.GetComponent<Widget>()?.visible ?? true)
                && (b.gameObject.GetComponent<Widget>()?.color.a ?? 1f) > 0.01f
                && !(TouchBox(b).Width >= screen.Width * 0.95f || TouchBox(b).Height >= screen.Height * 0.95f))
            .ToList();
    }

    /// <summary>Every problem found under <paramref name="root"/>, one line each (empty when all is well).</summary>
    public static List<string> Problems(GameObject root)
    {
        var screen = ScreenLayout.Current.Bounds;
        var problems = new List<string>();
        var buttons = Buttons(root, screen);
        foreach (var b in buttons)
            if (!screen.Contains(TouchBox(b)))
                problems.Add($"{b.gameObject.name} {TouchBox(b)} is not all on the screen {screen}");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].gameObject; var c = buttons[j].gameObject;
                if (IsAncestor(a, c) || IsAncestor(c, a)) continue;
                if (TouchBox(buttons[i]).Overlaps(TouchBox(buttons[j]), 1f))
                    problems.Add($"{a.name} {TouchBox(buttons[i])} overlaps {c.name} {TouchBox(buttons[j])}");
            }
        foreach (var l in root.GetComponentsInChildren<UILabel>())
        {
            if (!Shown(l.gameObject) || !l.visible || string.IsNullOrEmpty(l.text) || l.color.a <= 0.01f) continue;
            var text = TextBox(l);
            // A label left at the widget's default width has no box of its own: it is drawn whole.
            if (!l.wrap && l.width != UnsetWidth && !l.shrinkToFit && l.printedWidth > l.width + 1)
                problems.Add($"{l.gameObject.name} \"{l.text}\" is {l.printedWidth} wide in a box of {l.width}");
            if (!l.wrap && l.width != UnsetWidth && l.shrinkToFit && l.printedWidth * SmallestShrink > l.width + 1)
                problems.Add($"{l.gameObject.name} \"{l.text}\" is {l.printedWidth} wide: shrunk into its box of {l.width} it is too small to read");
            if (!screen.Contains(text))
                problems.Add($"{l.gameObject.name} \"{l.text}\" {text} runs off the screen {screen}");
            var parent = l.gameObject.parent;
            var holder = parent?.GetComponent<UIButton>() != null ? parent.GetComponent<UISprite>() : null;
            if (holder != null && !Box(parent, holder).Contains(text, 2f))
                problems.Add($"{l.gameObject.name} \"{l.text}\" {text} sticks out of its button {parent.name} {Box(parent, holder)}");
        }
        return problems;
    }

    /// <summary>The glyphs of a label: a line of its font's size around its box's middle (its top for a top pivot).</summary>
    public static LayoutBox GlyphBox(UILabel l)
    {
        var text = TextBox(l);
        float cy = l.pivot is Pivot.Top or Pivot.TopLeft or Pivot.TopRight ? text.Top - l.fontSize / 2f : text.CentreY;
        return LayoutBox.Around(text.CentreX, cy, text.Width, l.fontSize);
    }

    /// <summary>Where the focus frame is drawn around a button: 18 × 14 wider than its touch area, 2 thick.</summary>
    public static LayoutBox FocusFrame(UIButton b)
    {
        var t = TouchBox(b);
        return LayoutBox.Around(t.CentreX, t.CentreY, t.Width + 22, t.Height + 18);
    }

    /// <summary>No caption under <paramref name="root"/> runs into the focus frame of one of its buttons.</summary>
    public static void AssertCaptionsClearOfFrames(GameObject root, string what)
    {
        var buttons = Buttons(root, ScreenLayout.Current.Bounds);
        foreach (var l in root.GetComponentsInChildren<UILabel>())
        {
            if (!Shown(l.gameObject) || string.IsNullOrEmpty(l.text) || buttons.Any(b => b.gameObject == l.gameObject.parent)) continue;
            var glyphs = GlyphBox(l);
            foreach (var b in buttons)
                Assert.False(FocusFrame(b).Overlaps(glyphs), $"{what}: \"{l.text}\" {glyphs} runs into {b.gameObject.name}'s focus frame {FocusFrame(b)}");
        }
    }

    public static void AssertClean(GameObject root, string what)
    {
        var p = Problems(root);
        Assert.True(p.Count == 0, $"{what} at {Screen.width}×{Screen.height}:\n" + string.Join("\n", p));
    }

    /// <summary>Nothing under <paramref name="root"/> shows on the screen or takes a touch (a parked panel).</summary>
    public static void AssertOutOfSight(GameObject root)
    {
        var screen = ScreenLayout.Current.Bounds;
        foreach (var w in root.GetComponentsInChildren<Widget>())
            if (Shown(w.gameObject) && w.visible)
                Assert.False(screen.Overlaps(Box(w.gameObject, w)), $"{w.gameObject.name} of the parked {root.name} shows at {Box(w.gameObject, w)} on {screen}");
        foreach (var b in root.GetComponentsInChildren<UIButton>())
            Assert.False(UIInput.HitTest(new System.Numerics.Vector2(b.gameObject.position.X, b.gameObject.position.Y)) == b && screen.Overlaps(TouchBox(b)),
                $"{b.gameObject.name} of the parked {root.name} takes touches");
    }

    private static bool IsAncestor(GameObject a, GameObject of)
    {
        for (var p = of.parent; p != null; p = p.parent) if (p == a) return true;
        return false;
    }
}
