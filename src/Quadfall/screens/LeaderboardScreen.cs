using System.Globalization;
using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Services;

namespace Quadfall.Screens;

/// <summary>
/// The leaderboard screen: the board's top rows, scrolled with the arrows (or the gamepad, or the
/// two arrow buttons), and the player's own row and rank kept at the bottom. The tabs along the
/// top (Tab, or the shoulder buttons) switch to the other boards. A row whose score came with its
/// game's replay has a WATCH button: the replay is fetched from the game services and watched.
/// Escape closes it.
/// </summary>
public sealed class LeaderboardScreen : ServicePanel
{
    public const int VisibleRows = 10;

    public LeaderboardView view;
    public UILabel titleTxt;
    public UILabel emptyTxt;
    public UILabel[] rankTxt;
    public UILabel[] nameTxt;
    public UILabel[] scoreTxt;
    public UISprite[] rowBack;
    public UILabel meTxt;
    public UILabel positionTxt;
    /// <summary>First row shown.</summary>
    public int top;
    /// <summary>The sign-out button: forgets the player on this computer.</summary>
    public Action onSignOut;
    /// <summary>The boards of the tabs, the one shown, and who fetches another one.</summary>
    public string[] boards = Array.Empty<string>();
    public int boardIndex;
    public UISprite[] tabBack = Array.Empty<UISprite>();
    public Action<string> onSwitch;
    /// <summary>The WATCH button of each shown row, and who fetches a row's replay (none: no buttons).</summary>
    public UIButton[] watchBtn = Array.Empty<UIButton>();
    public IGameServices replays;
    /// <summary>The board shown, by its name (for a row's replay).</summary>
    public string board;
    /// <summary>What became of the last WATCH (fetching, no replay, a refusal), shown under the rows.</summary>
    public string message = "";

    public int maxTop => view == null ? 0 : Math.Max(0, view.rows.Count - VisibleRows);

    public override void Start() => Refresh();

    public override void Update()
    {
        FitSheet();
        if (KeyDown(KeyCode.Escape) || KeyDown(KeyCode.PadSelect)) { Close(); return; }
        // The boards: Tab (Shift+Tab back), Page Down / Page Up, the shoulders.
        bool shift = Input.GetRawKey(KeyCode.LeftShift) || Input.GetRawKey(KeyCode.RightShift);
        if (KeyDown(KeyCode.Tab)) SwitchBy(shift ? -1 : 1);
        if (KeyDown(KeyCode.PageDown) || KeyDown(KeyCode.PadRightShoulder)) SwitchBy(1);
        if (KeyDown(KeyCode.PageUp) || KeyDown(KeyCode.PadLeftShoulder)) SwitchBy(-1);
        // The rows: Home / End, the wheel, and the two arrow buttons (reached with the arrows).
        if (KeyDown(KeyCode.Home)) Scroll(-maxTop);
        if (KeyDown(KeyCode.End)) Scroll(maxTop);
        if (!isClosed && Input.mouseScrollDelta != 0) Scroll(Input.mouseScrollDelta > 0 ? -1 : 1);
        readFocus();
    }

    /// <summary>The focus starts on the board's own tab (Return there does nothing), else on Close.</summary>
    protected override string firstButton => boards.Length > 1 ? "tab_" + boards[boardIndex] : "btn_close";

    private void SwitchBy(int step)
    {
        if (boards.Length < 2) return;
        Tab(boards[((boardIndex + step) % boards.Length + boards.Length) % boards.Length]);
    }

    /// <summary>A tab: asks for that board; <see cref="Show"/> puts it up when it arrives.</summary>
    public void Tab(object board)
    {
        if (board is string b && Array.IndexOf(boards, b) >= 0 && Array.IndexOf(boards, b) != boardIndex) onSwitch?.Invoke(b);
    }

    /// <summary>Another board in the same screen, from the top.</summary>
    public void Show(string board, LeaderboardView next)
    {
        if (isClosed || next == null) return;
        int i = Array.IndexOf(boards, board);
        if (i >= 0) boardIndex = i;
        this.board = board;
        view = next;
        top = 0;
        message = "";
        Refresh();
    }

    public void Scroll(int rows)
    {
        top = Math.Clamp(top + rows, 0, maxTop);
        Refresh();
    }

    /// <summary>A row's WATCH (<paramref name="slot"/>: the shown row, 0 at the top): fetches its replay and watches it.</summary>
    public void Watch(object slot)
    {
        if (slot is not int i || view == null || replays == null || isClosed) return;
        int at = top + i;
        if (at >= view.rows.Count || !view.rows[at].hasReplay) return;
        Say("Fetching the replay…");
        var shown = view;
        replays.LoadRowReplay(board, at, (data, why) => { if (view == shown) Play(data, why); });
    }

    /// <summary>A fetched replay: watched (the leaderboard closes; the watch comes back to this
    /// screen's scene), or the reason it cannot be.</summary>
    public void Play(byte[] data, string why)
    {
        if (isClosed) return;
        if (data == null) { Say(why ?? "This row has no replay."); return; }
        if (!ReplayFormat.TryRead(data, out var r, out var unreadable)) { Say("This replay cannot be played: " + unreadable + "."); return; }
        var back = SceneManager.ActiveSceneName;
        if (!ReplayWatch.Start(r, string.IsNullOrEmpty(back) ? "Title" : back)) { Say("This replay cannot be played here."); return; }
        Close();
    }

    private void Say(string text)
    {
        message = text;
        Refresh();
    }

    public void PageUp() => Scroll(-VisibleRows);
    public void PageDown() => Scroll(VisibleRows);

    public void SignOut()
    {
        onSignOut?.Invoke();
        Close();
    }

    public static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public void Refresh()
    {
        if (view == null) return;
        titleTxt.text = view.title;
        for (int i = 0; i < tabBack.Length; i++)
            tabBack[i].color = i == boardIndex ? new Color(0.92f, 0.62f, 0.1f, 1f) : new Color(0.3f, 0.42f, 0.9f, 1f);
        emptyTxt.text = view.rows.Count == 0 ? "No scores yet" : "";
        for (int i = 0; i < VisibleRows; i++)
        {
            int at = top + i;
            bool shown = at < view.rows.Count;
            var row = shown ? view.rows[at] : null;
            rankTxt[i].text = shown ? row.rank.ToString(CultureInfo.InvariantCulture) : "";
            nameTxt[i].text = shown ? row.name : "";
            scoreTxt[i].text = shown ? Number(row.score) : "";
            rowBack[i].visible = shown;
            if (i < watchBtn.Length && watchBtn[i] != null) watchBtn[i].gameObject.SetActive(shown && row.hasReplay && replays != null);
            rowBack[i].color = shown && row.isMe ? new Color(0.95f, 0.72f, 0.15f, 0.5f) : new Color(1, 1, 1, i % 2 == 0 ? 0.08f : 0.04f);
        }
        meTxt.text = view.me == null ? "You have no score on this board yet"
            : $"You: #{Number(view.me.rank)} of {Number(view.total)}   {Number(view.me.score)}";
        positionTxt.text = !string.IsNullOrEmpty(message) ? message : view.rows.Count <= VisibleRows ? ""
            : $"{top + 1}-{Math.Min(view.rows.Count, top + VisibleRows)} of {view.rows.Count}";
    }
}
