using System.Globalization;
using Quadfall.Platform;
using Quadfall.Services;

namespace Quadfall.Screens;

/// <summary>
/// The leaderboard screen: the board's top rows, scrolled with the arrows (or the gamepad, or the
/// two arrow buttons), and the player's own row and rank kept at the bottom. The tabs along the
/// top (Tab, or the shoulder buttons) switch to the other boards. Escape closes it.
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
        view = next;
        top = 0;
        Refresh();
    }

    public void Scroll(int rows)
    {
        top = Math.Clamp(top + rows, 0, maxTop);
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
            rowBack[i].color = shown && row.isMe ? new Color(0.95f, 0.72f, 0.15f, 0.5f) : new Color(1, 1, 1, i % 2 == 0 ? 0.08f : 0.04f);
        }
        meTxt.text = view.me == null ? "You have no score on this board yet"
            : $"You: #{Number(view.me.rank)} of {Number(view.total)}   {Number(view.me.score)}";
        positionTxt.text = view.rows.Count <= VisibleRows ? ""
            : $"{top + 1}-{Math.Min(view.rows.Count, top + VisibleRows)} of {view.rows.Count}";
    }
}
