using Quadfall.Platform;
using Quadfall.Scenes;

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

    public static LayoutBox Box(GameObject o, Widget w)
    {
        var p = o.position;
        var s = o.lossyScale;
        float bw = w.width * Math.Abs(s.X), bh = w.height * Math.Abs(s.Y);
        var (fx, fy) = w.pivot switch
        {
            Pivot.Left => (0f, 0.5f), Pivot.Right => (1f, 0.5f), Pivot.Top => (0.5f, 1f), Pivot.Bottom => (0.5f, 0f),
            Pivot.TopLeft => (0f, 1f), Pivot.TopRight => (1f, 1f), Pivot.BottomLeft => (0f, 0f), Pivot.BottomRight => (1f, 0f),
            _ => (0.5f, 0.5f),
        };
        return new LayoutBox(p.X - fx * bw, p.Y - fy * bh, p.X - fx * bw + bw, p.Y - fy * bh + bh);
    }

    public static LayoutBox TouchBox(UIButton b)
    {
        var (w, h) = b.TouchSize;
        var p = b.gameObject.position;
        return LayoutBox.Around(p.X, p.Y, w, h);
    }

    /// <summary>The printed text's rectangle: its measured width (or the wrapping width) by its box's
    /// height, placed by its pivot (a label's text starts at its box's left edge when pivoted left).</summary>
    public static LayoutBox TextBox(UILabel l)
    {
        var box = Box(l.gameObject, l);
        float w = l.wrap ? box.Width : l.printedWidth * Math.Abs(l.gameObject.lossyScale.X);
        float x = l.gameObject.position.X;
        float left = l.pivot switch
        {
            Pivot.Left or Pivot.TopLeft or Pivot.BottomLeft => x,
            Pivot.Right or Pivot.TopRight or Pivot.BottomRight => x - w,
            _ => x - w / 2,
        };
        return new LayoutBox(left, box.Bottom, left + w, box.Top);
    }

    private static bool Shown(GameObject o) => o.activeInHierarchy && !o.IsDestroyed;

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
            if (!l.wrap && l.width != UnsetWidth && l.printedWidth > l.width + 1)
                problems.Add($"{l.gameObject.name} \"{l.text}\" is {l.printedWidth} wide in a box of {l.width}");
            if (!screen.Contains(text))
                problems.Add($"{l.gameObject.name} \"{l.text}\" {text} runs off the screen {screen}");
            var parent = l.gameObject.parent;
            var holder = parent?.GetComponent<UIButton>() != null ? parent.GetComponent<UISprite>() : null;
            if (holder != null && !Box(parent, holder).Contains(text, 2f))
                problems.Add($"{l.gameObject.name} \"{l.text}\" {text} sticks out of its button {parent.name} {Box(parent, holder)}");
        }
        return problems;
    }

    public static void AssertClean(GameObject root, string what)
    {
        var p = Problems(root);
        Assert.True(p.Count == 0, $"{what} at {Screen.width}×{Screen.height}:\n" + string.Join("\n", p));
    }

    /// <summary>Nothing under <paramref name="root"/> reaches into the screen (a parked panel).</summary>
    public static void AssertOutOfSight(GameObject root)
    {
        var screen = ScreenLayout.Current.Bounds;
        foreach (var w in root.GetComponentsInChildren<Widget>())
            if (Shown(w.gameObject) && w.visible)
                Assert.False(screen.Overlaps(Box(w.gameObject, w)), $"{w.gameObject.name} of the parked {root.name} shows at {Box(w.gameObject, w)} on {screen}");
    }

    private static bool IsAncestor(GameObject a, GameObject of)
    {
        for (var p = of.parent; p != null; p = p.parent) if (p == a) return true;
        return false;
    }
}
