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
        var o = new GameObject("Toast", ads.gameObject) { localPosition = new Vector3(0, -UIInput.UIHeight / 2f + 160, 0) };
        AdPanels.AddSprite(o, "panel_score", 420, 70, 10).color = new Color(0, 0, 0, 0.75f);
        AdPanels.AddLabel(o, "text", text, 30, Vector3.Zero, 11).width = 400;
        ads.KeepOnTop();
        GameObject.Destroy(o, Seconds);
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
