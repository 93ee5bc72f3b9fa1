using System.Numerics;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Services;

/// <summary>A short message drawn near the bottom of the screen for two seconds, above the scene.</summary>
public static class Toast
{
    public const float Seconds = 2f;
    /// <summary>Every message shown in this run (tests read it).</summary>
    public static readonly List<string> Shown = new();

    static Toast() => Engine.OnReset(Shown.Clear);

    public static void Show(string text)
    {
        Shown.Add(text);
        Debug.Log(text);
        var ads = HouseAds.Get();
        var o = new GameObject("Toast", ads.gameObject) { localPosition = new Vector3(0, -UIInput.UIHeight / 2f + 160 + Step * FreeSlot(ads.gameObject), 0) };
        var (line, size, width) = Fit(text, UIInput.UIWidth - 2 * (ScreenMargin + Padding));
        int w = Math.Max(420, (int)Math.Ceiling(width) + 2 * Padding);
        AdPanels.AddSprite(o, "panel_score", w, 70, 10).color = new Color(0, 0, 0, 0.75f);
        var label = AdPanels.AddLabel(o, "text", line, size, Vector3.Zero, 11);
        label.width = w - Padding;
        ads.KeepOnTop();
        GameObject.Destroy(o, Seconds);
    }

    /// <summary>The height between two toasts on screen at once: a toast shown while others are
    /// still up goes in the lowest place that none of them (nor a notice) holds, never over one.</summary>
    public const float Step = 80f;

    private static int FreeSlot(GameObject parent)
    {
        float bottom = -UIInput.UIHeight / 2f + 160;
        var taken = new HashSet<int>();
        foreach (var c in parent.Children)
        {
            if (c.IsDestroyed) continue;
            if (c.name == "Toast") taken.Add((int)MathF.Round((c.localPosition.Y - bottom) / Step));
            // A notice is taller and a little higher: it holds the two lowest places.
            else if (c.name == "Notice") { taken.Add(0); taken.Add(1); }
        }
        int k = 0;
        while (taken.Contains(k)) k++;
        return k;
    }

    public const int FontSize = 30, SmallestFontSize = 22, Padding = 20, ScreenMargin = 20;

    /// <summary>The toast's one line: the panel grows with the message up to the screen's width; a
    /// longer one is drawn smaller, and what still does not fit (a long typed address echoed back)
    /// is cut with an ellipsis. The whole message is in the log.</summary>
    public static (string text, int fontSize, float width) Fit(string text, float room)
    {
        int size = FontSize;
        while (size > SmallestFontSize && TextMeasure.Measure(text, size) > room) size--;
        if (TextMeasure.Measure(text, size) > room)
        {
            // No letter is narrower than a quarter of the font's size: start from there, not from a pasted page.
            int n = Math.Min(text.Length, (int)(room / (size * 0.25f)) + 1);
            while (n > 1 && TextMeasure.Measure(text[..n] + "\u2026", size) > room) n--;
            if (n > 1 && char.IsHighSurrogate(text[n - 1])) n--;
            text = text[..n].TrimEnd() + "\u2026";
        }
        return (text, size, TextMeasure.Measure(text, size));
    }

    public const float NoticeSeconds = 5f;

    /// <summary>Something the player must know (their progress is not being kept): a sentence on up
    /// to two lines, kept longer than a toast, at the same place.</summary>
    public static void ShowNotice(string text)
    {
        Shown.Add(text);
        Debug.Log(text);
        var ads = HouseAds.Get();
        var o = new GameObject("Notice", ads.gameObject) { localPosition = new Vector3(0, -UIInput.UIHeight / 2f + 190, 0) };
        AdPanels.AddSprite(o, "panel_score", 640, 120, 10).color = new Color(0, 0, 0, 0.8f);
        var label = AdPanels.AddLabel(o, "text", text, 30, Vector3.Zero, 11);
        label.width = 600;
        label.wrap = true;
        ads.KeepOnTop();
        GameObject.Destroy(o, NoticeSeconds);
    }
}
