using System.Text;
using System.Text.Json;
using System.Globalization;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Services;

/// <summary>
/// The cloud save "SAVE_GAME": manual and automatic saves with their cover strip, the chooser
/// that loads one back, and the progress record itself (eleven members, UTF-16 little-endian).
/// </summary>
public sealed class CloudSave
{
    public const string SaveName = "SAVE_GAME";
    public const string DamagedToast = "SAVED GAME DAMAGED: NOT LOADED";

    private readonly SignIn signIn;

    public CloudSave(SignIn signIn) => this.signIn = signIn;

    public bool isAutoSave;
    public string loadData = "";

    public void saveGame()
    {
        if (!signIn.connectCheck()) { signInThen(saveGame); return; }
        isAutoSave = false;
        RequestCover();
        OpenSavedGame();
    }

    public void autoSaveGame()
    {
        if (!signIn.connectCheck()) return;
        isAutoSave = true;
        RequestCover();
        OpenSavedGame();
    }

    /// <summary>The cover strip: W/10 + W/3 high, centred a quarter of the screen above the middle
    /// (y counted from the bottom edge). The host reads it after this frame is drawn, before the
    /// saved game's answer comes back.</summary>
    public static (int x, int y, int w, int h) CoverRect(int width, int height)
    {
        int h = width / 10 + width / 3;
        return (0, (height / 2 - h / 2) + height / 4, width, h);
    }

    private static void RequestCover()
    {
        var (x, y, w, h) = CoverRect(Screen.width, Screen.height);
        ScreenCapture.Request(x, y, w, h);
    }

    /// <summary>Signs in, then does what the player pressed SAVE or LOAD for (it used to stop at the
    /// sign-in: a first SAVE said "kept on this computer" and saved nothing). The first sign-in of an
    /// install offers a game saved elsewhere: then that offer is the answer, and nothing is written
    /// over that game before the player has chosen.</summary>
    private void signInThen(Action action)
    {
        bool first = PlayerPrefs.GetInt(PrefKeys.loadGame) < 1;
        signIn.login(() =>
        {
            if (!signIn.connectCheck()) return;
            var saves = signIn.gameServices?.SavedGames;
            if (!first || saves == null) { action(); return; }
            saves.Exists(SaveName, kept => { if (!kept) action(); });
        });
    }

    public void ShowSavedGamesUI()
    {
        if (!signIn.connectCheck()) { signInThen(ShowSavedGamesUI); return; }
        var saves = signIn.gameServices.SavedGames;
        if (saves == null) return;
        saves.ShowSelectUI("CONTINUE GAME?", 1, false, false, (picked, game) =>
        {
            if (!picked || game == null) return;
            saves.Open(game.fileName, (opened, g) =>
            {
                if (!opened || g == null) return;
                saves.Read(g, (read, data) =>
                {
                    if (!read) return;
                    var text = GetString(data);
                    // A damaged record, or one of another game, replaces nothing.
                    if (RefuseRecord(text)) return;
                    loadData = text;
                    Toast.Show("LOAD COMPLETE");
                    setLoadData();
                });
            });
        });
    }

    /// <summary>The chooser, when a saved game is kept (the first sign-in's offer).</summary>
    public void OfferSavedGame()
    {
        var saves = signIn.gameServices?.SavedGames;
        if (saves == null) return;
        saves.Exists(SaveName, kept =>
        {
            if (kept && signIn.connectCheck()) ShowSavedGamesUI();
        });
    }

    private void OpenSavedGame()
    {
        var saves = signIn.gameServices?.SavedGames;
        if (saves == null) return;
        saves.Open(SaveName, (opened, game) =>
        {
            if (!opened || game == null) return;
            var shot = getScreenshot();
            saves.Commit(game, SaveName, shot?.encoded, GetBytes(), (written, _) =>
            {
                if (written && !isAutoSave) Toast.Show("SAVE COMPLETE");
            });
        });
    }

    /// <summary>The record as UTF-16 little-endian bytes, two per character, no byte-order mark.</summary>
    public byte[] GetBytes() => EncodeText(BuildRecord());

    public string GetString(byte[] bytes) => DecodeText(bytes);

    /// <summary>True (with a toast saying so) when the record is damaged or not this game's.</summary>
    private static bool RefuseRecord(string text)
    {
        var why = CloudSaveRecord.Refusal(text);
        if (why == null) return false;
        Debug.Log("saved game refused: " + why);
        Toast.Show(DamagedToast);
        return true;
    }

    /// <summary>
    /// Applies the record in <see cref="loadData"/> to the global record and the store, then starts
    /// the title screen again. A damaged record (not JSON, a member missing or out of range, see
    /// <see cref="CloudSaveRecord"/>) changes nothing and says so.
    /// </summary>
    public void setLoadData()
    {
        if (RefuseRecord(loadData)) return;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(loadData ?? "");
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            Debug.Log("saved game is not readable");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object) return;

        if (Member(root, "bgm", out var v)) { Vars.bgm = v; PlayerPrefs.SetInt(PrefKeys.bgm, v); }
        if (Member(root, "snd", out v)) { Vars.snd = v; PlayerPrefs.SetInt(PrefKeys.snd, v); }
        if (Member(root, "hand", out v)) { Vars.hand = v; PlayerPrefs.SetInt(PrefKeys.hand, v); }
        if (Member(root, "level", out v)) { Vars.level = v; PlayerPrefs.SetInt(PrefKeys.level, v); }
        if (Member(root, "winCount", out v)) PlayerPrefs.SetInt(PrefKeys.winCount, v);

        if (root.TryGetProperty("clearLevel", out var cl) && cl.ValueKind == JsonValueKind.String)
        {
            PlayerPrefs.SetString(PrefKeys.clearLevel, cl.GetString() ?? "");
            // The record replaces the whole list, so the highest cleared stage is the record's:
            // loadVars below rebuilds levelArr and curLevel from the list just stored.
            Vars.curLevel = 0;
        }

        if (Member(root, "loseCount", out v)) PlayerPrefs.SetInt(PrefKeys.loseCount, v);
        if (Member(root, "pointCount", out v)) PlayerPrefs.SetInt(PrefKeys.pointCount, v);
        if (Member(root, "levelCount", out v)) { Vars.levelCount = v; PlayerPrefs.SetInt(PrefKeys.levelCount, v); }
        if (Member(root, "bestScore", out v)) PlayerPrefs.SetInt(PrefKeys.bestScore, v);
        // Records from before the star balance was saved keep the local balance.
        if (loadData.Contains("goldCount") && Member(root, "goldCount", out v))
        {
            Vars.starCount = v;
            PlayerPrefs.SetInt(PrefKeys.star, v);
        }

        Vars.loadVars();
        SceneManager.LoadScene("Title");
    }

    private static bool Member(JsonElement root, string name, out int value)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var m)) return false;
        var text = m.ValueKind == JsonValueKind.String ? m.GetString() : m.ValueKind == JsonValueKind.Number ? m.GetRawText() : null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The saved game's cover: the strip the host read for this save (none headless).</summary>
    public Texture2D getScreenshot() => ScreenCapture.last;

    /// <summary>The eleven members, every value a quoted decimal (the clear list as stored).</summary>
    private static string BuildRecord()
    {
        static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
        var members = new (string name, string value)[]
        {
            ("bgm", I(Vars.bgm)),
            ("snd", I(Vars.snd)),
            ("hand", I(Vars.hand)),
            ("level", I(Vars.level)),
            ("clearLevel", PlayerPrefs.GetString(PrefKeys.clearLevel) ?? ""),
            ("winCount", I(PlayerPrefs.GetInt(PrefKeys.winCount))),
            ("loseCount", I(PlayerPrefs.GetInt(PrefKeys.loseCount))),
            ("pointCount", I(PlayerPrefs.GetInt(PrefKeys.pointCount))),
            ("levelCount", I(Vars.levelCount)),
            ("goldCount", I(Vars.starCount)),
            ("bestScore", I(PlayerPrefs.GetInt(PrefKeys.bestScore))),
        };
        var sb = new StringBuilder("{");
        for (int i = 0; i < members.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(members[i].name).Append("\":\"").Append(members[i].value).Append('"');
        }
        return sb.Append('}').ToString();
    }

    public static byte[] EncodeText(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)(text[i] & 0xFF);
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return bytes;
    }

    public static string DecodeText(byte[] bytes)
    {
        if (bytes == null) return "";
        var sb = new StringBuilder((bytes.Length + 1) / 2);
        for (int i = 0; i < bytes.Length; i += 2)
        {
            if (i + 1 < bytes.Length) sb.Append((char)(bytes[i] | (bytes[i + 1] << 8)));
            else sb.Append((char)bytes[i]);
        }
        return sb.ToString();
    }
}
