using System.Globalization;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Replays;

/// <summary>
/// The list of replays (REPLAYS on the title): mode, date, score, time and pieces of each game, the
/// newest first. The arrows or the d-pad choose (Page Up / Down, the shoulders and the wheel a page),
/// Return, the pad's bottom button or a click watches, K or the pad's top button keeps the chosen
/// replay for good, Escape or the pad's right button goes back to the title.
/// </summary>
public sealed class ReplaysScreen : Behaviour, ILayoutFollower
{
    public const int Rows = 12;
    public UILabel[] rows;
    public UIButton[] rowButtons;
    public UILabel message, pageTxt, hint;
    public GameObject focus;

    public List<ReplayEntry> list = new();
    public int top;
    private int selected;

    /// <summary>The list's width: 1000, or the window's width less a margin on an upright window.</summary>
    public static int ListWidth(ScreenLayout layout) => (int)Math.Min(1000, layout.Bounds.Width - 40);

    public void ApplyLayout(ScreenLayout layout)
    {
        int w = ListWidth(layout);
        for (int i = 0; rowButtons != null && i < rowButtons.Length; i++)
            if (rowButtons[i]?.gameObject.GetComponent<UISprite>() is UISprite row) row.width = w;
        for (int i = 0; rows != null && i < rows.Length; i++) rows[i].width = w - 20;
        if (focus?.GetComponent<UISprite>() is UISprite f) f.width = w;
        if (message != null) message.width = w;
        if (hint != null) hint.width = w;
    }

    public override void Start()
    {
        ApplyLayout(ScreenLayout.Current);
        var folder = ReplayFolder.Current;
        list = folder != null ? folder.List(500, withRefused: true) : new List<ReplayEntry>();
        if (message != null)
            message.text = folder == null ? "Replays are not kept on this computer."
                : list.Count == 0 ? "No replays yet: every game you play is kept here." : ReplayWatch.message ?? "";
        ReplayWatch.message = "";
        if (message != null && message.text == "") SayWhyNot();
        Show();
    }

    public override void Update()
    {
        if (UIModal.AnyShown) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.PadFaceRight)) { back(); return; }
        int move = 0;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.PadUp)) move = -1;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.PadDown)) move = 1;
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.PadLeftShoulder)) move = -Rows;
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.PadRightShoulder)) move = Rows;
        if (Input.GetKeyDown(KeyCode.Home)) move = -list.Count;
        if (Input.GetKeyDown(KeyCode.End)) move = list.Count;
        if (Input.mouseScrollDelta != 0) move = Input.mouseScrollDelta > 0 ? -3 : 3;
        if (move != 0) select(selected + move);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.PadFaceDown) || Input.GetKeyDown(KeyCode.Space)) watch();
        if (Input.GetKeyDown(KeyCode.K) || Input.GetKeyDown(KeyCode.PadFaceUp)) keep();
    }

    private void select(int i)
    {
        if (list.Count == 0) return;
        selected = Math.Clamp(i, 0, list.Count - 1);
        if (selected < top) top = selected;
        if (selected >= top + Rows) top = selected - Rows + 1;
        say("");
        SayWhyNot();
        Show();
    }

    /// <summary>A row clicked: it is chosen, and a click on the chosen row watches it.</summary>
    public void rowClick(GameObject row)
    {
        int i = Array.FindIndex(rowButtons, b => b != null && b.gameObject == row);
        if (i < 0 || top + i >= list.Count) return;
        if (top + i == selected) watch();
        else select(top + i);
    }

    public void watch()
    {
        if (list.Count == 0) return;
        var e = list[selected];
        if (!ReplayFolder.ReadFile(e.path, out var r, out var why)) { say(Refused(why)); return; }
        if (!ReplayWatch.Start(r)) say("This replay cannot be played here.");
    }

    public void keep()
    {
        if (list.Count == 0 || ReplayFolder.Current == null) return;
        var e = list[selected];
        if (e.kept) { say("This replay is kept already."); return; }
        if (ReplayFolder.Current.KeepForGood(e, out var path))
        {
            list[selected] = e with { path = path, kept = true };
            say("Kept for good: it stays when newer games come.");
        }
        else say("The replay could not be kept (see the log).");
        Show();
    }

    public void back() => SceneManager.LoadScene("Title");

    /// <summary>The chosen row's file cannot be played: the message line says why.</summary>
    private void SayWhyNot()
    {
        if (selected < list.Count && list[selected].replay == null) say(Refused(list[selected].refusal));
    }

    private static string Refused(string why) => "Cannot be played: " + why + ".";

    private void say(string text)
    {
        if (message != null) message.text = text;
    }

    public static string Line(ReplayEntry e)
    {
        // The reason is on the message line while the row is chosen: it can be long.
        if (e.replay == null) return Path.GetFileName(e.path) + ": cannot be played";
        var r = e.replay;
        var when = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(r.startedUnixMs, 0, 253402300799999)).ToLocalTime();
        int s = (int)r.seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0,-8} {1:yyyy-MM-dd HH:mm}  {2,9:N0}  {3}:{4:00}  {5,4} pieces{6}",
            Replay.ModeName(r.mode).ToUpperInvariant() + (r.mode == ReplayMode.Stage ? " " + r.stage : ""), when, r.score, s / 60, s % 60, r.pieces,
            e.kept ? "  KEPT" : "");
    }

    private void Show()
    {
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            int at = top + i;
            rows[i].text = at < list.Count ? Line(list[at]) : "";
            rows[i].color = at == selected ? new Color(1f, 0.85f, 0.3f, 1f) : Color.white;
            if (rowButtons?[i] != null) rowButtons[i].gameObject.SetActive(at < list.Count);
        }
        if (focus != null)
        {
            bool any = list.Count > 0;
            focus.SetActive(any);
            if (any) focus.localPosition = new System.Numerics.Vector3(0, RowY(selected - top), 0);
        }
        if (pageTxt != null) pageTxt.text = list.Count == 0 ? "" : $"{selected + 1} / {list.Count}";
    }

    public static float RowY(int i) => 400 - i * 72;
}
