using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Replays;

/// <summary>
/// The part of the game's state that play reads and that a replay carries: the preference entries
/// (the game's and the desktop's settings, but never the services secret or the server addresses)
/// and the game's record in memory. Taken when a game starts; put back before it is played again.
/// </summary>
public static class ReplayState
{
    /// <summary>Kept out of every replay: a replay is shared (uploaded with a score, shown to others).</summary>
    private static readonly HashSet<string> Private = new()
    {
        PrefKeys.servicesPlayer, PrefKeys.servicesSecret, PrefKeys.battleUrl, PrefKeys.servicesUrl,
    };

    private static IEnumerable<string> Keys()
    {
        foreach (var k in PrefKeys.All) if (!Private.Contains(k)) yield return k;
        foreach (var k in PrefKeys.Desktop) if (!Private.Contains(k)) yield return k;
    }

    public static void Take(Replay r)
    {
        r.prefs.Clear();
        foreach (var key in Keys())
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            var text = PlayerPrefs.GetString(key);
            if (!string.IsNullOrEmpty(text) && text.Length <= ReplayFormat.MaxTextBytes / 4) r.prefs.Add(new ReplayPref(key, true, 0, text));
            else r.prefs.Add(new ReplayPref(key, false, PlayerPrefs.GetInt(key), null));
        }
        r.vars = new[]
        {
            Vars.playTime, Vars.rotate, Vars.level, Vars.levelCount, Vars.shadow, Vars.quickdown, Vars.hand,
            Vars.selectLevel, Vars.curLevel, Vars.starCount, BitConverter.SingleToInt32Bits(Vars.screenWid),
            Vars.resize ? 1 : 0,
        };
    }

    /// <summary>What a game after REPLAY takes over from the one before on the same screen.</summary>
    public static int[] TakeControls(Quadfall.Core.PlayFieldController c) => new[]
    {
        c.pressNum, BitConverter.SingleToInt32Bits(c.padPressTime), c.vec, c.btnDown ? 1 : 0, c.touch,
        // The next piece is never the one before: the game before's last piece counts.
        c.currentNum,
    };

    public static void RestoreControls(Quadfall.Core.PlayFieldController c, int[] v)
    {
        if (v.Length < 5) return;
        c.pressNum = Math.Clamp(v[0], 0, 4);
        float t = BitConverter.Int32BitsToSingle(v[1]);
        c.padPressTime = float.IsFinite(t) ? Math.Clamp(t, -1f, 1f) : 0f;
        c.vec = Math.Clamp(v[2], 0, 3);
        c.btnDown = v[3] == 1;
        c.touch = v[4] == 1 ? 1 : -1;
        if (v.Length > 5) c.currentNum = Math.Clamp(v[5], 0, 8);
    }

    /// <summary>A store holding the replay's entries (adverts off: a replay brings its own).</summary>
    public static MemoryPreferenceStore Store(Replay r)
    {
        var store = new MemoryPreferenceStore();
        foreach (var p in r.prefs)
        {
            // Only the keys a replay may carry: a crafted file cannot plant anything else.
            if (Private.Contains(p.key) || !Keys().Contains(p.key)) continue;
            if (p.isText) store.SetString(p.key, p.text); else store.SetInt(p.key, p.number);
        }
        store.SetInt(PrefKeys.houseAds, 2);
        return store;
    }

    /// <summary>Puts the record in memory back as it was (after the first-screen set-up has read the store).</summary>
    public static void RestoreVars(Replay r)
    {
        var v = r.vars;
        int At(int i, int fallback) => i < v.Length ? v[i] : fallback;
        Vars.playTime = Math.Max(0, At(0, 0));
        Vars.rotate = At(1, 0) == 1 ? 1 : 0;
        Vars.level = Math.Clamp(At(2, 0), 0, Vars.maxLevel);
        Vars.levelCount = Math.Max(0, At(3, 0));
        Vars.shadow = At(4, 0) == 1 ? 1 : 0;
        Vars.quickdown = At(5, 0) == 1 ? 1 : 0;
        Vars.hand = At(6, 0) == 1 ? 1 : 0;
        Vars.selectLevel = Math.Clamp(At(7, 0), 0, Vars.maxStage);
        Vars.curLevel = Math.Clamp(At(8, 0), 0, Vars.maxStage);
        Vars.starCount = Math.Max(0, At(9, 0));
        float wid = BitConverter.Int32BitsToSingle(At(10, 0));
        if (float.IsFinite(wid) && wid > 0.1f && wid < 10f) Vars.screenWid = wid;
        Vars.resize = At(11, 0) == 1;
    }
}
