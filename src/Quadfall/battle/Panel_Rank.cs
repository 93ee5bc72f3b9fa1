using System.Numerics;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The ranking panel: a list of rows (<see cref="rankList"/>) under <see cref="panel"/>, glided by a
/// scroll spring, and the local player's own row that slides in at the bottom. Eight rows show at
/// once; the wheel, the arrows and page keys scroll the list. <see cref="load"/>
/// fills it from the battle-points leaderboard of the game services.
/// </summary>
public sealed class Panel_Rank : Behaviour
{
    public static readonly Vector3 MyRankAway = new(0, -1000, 0);
    public static readonly Vector3 MyRankShown = new(0, -430, 0);
    public const float RowPitch = 96f;
    public const int MaxRows = 50;

    public GameObject listObj;
    public GameObject panel;
    public ScrollSpring spring;
    public rankList myRank;
    public int num;
    /// <summary>Shown while the list is empty.</summary>
    public UILabel emptyTxt;

    /// <summary>Rows shown at once: the list stands between the title and the own row.</summary>
    public const int VisibleRows = 8;

    /// <summary>The first row shown (the list scrolled by this many rows).</summary>
    private int firstRow;
    private float _top = float.NaN;

    public override void Start()
    {
        if (myRank != null) myRank.gameObject.localPosition = MyRankAway;
        keepTop();
    }

    private void keepTop()
    {
        if (panel != null && float.IsNaN(_top)) _top = panel.localPosition.Y;
    }

    private bool onScreen => Math.Abs(gameObject.localPosition.X) < UIInput.UIWidth / 2;

    /// <summary>The mouse wheel scrolls the list while the panel is up.</summary>
    public override void Update()
    {
        if (!onScreen || num == 0 || Input.keysHeld) return;
        float notches = Input.mouseScrollDelta;
        if (notches != 0) scrollTo(firstRow - Math.Sign(notches) * Math.Max(1, (int)Math.Round(Math.Abs(notches))));
    }

    /// <summary>The list's keys: up and down a row, page up and down (gamepad shoulders) a screen.</summary>
    public void readScrollKeys()
    {
        int to = firstRow;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.PadDown)) to++;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.PadUp)) to--;
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.PadRightShoulder)) to += VisibleRows;
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.PadLeftShoulder)) to -= VisibleRows;
        if (Input.GetKeyDown(KeyCode.Home)) to = 0;
        if (Input.GetKeyDown(KeyCode.End)) to = num;
        if (to != firstRow) scrollTo(to);
    }

    /// <summary>Scrolls so that row <paramref name="row"/> is the first shown; only the rows in the
    /// list's band are drawn, so none runs over the own row or the close button.</summary>
    public void scrollTo(int row)
    {
        keepTop();
        firstRow = Math.Clamp(row, 0, Math.Max(0, num - VisibleRows));
        if (panel == null) return;
        var spring = panel.GetComponent<ScrollSpring>();
        if (spring != null) spring.enabled = false;
        panel.localPosition = new Vector3(panel.localPosition.X, _top + RowPitch * firstRow, 0);
        for (int i = 0; i < panel.childCount; i++)
        {
            var r = panel.GetChild(i);
            int index = (int)Math.Round(-r.localPosition.Y / RowPitch);
            r.SetActive(index >= firstRow && index < firstRow + VisibleRows);
        }
    }

    public void reset()
    {
        if (panel == null) return;
        for (int i = panel.childCount - 1; i >= 0; i--) GameObject.Destroy(panel.GetChild(i));
    }

    /// <summary>Builds no list by itself; <see cref="load"/> does.</summary>
    public void makeList() { }

    public void setMyRank()
    {
        if (myRank != null) myRank.gameObject.localPosition = MyRankShown;
    }

    public void close()
    {
        if (myRank != null) myRank.gameObject.localPosition = MyRankAway;
        num = 0;
        reset();
        // The next opening starts at the top of the list again.
        scrollTo(0);
    }

    /// <summary>Asks the game services for the battle-points board and fills the rows when it answers;
    /// the own row shows this player's points.</summary>
    public void load(string myName, int myPoints, int myLevel, string myPicture)
    {
        reset();
        num = 0;
        if (emptyTxt != null) { emptyTxt.text = "Loading\u2026"; emptyTxt.visible = true; }
        myRank?.setRank(0, myPoints, myName, myLevel, string.IsNullOrEmpty(myPicture) ? "null" : myPicture);
        if (myRank?.rankTxt != null) myRank.rankTxt.text = "-";
        setMyRank();
        var reader = Singleton<AdMobManager>.Instance?.gameServices as ILeaderboardReader;
        if (reader == null) { fill(Array.Empty<LeaderboardEntry>(), myName); return; }
        reader.LoadScores(GPGSIds.leaderboard_multi, MaxRows, rows =>
        {
            if (gameObject == null || gameObject.IsDestroyed) return;
            fill(rows, myName);
        });
    }

    /// <summary>One row per entry, top first.</summary>
    public void fill(IReadOnlyList<LeaderboardEntry> rows, string myName)
    {
        reset();
        num = 0;
        if (listObj != null && panel != null)
        {
            foreach (var e in rows)
            {
                var row = GameObject.Instantiate(listObj, panel);
                row.name = "rank_" + e.rank;
                row.SetActive(true);
                row.localPosition = new Vector3(0, -RowPitch * num, 0);
                row.GetComponent<rankList>()?.setRank(e.rank, e.score, e.name, e.level, e.picture);
                num++;
                if (myRank?.rankTxt != null && e.name == myName) myRank.rankTxt.text = e.rank.ToString();
            }
        }
        if (emptyTxt != null)
        {
            emptyTxt.text = "No battle points on the board yet";
            emptyTxt.visible = num == 0;
        }
        scrollTo(0);
    }
}
